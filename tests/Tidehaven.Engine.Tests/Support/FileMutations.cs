namespace Tidehaven.Engine.Tests.Support;

/// <summary>
/// Damaged copies of a valid file for the loaders' mutation tests, all drawn from one seed so that a failure
/// names a case that can be made again: bit flips, truncations, inserted bytes, and huge numbers written over
/// the file (at a random offset or at one the format cares about, such as a count or a length prefix).
/// </summary>
public static class FileMutations
{
    public const string Truncation = "truncation";

    public readonly record struct Case(int Index, string Kind, byte[] Bytes)
    {
        public override string ToString() => $"case {Index} ({Kind}, {Bytes.Length} bytes)";
    }

    public static IEnumerable<Case> From(byte[] valid, int seed, int count, IReadOnlyList<byte[]> hugeNumbers, IReadOnlyList<int>? numberOffsets = null)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var bytes = (byte[])valid.Clone();
            var kind = (i % 4) switch { 0 => "bit flips", 1 => Truncation, 2 => "inserted bytes", _ => "huge number" };
            switch (kind)
            {
                case "bit flips":
                    for (int n = random.Next(1, 9); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case Truncation:
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case "inserted bytes":
                    for (int n = random.Next(1, 4); n > 0; n--)
                    {
                        var extra = new byte[random.Next(1, 17)];
                        random.NextBytes(extra);
                        bytes = Insert(bytes, random.Next(bytes.Length + 1), extra);
                    }
                    break;
                default:
                    var number = hugeNumbers[random.Next(hugeNumbers.Count)];
                    int at = numberOffsets is { Count: > 0 } && random.Next(2) == 0 ? numberOffsets[random.Next(numberOffsets.Count)] : random.Next(bytes.Length);
                    if (random.Next(2) == 0) bytes = Insert(bytes, at, number);
                    else
                    {
                        var over = bytes[..at].Concat(number).ToArray();
                        bytes = at + number.Length < bytes.Length ? over.Concat(bytes[(at + number.Length)..]).ToArray() : over;
                    }
                    break;
            }
            yield return new Case(i, kind, bytes);
        }
    }

    static byte[] Insert(byte[] bytes, int at, byte[] extra) => bytes[..at].Concat(extra).Concat(bytes[at..]).ToArray();

    /// <summary>
    /// Loads every case on a thread of its own and returns the faults: an exception that is not the loader's own
    /// error, or more than <paramref name="maxAllocatedBytes"/> allocated by one load. A load that never returns
    /// is a fault too; the watchdog's limit is far above what the whole run needs, so it only catches a hang.
    /// </summary>
    public static List<string> Faults(IEnumerable<Case> cases, Action<Case> load, Func<Exception, bool> isOwnError,
        long maxAllocatedBytes = 64L << 20, int watchdogSeconds = 120)
    {
        var faults = new List<string>();
        Case current = default;
        var worker = new Thread(() =>
        {
            foreach (var c in cases)
            {
                current = c;
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { load(c); }
                catch (Exception ex) when (isOwnError(ex)) { }
                catch (Exception ex) { lock (faults) faults.Add($"{c}: {ex.GetType().Name}: {ex.Message}"); }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > maxAllocatedBytes) lock (faults) faults.Add($"{c}: allocated {allocated} bytes");
            }
        }, maxStackSize: 16 << 20) { IsBackground = true };
        worker.Start();
        bool returned = worker.Join(TimeSpan.FromSeconds(watchdogSeconds));
        lock (faults)
        {
            var found = faults.ToList();
            if (!returned) found.Add($"{current}: the load never returned");
            return found;
        }
    }
}
