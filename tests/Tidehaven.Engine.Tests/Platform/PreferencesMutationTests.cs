/*
 * Writes a valid preferences file, damages copies of it in 2000 ways and opens each one. No copy
 * may make the store throw, and a truncated copy may lose entries but not return a false one. Each
 * test instance has its own folder and log capture, released in Dispose.
 */
using System.Text;

namespace Tidehaven.Engine.Tests.Platform;

public class PreferencesMutationTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Numbers just past the int range, one too large for a float, wrong end counts, a very long
    /// digit string and broken escapes, to be put where the file holds numbers.
    /// </summary>
    static readonly byte[][] HugeNumbers = new[]
    {
        "2147483648", "-2147483649", "99999999999999999999999999", "1e39", "end\t2147483647", "end\t-1",
        new string('9', 100_000), "\\u", "\\uFFFFFFFF",
    }.Select(Encoding.UTF8.GetBytes).ToArray();

    [Fact]
    public void Damaged_copies_of_a_valid_file_load_without_fault_and_a_truncated_one_keeps_only_true_values()
    {
        var path = folder.File(PreferencesStore.FileName);
        var original = PreferencesStore.Open(path);
        original.SetString("name", "Ana \t\\ ção \U0001F41F");
        // A lone surrogate has no UTF-8 form and the value holds line breaks, so neither can be
        // written as plain text.
        original.SetString("lone \uD83D", "line\nbreak\r\u0001");
        for (int i = 0; i < 12; i++) original.SetInt("slot" + i, -i * 1_000_003);
        original.SetFloat("TotalTime", 524288.0166f);
        original.SetFloat("nan", float.NaN);
        original.SetFloat("tiny", 1e-40f);
        original.Flush();
        var valid = File.ReadAllBytes(path);
        var expected = original.Entries().ToDictionary(e => e.Key, e => e.Value);
        // Where the counts sit: the header's version and the end line's count.
        var text = Encoding.UTF8.GetString(valid);
        // The 4 skips the three letters and the tab of the end line, to land on its count.
        int[] numberOffsets = { PreferencesStore.HeaderPrefix.Length, text.LastIndexOf("end\t", StringComparison.Ordinal) + 4 };

        var faults = FileMutations.Faults(FileMutations.From(valid, seed: 20261227, count: 2000, HugeNumbers, numberOffsets), c =>
        {
            // Clears what the case before left behind, so each load sees only its own bytes.
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            File.WriteAllBytes(path, c.Bytes);
            var store = PreferencesStore.Open(path);
            // Other kinds of damage can turn one value into another valid one, so for them only an
            // exception counts.
            if (c.Kind != FileMutations.Truncation) return;
            foreach (var (key, value) in store.Entries())
                if (!expected.TryGetValue(key, out var was) || !was.Equals(value)) throw new InvalidDataException($"'{key}' came back as {value}");
        }, isOwnError: _ => false);

        Assert.Empty(faults);
    }
}
