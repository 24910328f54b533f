using System.Text;

namespace Tidehaven.Engine.Tests.Platform;

public class PreferencesStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = Log.Capture();

    string StorePath => folder.File(PreferencesStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string> AwkwardTexts => new()
    {
        "",
        "plain",
        "tab\there, line\nbreak, return\r, back\\slash, \\t literally",
        "end\t3",
        "non-ASCII: ção ü ~ 漁",
        "emoji \U0001F41F pair",
        "lone \uD83D high and \uDC1F low",
        "control \u0001\u001F\u007F",
    };

    [Theory]
    [MemberData(nameof(AwkwardTexts))]
    public void A_flushed_text_comes_back_unchanged_as_key_and_as_value(string text)
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString(text, text);
        store.SetString("k", text);
        Assert.True(store.Flush());

        var again = PreferencesStore.Open(StorePath);
        Assert.Equal(text, again.GetString(text));
        Assert.Equal(text, again.GetString("k"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12.5f)]
    [InlineData(524288.0166f)]
    [InlineData(1e-40f)]
    [InlineData(3.4028235e38f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1e-45f)]
    public void A_flushed_float_comes_back_exactly(float value)
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetFloat("TotalTime", value);
        store.SetFloat("negative", -value);
        store.SetInt("n", int.MinValue);
        store.Flush();

        var again = PreferencesStore.Open(StorePath);
        Assert.Equal(Bits(value), Bits(again.GetFloat("TotalTime")));
        Assert.Equal(Bits(-value), Bits(again.GetFloat("negative")));
        Assert.Equal(int.MinValue, again.GetInt("n"));
    }

    // Every NaN reads back as the one NaN; other values keep their exact bits, the sign of zero included.
    static int Bits(float f) => float.IsNaN(f) ? -1 : BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void Values_reach_the_file_only_at_flush_and_deletions_do_too()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.SetFloat("c", 3);
        Assert.False(File.Exists(StorePath));
        store.Flush();

        store.DeleteKey("a");
        store.SetString("b", "two");
        Assert.Equal("1", PreferencesStore.Open(StorePath).GetString("a"));
        store.Flush();
        var second = PreferencesStore.Open(StorePath);
        Assert.False(second.HasKey("a"));
        Assert.Equal("two", second.GetString("b"));

        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, PreferencesStore.Open(StorePath).Count);
    }

    [Fact]
    public void A_key_answers_only_for_the_kind_it_holds()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString("s", "1,5");
        store.SetFloat("f", 1.5f);

        Assert.True(store.HasKey("s"));
        Assert.Equal(9f, store.GetFloat("s", 9f));
        Assert.Equal("none", store.GetString("f", "none"));
        Assert.Equal(4, store.GetInt("f", 4));
        Assert.False(store.HasKey("missing"));
        Assert.Equal("d", store.GetString("missing", "d"));
    }

    public static TheoryData<byte[]> BrokenFiles => new()
    {
        Encoding.UTF8.GetBytes("garbage"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\tb\n"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\tb\nend\t2\n"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\tb\nend\t1"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\nf\ta\tnot a number\nend\t1\n"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\\q\tb\nend\t1\n"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\tb\\u12\nend\t1\n"),
        Encoding.UTF8.GetBytes("tidehaven-preferences 1\ns\ta\t").Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes("\nend\t1\n")).ToArray(),
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_moved_aside_logged_and_replaced_by_an_empty_store(byte[] contents)
    {
        File.WriteAllBytes(StorePath, contents);

        var store = PreferencesStore.Open(StorePath);

        Assert.Equal(0, store.Count);
        var backup = Assert.Single(Directory.GetFiles(folder.Path, "preferences.broken-*.txt"));
        Assert.Equal(contents, File.ReadAllBytes(backup));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(log.Errors, e => e.Contains("could not be read") && e.Contains(backup));

        store.SetString("fresh", "start");
        store.Flush();
        Assert.Equal("start", PreferencesStore.Open(StorePath).GetString("fresh"));
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_its_own_backup()
    {
        File.WriteAllText(StorePath, "one");
        PreferencesStore.Open(StorePath);
        File.WriteAllText(StorePath, "two");
        PreferencesStore.Open(StorePath);

        var contents = Directory.GetFiles(folder.Path, "preferences.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "one", "two" }, contents);
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString("kept", "old");
        store.Flush();
        File.WriteAllText(StorePath + ".tmp", "tidehaven-preferences 1\ns\tkept\tne");

        var again = PreferencesStore.Open(StorePath);

        Assert.Equal("old", again.GetString("kept"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failed_flush_is_logged_and_keeps_the_values_for_the_next_one()
    {
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = PreferencesStore.Open(Path.Combine(blocked, PreferencesStore.FileName));
        store.SetString("a", "1");

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Contains(log.Errors, e => e.StartsWith("Preferences not saved"));
        Assert.Equal("1", store.GetString("a"));

        File.Delete(blocked);
        Assert.True(store.Flush());
        Assert.Equal("1", PreferencesStore.Open(store.FilePath).GetString("a"));
    }
}
