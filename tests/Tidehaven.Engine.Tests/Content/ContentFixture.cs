using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

/// <summary>A throw-away content folder written from (path, text) pairs, opened in a fresh test world.</summary>
public sealed class ContentFixture : IDisposable
{
    public const string Palette = "sea #2B8DBA\nsand #E7CA8C\nnavy #1E2C54\n";
    public const string DotSprite = "legend\na sea\nb sand\npixels\nab\n";

    public ContentFixture(params (string path, string text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "tidehaven-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
        Write("art/palette", Palette);
        Write("art/dot.sprite", DotSprite);
        foreach (var (path, text) in files) Write(path, text);
        World = new TestWorld();
    }

    public string Root { get; }
    public TestWorld World { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteBytes(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public ContentLibrary Open() => SceneManager.Open(Root);

    /// <summary>The message of the load failure that opening (and loading the first scene, if any) ends with.</summary>
    public string FailureOf(Action? after = null)
    {
        var ex = Assert.Throws<ContentException>(() =>
        {
            var lib = Open();
            lib.CheckAllScenes();
            after?.Invoke();
        });
        return ex.Message;
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); } catch (IOException) { }
    }
}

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
