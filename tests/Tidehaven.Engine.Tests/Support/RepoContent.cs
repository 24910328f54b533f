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
    public static ContentCopy Copy(params string[] paths)
    {
        var copy = new ContentCopy();
        foreach (var rel in paths)
        {
            var from = Path.Combine(Root, rel);
            if (Directory.Exists(from))
                foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                    CopyInto(copy.Root, Path.GetRelativePath(Root, file));
            else CopyInto(copy.Root, rel);
        }
        return copy;
    }

    static void CopyInto(string root, string rel)
    {
        var to = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(Root, rel), to);
    }
}

/// <summary>A content folder of copied files under a temp folder of its own, removed on dispose.</summary>
public sealed class ContentCopy : IDisposable
{
    readonly TempFolder folder = new("tidehaven-content");

    public string Root => folder.File("content");

    public void Dispose() => folder.Dispose();
}
