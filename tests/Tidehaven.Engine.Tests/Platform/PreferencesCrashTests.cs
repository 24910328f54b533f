/*
 * Kills a separate process again and again while it flushes a preferences store, then opens the
 * store and checks that it is whole and holds each confirmed flush. RunAndKill starts the probe,
 * follows its output on a reader thread and returns the last flush number read. The rounds work on
 * the same store file, and confirmed carries the highest number seen from one round to the next.
 * The loop ends at the target or when the time budget is spent.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tidehaven.Engine.Tests.Platform;

public class PreferencesCrashTests
{
    const int TargetFlushes = 200;

    [Fact]
    public void A_process_killed_at_random_moments_while_flushing_never_leaves_a_torn_or_stale_store()
    {
        using var folder = new TempFolder();
        using var log = Log.Capture();
        var storePath = folder.File(PreferencesStore.FileName);
        var probe = Path.Combine(AppContext.BaseDirectory, "Tidehaven.StoreProbe.dll");
        // The fixed seed repeats the chosen kill points, but the real moments still vary with
        // process timing.
        var random = new Random(20261227);
        var budget = Stopwatch.StartNew();
        int confirmed = 0, kills = 0;

        while (confirmed < TargetFlushes && budget.Elapsed < TimeSpan.FromSeconds(18))
        {
            // Kill after a random number of further flushes plus a random fraction of one, whatever the disk's speed.
            var flushed = RunAndKill(probe, storePath, confirmed + random.Next(0, 50), random.Next(0, 200_000), out bool killed);
            if (killed) kills++;
            // A line cut from 'flushed 123' to 'flushed 12' lowers the result, so the higher
            // number of an earlier round is kept.
            confirmed = Math.Max(confirmed, flushed);

            var store = PreferencesStore.Open(storePath);
            Assert.Empty(log.Errors);
            int counter = store.GetInt("counter");
            // The store may be ahead, because a kill can fall between a flush and the reading of
            // its line. Being behind would mean a confirmed flush was lost.
            Assert.True(counter >= confirmed, $"the store holds {counter} flushes, the probe had confirmed {confirmed}");
            // A counter of 57 requires all 57 entries with their exact values, so a partly written
            // store fails here.
            for (int i = 1; i <= counter; i++) Assert.Equal(StoreProbe.ValueOf(i), store.GetString(StoreProbe.KeyOf(i)));
            Assert.Equal(counter + 0.5f, store.GetFloat("TotalTime"));
        }

        // Fails too when the time budget ran out first.
        Assert.Equal(TargetFlushes, confirmed);
        Assert.True(kills >= 3, $"only {kills} kills landed before the flushes ran out");
        Assert.Empty(Directory.GetFiles(folder.Path, "*broken*"));
    }

    /// <summary>Starts the probe, kills it once it has confirmed a flush number, returns the last flush it confirmed.</summary>
    static int RunAndKill(string probe, string storePath, int killAfter, int spin, out bool killed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(storePath);
        info.ArgumentList.Add(TargetFlushes.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        // Error output is read and dropped, since a full pipe would block the probe.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();

        int last = 0;
        var ready = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
                // A line cut by the kill reads as a smaller number, never a larger one.
                else if (line.StartsWith("flushed ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(8), CultureInfo.InvariantCulture, out int n))
                    Volatile.Write(ref last, n);
            }
            // Set when the output ends, which also frees the wait below if the probe finishes
            // before reaching killAfter, as with 190 + 40 against a target of 200.
            done.Set();
        });
        reader.Start();

        Assert.True(ready.Wait(TimeSpan.FromSeconds(15)) || child.HasExited, "the probe never got ready");
        while (Volatile.Read(ref last) < killAfter && !done.IsSet) Thread.Yield();
        // The extra spin moves the kill away from the moment just after a confirmation and into
        // the work that follows.
        Thread.SpinWait(spin);
        killed = !child.HasExited;
        if (killed) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Lets the reader take in lines still in the pipe, so that confirmations written before
        // the kill count.
        done.Wait(TimeSpan.FromSeconds(5));
        if (!killed) Assert.Equal(0, child.ExitCode);
        return Volatile.Read(ref last);
    }
}
