/*
 * Checks the analytics log against a temporary folder and a fixed clock, so whole lines can be
 * compared exactly. Events are written through LogEvent and read back from disk, covering the line
 * format, the change to a new file at the size cap and a folder that cannot be used.
 */
using System.Text;
using Tidehaven.Desktop.Services;
using Tidehaven.Engine.Tests.Support;

namespace Tidehaven.Desktop.Tests.Services;

/// <summary>The desktop's analytics file: one readable line an event, kept under its cap with one older copy.</summary>
public sealed class LocalAnalyticsLogTests : IDisposable
{
    readonly TempFolder dir = new("tidehaven-analytics");
    static readonly DateTime At = new(2026, 12, 28, 4, 5, 6, DateTimeKind.Utc);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The log receives its folder and time as functions, which lets a test supply both.
    /// </summary>
    LocalAnalyticsLog Log() => new(() => dir.FullName, () => At);

    [Fact]
    public void Each_event_is_a_line_of_its_UTC_time_and_name_and_a_name_cannot_forge_a_line()
    {
        var log = Log();
        log.LogEvent("open_app");
        // The line break inside the name must come out as an underscore, or one event would read
        // as two.
        log.LogEvent("fishing_win_Sardine\nforged 2000-01-01T00:00:00Z line");
        log.LogEvent(new string('x', 500));

        var lines = File.ReadAllLines(dir.File(LocalAnalyticsLog.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("2026-12-28T04:05:06Z open_app", lines[0]);
        Assert.Equal("2026-12-28T04:05:06Z fishing_win_Sardine_forged 2000-01-01T00:00:00Z line", lines[1]);
        // The time takes 20 characters and the space one, so the 500-character name was cut to
        // MaxNameLength.
        Assert.Equal(21 + LocalAnalyticsLog.MaxNameLength, lines[2].Length);
    }

    [Fact]
    public void The_file_stays_under_its_cap_and_the_line_that_would_cross_it_starts_a_new_one_beside_one_older_copy()
    {
        var path = dir.File(LocalAnalyticsLog.FileName);
        var previous = dir.File(LocalAnalyticsLog.PreviousName);
        // An older copy already exists, so the changeover has to replace it.
        File.WriteAllText(previous, "the oldest\n");
        var line = LocalAnalyticsLog.Line(At, "level_up_5");
        // Integer division gives the most whole lines that fit. The space left is shorter than one
        // such line, and the event logged next is a character longer, so it must cross the cap.
        int fit = (int)(LocalAnalyticsLog.MaxBytes / Encoding.UTF8.GetByteCount(line));
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(line, fit)));
        long full = new FileInfo(path).Length;
        Assert.True(full <= LocalAnalyticsLog.MaxBytes);

        Log().LogEvent("level_up_10");

        Assert.Equal(full, new FileInfo(previous).Length);
        Assert.Equal(["2026-12-28T04:05:06Z level_up_10"], File.ReadAllLines(path));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_throws_for_the_caller_to_catch()
    {
        File.WriteAllText(dir.File("blocked"), "a file where the folder should be");
        // The folder path names an existing file, so nothing can be created beneath it. ThrowsAny
        // also accepts types derived from IOException.
        var log = new LocalAnalyticsLog(() => dir.File("blocked"), () => At);
        Assert.ThrowsAny<IOException>(() => log.LogEvent("open_app"));
    }
}
