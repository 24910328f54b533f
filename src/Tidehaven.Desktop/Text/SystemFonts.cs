using System.Diagnostics;
using System.Globalization;

namespace Tidehaven.Desktop.Text;

/// <summary>
/// Finds an installed font that has given characters, through fontconfig's command-line tools. The tools run as
/// plain processes with arguments built here from code points (never through a shell); no tool or no font
/// found means null.
/// </summary>
public static class SystemFonts
{
    /// <summary>A TrueType or OpenType file with every one of the code points, or null.</summary>
    public static string? FindFileWith(IEnumerable<int> codepoints)
    {
        var hex = string.Join(' ', codepoints.Distinct().Order().Select(c => c.ToString("x", CultureInfo.InvariantCulture)));
        if (hex.Length == 0) return null;
        var listed = Run("fc-list", $":charset={hex}", "file");
        if (listed is null) return null;
        return listed.Split('\n')
            .Select(line => line.Trim().TrimEnd(':').Trim())
            .Where(IsLoadable)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    // Raylib reads .ttf and .otf; collections (.ttc) it does not.
    static bool IsLoadable(string path) =>
        path.Length > 0 && Path.IsPathRooted(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) &&
        File.Exists(path);

    static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig is not installed
        }
    }
}
