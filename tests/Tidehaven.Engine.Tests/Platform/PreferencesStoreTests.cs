/*
 * Checks PreferencesStore against real files in a temporary folder. Most tests open a store at
 * StorePath, change it, flush it and open a second store on the same path, so the asserts see what
 * reached the disk and not what the first store holds in memory. Other tests write the file by
 * hand, damaged or left over, and check what Open salvages, backs up and logs. The captured log
 * serves both ways: it must stay empty for sound files and hold the expected error for broken
 * ones.
 */
using System.Text;

namespace Tidehaven.Engine.Tests.Platform;

public class PreferencesStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = Log.Capture();

    string StorePath => folder.File(PreferencesStore.FileName);

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so one case's file
    /// and log lines do not reach the next.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Texts that clash with the line format: tabs part the fields, line breaks end an entry, a
    /// backslash starts an escape, and "end\t3" looks like the closing line. A lone surrogate has
    /// no UTF-8 form and would turn into a replacement character unless the store escapes it.
    /// </summary>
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
        // No row of the data is "k", so this entry cannot overwrite the one above, and the text is
        // tried both as key and as value.
        store.SetString("k", text);
        Assert.True(store.Flush());

        var again = PreferencesStore.Open(StorePath);
        Assert.Equal(text, again.GetString(text));
        Assert.Equal(text, again.GetString("k"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The rows cover zero, a subnormal (1e-40), the largest finite float, NaN, an infinity and the
    /// smallest step below zero, which a format with too few digits would round or lose.
    /// </summary>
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
        // For the 0f row this stores negative zero, so the sign must survive in the file even
        // where the number is zero.
        store.SetFloat("negative", -value);
        // int.MinValue has no positive counterpart, so a reader that parses the digits first and
        // negates afterwards would overflow.
        store.SetInt("n", int.MinValue);
        store.Flush();

        var again = PreferencesStore.Open(StorePath);
        // Compared as bits because float equality takes 0 and -0 for the same value.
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
        // Setting values touches memory only; the file first appears with the flush.
        Assert.False(File.Exists(StorePath));
        store.Flush();

        store.DeleteKey("a");
        store.SetString("b", "two");
        // A second store still reads "1" for the key deleted above, since neither the deletion nor
        // the new "b" has been flushed.
        Assert.Equal("1", PreferencesStore.Open(StorePath).GetString("a"));
        store.Flush();
        var second = PreferencesStore.Open(StorePath);
        Assert.False(second.HasKey("a"));
        Assert.Equal("two", second.GetString("b"));

        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, PreferencesStore.Open(StorePath).Count);
    }

    /// <summary>
    /// Asking for the wrong kind gives the caller's default and converts nothing: GetInt on the
    /// float 1.5 returns 4, not 1. HasKey, by contrast, is true for a key of either kind stored
    /// here.
    /// </summary>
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

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    const string Whole = "tidehaven-preferences 1\ns\tname\tAna\nf\tTotalTime\t12.5\ni\tcoins\t7\nend\t3\n";

    // Each damage kind with what it costs: the reason logged (none when it is no damage at all) and the keys kept.
    public static TheoryData<string, byte[], string?, string> DamagedFiles => new()
    {
        { "byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Utf8(Whole)).ToArray(), null, "name TotalTime coins" },
        { "CR-LF line ends", Utf8(Whole.Replace("\n", "\r\n")), null, "name TotalTime coins" },
        { "no final line break", Utf8(Whole[..^1]), "line 5: no line break at the end; 0 of 3 entries skipped", "name TotalTime coins" },
        { "cut-off last line", Utf8(Whole[..Whole.IndexOf("\ni\t", StringComparison.Ordinal)] + "\ni\tcoins\t7"),
            "line 4: cut off, no end line; 1 of 3 entries skipped", "name TotalTime" },
        { "bad float", Utf8(Whole.Replace("12.5", "12,5")), "line 3: bad float; 1 of 3 entries skipped", "name coins" },
        { "bad escape", Utf8(Whole.Replace("name", "na\\qme")), "line 2: bad key; 1 of 3 entries skipped", "TotalTime coins" },
        { "not UTF-8", Utf8("tidehaven-preferences 1\ns\tname\t").Concat(new byte[] { 0xC3, 0x28 }).Concat(Utf8("\nf\tTotalTime\t12.5\ni\tcoins\t7\nend\t3\n")).ToArray(),
            "line 2: not UTF-8; 1 of 3 entries skipped", "TotalTime coins" },
        { "newer format version", Utf8(Whole.Replace("preferences 1", "preferences 2")),
            "written in format version 2, newer than this game's 1; 0 of 3 entries skipped", "name TotalTime coins" },
        { "wrong end count", Utf8(Whole.Replace("end\t3", "end\t2")), "line 5: the end line counts 2 entries, 3 found; 0 of 3 entries skipped", "name TotalTime coins" },
        { "no header", Utf8(Whole[(Whole.IndexOf('\n') + 1)..]), "no header; 0 of 3 entries skipped", "name TotalTime coins" },
        { "garbage", Utf8("garbage"), "no header, no end line; 0 of 0 entries skipped", "" },
        { "empty", Array.Empty<byte>(), "empty file; 0 of 0 entries skipped", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_well_formed_entry_and_a_backup_and_says_what_it_skipped(string kind, byte[] contents, string? reason, string kept)
    {
        File.WriteAllBytes(StorePath, contents);

        var store = PreferencesStore.Open(StorePath);

        // Values are boxed in their exact types, so an entry that came back as another numeric
        // type would not compare equal.
        var expected = new Dictionary<string, object> { ["name"] = "Ana", ["TotalTime"] = 12.5f, ["coins"] = 7 };
        // Without RemoveEmptyEntries the rows that keep nothing would yield one empty key, and the
        // lookup in expected would throw.
        var keys = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A sequence comparison, so Entries must also give the survivors in the order they have in
        // the file.
        Assert.Equal(keys.Select(k => new KeyValuePair<string, object>(k, expected[k])), store.Entries());
        var backups = Directory.GetFiles(folder.Path, "preferences.broken-*.txt");
        if (reason is null)
        {
            Assert.Empty(log.Errors);
            Assert.Empty(backups);
            return;
        }
        var backup = Assert.Single(backups);
        // Compared as bytes, so the backup has to be a true copy, invalid UTF-8 included, and not
        // text decoded and written again.
        Assert.Equal(contents, File.ReadAllBytes(backup));
        Assert.Equal($"Preferences file {StorePath}: {reason}; backup at {backup}", Assert.Single(log.Errors));
        // The store is dirty although nothing was set, because its contents no longer match the
        // damaged file; kind only names the row when this fails.
        Assert.True(store.IsDirty, kind);

        // The salvage is written back whole at the next flush, and that file loads cleanly.
        store.SetString("fresh", "start");
        Assert.True(store.Flush());
        var again = PreferencesStore.Open(StorePath);
        Assert.Equal(keys.Length + 1, again.Count);
        // Still the one error from the first Open, so reading the rewritten file logged nothing.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Many_bad_lines_are_summed_up_in_one_line()
    {
        var lines = Enumerable.Range(0, 40).Select(i => i % 8 == 3 ? $"f\tk{i}\tx" : $"i\tk{i}\t{i}");
        File.WriteAllText(StorePath, "tidehaven-preferences 1\n" + string.Join("\n", lines) + "\nend\t40\n");

        var store = PreferencesStore.Open(StorePath);

        Assert.Equal(35, store.Count);
        var line = Assert.Single(log.Errors);
        Assert.Contains(": line 5: bad float, line 13: bad float, line 21: bad float (and 2 more); 5 of 40 entries skipped; backup at ", line);
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_gets_its_own_backup()
    {
        File.WriteAllText(StorePath, "one");
        PreferencesStore.Open(StorePath);
        File.WriteAllText(StorePath, "two");
        PreferencesStore.Open(StorePath);

        // Sorted by content because Directory.GetFiles promises no order. Both texts must be
        // there: a backup name taken only from the time could repeat between two opens this close
        // together and lose one.
        var contents = Directory.GetFiles(folder.Path, "preferences.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "one", "two" }, contents);
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString("kept", "old");
        store.Flush();
        // Looks like a flush that stopped halfway. Had Open read it, "kept" would be lost or
        // damage logged; the finished file must win.
        File.WriteAllText(StorePath + ".tmp", "tidehaven-preferences 1\ns\tkept\tne");

        var again = PreferencesStore.Open(StorePath);

        Assert.Equal("old", again.GetString("kept"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failed_flush_is_logged_and_keeps_the_values_for_the_next_one()
    {
        // A plain file where the store needs a folder makes the write fail, while Open on that
        // path still gives a usable, empty store.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = PreferencesStore.Open(Path.Combine(blocked, PreferencesStore.FileName));
        store.SetString("a", "1");

        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Contains(log.Errors, e => e.StartsWith("Preferences not saved"));
        Assert.Equal("1", store.GetString("a"));

        File.Delete(blocked);
        // Nothing is set again before this: the kept values are enough, and the flush makes the
        // missing folder itself.
        Assert.True(store.Flush());
        Assert.Equal("1", PreferencesStore.Open(store.FilePath).GetString("a"));
    }

    [Fact]
    public void A_flush_begun_in_the_background_writes_the_values_of_its_moment_and_a_later_change_stays_dirty()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetString("name", "lone \uD83D and " + new string('x', 20_000) + " \U0001F41F");
        store.SetInt("money", 47);

        store.BeginFlush();
        // Comes after the snapshot, so the file gets 47 while memory holds 49, and the store stays
        // dirty for the difference.
        store.SetInt("money", 49);
        Assert.True(store.EndFlush(wait: true));
        // The result can be taken once; with no flush outstanding EndFlush gives null, which
        // differs from false for a failed one.
        Assert.Null(store.EndFlush(wait: true));

        var written = PreferencesStore.Open(StorePath);
        Assert.Equal(47, written.GetInt("money"));
        Assert.Equal(store.GetString("name"), written.GetString("name"));
        Assert.True(store.IsDirty);
        // A flush waits for the one still writing, so the files land in the order of their snapshots.
        store.BeginFlush();
        // The background write carries 49 and the flush below 51. If Flush did not wait, the older
        // 49 could land last and overwrite it.
        store.SetInt("money", 51);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(51, PreferencesStore.Open(StorePath).GetInt("money"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_background_flush_that_fails_is_logged_on_the_thread_that_takes_its_result_and_keeps_the_values_dirty()
    {
        var store = PreferencesStore.Open(StorePath);
        store.SetInt("a", 1);
        // A directory at the temporary file's path stops the flush from creating that file, so the
        // write fails in the background.
        Directory.CreateDirectory(StorePath + ".tmp");

        store.BeginFlush();
        Assert.False(store.EndFlush(wait: true));
        Assert.True(store.IsDirty);
        Assert.Single(log.Errors, e => e.StartsWith("Preferences not saved to " + store.FilePath, StringComparison.Ordinal));

        Directory.Delete(StorePath + ".tmp");
        // No value is set again; the store writes what the failed flush left dirty.
        store.BeginFlush();
        Assert.True(store.EndFlush(wait: true));
        Assert.False(store.IsDirty);
    }
}
