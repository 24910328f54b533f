// Shared by the test projects (linked into the game's and the desktop's).
namespace Tidehaven.Engine.Tests.Support;

/// <summary>A fresh folder under the system temp folder, deleted on dispose: a test that fails leaves nothing behind.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "tidehaven-tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string FullName => Path;
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
