/*
 * Gives a test its own content folder on disk and a world to load it into. The constructor writes
 * the files and then creates the world; Open or FailureOf reads the folder afterwards, and Dispose
 * removes both.
 */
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
        // Written after the default art, so a test can replace the palette or the dot by passing
        // the same path.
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
            // Reached only when opening and checking did not throw.
            after?.Invoke();
        });
        return ex.Message;
    }

    public void Dispose()
    {
        World.Dispose();
        // Deletes the unique parent folder, not just "content" inside it. An IOException, such as
        // a file still in use, leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, true); } catch (IOException) { }
    }
}
