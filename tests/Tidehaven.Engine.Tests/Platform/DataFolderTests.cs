/*
 * Checks where the data folder lies on each platform, how an override moves it and how a folder
 * that can't be written is reported. DefaultPath takes the environment, system and home as
 * arguments, so platforms can be tested without running on them. The override is static state
 * shared with PreferencesStore.Shared, so tests that set it rely on Dispose to clear it.
 */
namespace Tidehaven.Engine.Tests.Platform;

public class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no override reaches
    /// the next test.
    /// </summary>
    public void Dispose() => DataFolder.Override(null);

    [Theory]
    [InlineData("/xdg/data", "/xdg/data/Tidehaven")]
    [InlineData("/xdg/data/", "/xdg/data/Tidehaven")]
    [InlineData("relative/data", "/home/p/.local/share/Tidehaven")]
    [InlineData("", "/home/p/.local/share/Tidehaven")]
    [InlineData(null, "/home/p/.local/share/Tidehaven")]
    public void On_linux_the_folder_follows_XDG_DATA_HOME_when_it_is_absolute(string? xdg, string expected)
    {
        // The expected paths use forward slashes, so on Windows the test returns without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.DefaultPath(Env, DataFolder.Os.Linux, "/home/p"));
    }

    [Fact]
    public void Other_platforms_use_their_own_places()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("/home/p/Library/Application Support/Tidehaven", DataFolder.DefaultPath(_ => null, DataFolder.Os.MacOS, "/home/p"));
        Assert.Equal("/local/Tidehaven", DataFolder.DefaultPath(n => n == "LOCALAPPDATA" ? "/local" : null, DataFolder.Os.Windows, "/home/p"));
    }

    [Fact]
    public void An_override_moves_the_folder_and_the_shared_store_with_it()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();

        // The trailing slash must be gone from the path that comes back.
        DataFolder.Override(a.Path + "/");
        Assert.Equal(a.Path, DataFolder.Path);
        PreferencesStore.Shared.SetString("where", "a");
        // Puts the value on disk before the folder moves; the last step expects to read it back
        // from there.
        PreferencesStore.Shared.Flush();

        DataFolder.Override(b.Path);
        Assert.Equal(b.File(PreferencesStore.FileName), PreferencesStore.Shared.FilePath);
        Assert.False(PreferencesStore.Shared.HasKey("where"));

        DataFolder.Override(a.Path);
        Assert.Equal("a", PreferencesStore.Shared.GetString("where"));
    }

    [Theory]
    [InlineData("missing", true)]
    [InlineData("blocker", false)]
    [InlineData("blocker/Tidehaven", false)]
    public void The_write_check_creates_a_missing_folder_and_names_what_stops_a_write(string relative, bool writable)
    {
        using var root = new TempFolder();
        // A plain file stands where a folder is needed, so neither it nor a folder below it can be
        // created.
        File.WriteAllText(root.File("blocker"), "a file where a folder should be");
        DataFolder.Override(Path.Combine(root.Path, relative));

        var problem = DataFolder.WriteProblem();

        Assert.Equal(writable, problem is null);
        // The check must also clean up after itself and leave the new folder empty.
        if (writable) Assert.Empty(Directory.GetFileSystemEntries(DataFolder.Path));
        else Assert.False(string.IsNullOrWhiteSpace(problem));
    }
}
