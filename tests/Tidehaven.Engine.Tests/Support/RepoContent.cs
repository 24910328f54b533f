// Shared by the engine and game test projects (linked into the game's).
namespace Tidehaven.Engine.Tests.Support;

/// <summary>The repository's own content folder, found from the test assembly's folder.</summary>
public static class RepoContent
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tidehaven.sln"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no Tidehaven.sln above the test folder");
        }
    }

    /// <summary>A throw-away content folder holding copies of some of the repository's files and folders.</summary>
    public static string Subset(params string[] paths)
    {
        var root = Path.Combine(Path.GetTempPath(), "tidehaven-subset-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var rel in paths)
        {
            var from = Path.Combine(Root, rel);
            if (Directory.Exists(from))
                foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                    CopyInto(root, Path.GetRelativePath(Root, file));
            else CopyInto(root, rel);
        }
        return root;
    }

    static void CopyInto(string root, string rel)
    {
        var to = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(Root, rel), to);
    }
}
