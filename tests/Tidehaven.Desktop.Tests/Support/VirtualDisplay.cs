using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>
/// A virtual X display of one game run's own: an Xvfb server on a display number it picks itself, open only to
/// clients holding this test run's cookie. Games side by side each get one, so none steals another's focus.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    static readonly Lazy<string> authFile = new(WriteAuthFile);
    static readonly ConcurrentDictionary<Process, byte> running = new();

    static VirtualDisplay()
    {
        // A test run that ends before its displays were disposed takes them along.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var server in running.Keys) Stop(server);
            if (!authFile.IsValueCreated) return;
            try { File.Delete(authFile.Value); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }

    readonly Process server;

    VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, as DISPLAY takes it (":3").</summary>
    public string Name { get; }

    /// <summary>The server's process id.</summary>
    public int ServerId => server.Id;

    /// <summary>The cookie file a client of the display needs, as XAUTHORITY takes it.</summary>
    public static string AuthFile => authFile.Value;

    /// <summary>The Xvfb executable, or null on a machine without one.</summary>
    public static string? Server { get; } = GameProcess.FindOnPath("Xvfb");

    /// <summary>Starts a display of the window's reference size; throws with Xvfb's own words when it does not come up.</summary>
    public static VirtualDisplay Start()
    {
        var psi = new ProcessStartInfo(Server ?? throw new InvalidOperationException("Xvfb is not on the path"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server takes the first free number and writes it to its output once clients can connect.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-auth", AuthFile })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        running[server] = 0;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        string? number = line.Wait(TimeSpan.FromSeconds(30)) ? line.Result?.Trim() : null;
        if (string.IsNullOrEmpty(number) || !int.TryParse(number, out _))
        {
            Stop(server);
            running.TryRemove(server, out _);
            string why;
            lock (errors) why = errors.ToString().Trim();
            throw new InvalidOperationException($"Xvfb did not start: {why}");
        }
        return new VirtualDisplay(server, ":" + number);
    }

    public void Dispose()
    {
        Stop(server);
        running.TryRemove(server, out _);
        server.Dispose();
    }

    /// <summary>Asks the server to end, so it takes its socket along; kills it if it does not.</summary>
    static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            if (kill(server.Id, SigTerm) == 0 && server.WaitForExit(5000)) return;
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// One cookie for every display of this test run, under any display number (an Xauthority entry of the "any
    /// address" family with no number), readable by its owner only.
    /// </summary>
    static string WriteAuthFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tidehaven-xauth-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using var data = new MemoryStream();
        void Field(byte[] bytes)
        {
            data.WriteByte((byte)(bytes.Length >> 8));
            data.WriteByte((byte)bytes.Length);
            data.Write(bytes);
        }
        data.Write([0xFF, 0xFF]); // FamilyWild
        Field([]);
        Field([]);
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(RandomNumberGenerator.GetBytes(16));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options)) data.WriteTo(file);
        return path;
    }
}
