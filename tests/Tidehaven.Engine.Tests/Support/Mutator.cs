// Shared by the engine and game test projects (linked into the game's).
using System.Buffers.Binary;
using System.Text;

namespace Tidehaven.Engine.Tests.Support;

/// <summary>
/// Damages a valid file in the ways a disk, a download or a hostile hand would: bit flips, truncations, inserted
/// bytes and structure, repeated slices (deep nesting, long lines) and huge numbers, all from a fixed seed so that a
/// failing case can be replayed. <see cref="Survives"/> feeds the damaged copies to a loader.
/// </summary>
public sealed class Mutator
{
    static readonly string[] HugeNumbers =
    {
        "99999999999999999999999999999", "1e400", "-1e400", "1e39", "2147483648", "-2147483649", "4294967296",
        "18446744073709551616", "-0", "NaN", "Infinity", "8193", "0", "-1",
    };

    static readonly string[] Structure =
    {
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\uD800", "\\uDC00", "null", "//", "/*", "<", ">", "/>", "&",
        "&#0;", "<!DOCTYPE x>", "<![CDATA[", "]]>", "<?xml", "\n", "\r", "\t", " ", "#", "@", "$type", "pixels", "legend",
        "cell 1 1", "IDAT", "IEND",
    };

    static readonly uint[] HugeWords = { 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x00002000, 0x00002001, 0x10000000, 0 };

    readonly Random random;

    public Mutator(int seed) => random = new Random(seed);

    /// <summary>One damaged copy of <paramref name="data"/> and a description of the damage.</summary>
    public (byte[] Data, string Damage) Mutate(byte[] data)
    {
        var bytes = new List<byte>(data);
        int rounds = random.Next(1, 4);
        var what = new StringBuilder();
        for (int r = 0; r < rounds; r++)
        {
            if (what.Length > 0) what.Append(", ");
            what.Append(MutateOnce(bytes));
        }
        return (bytes.ToArray(), what.ToString());
    }

    string MutateOnce(List<byte> b)
    {
        int at = b.Count == 0 ? 0 : random.Next(b.Count);
        switch (random.Next(8))
        {
            case 0:
            {
                if (b.Count == 0) goto default;
                int bit = random.Next(8);
                b[at] ^= (byte)(1 << bit);
                return $"bit {bit} flipped at {at}";
            }
            case 1:
                b.RemoveRange(at, b.Count - at);
                return $"truncated to {at}";
            case 2:
            {
                var junk = new byte[random.Next(1, 17)];
                random.NextBytes(junk);
                b.InsertRange(at, junk);
                return $"{junk.Length} random bytes at {at}";
            }
            case 3:
            {
                var token = Structure[random.Next(Structure.Length)];
                b.InsertRange(at, Encoding.UTF8.GetBytes(token));
                return $"'{token}' at {at}";
            }
            case 4:
                return HugeNumber(b, at);
            case 5:
            {
                // A slice repeated in place: nesting of brackets or elements, very long lines and lists.
                if (b.Count == 0) goto default;
                int length = Math.Min(random.Next(1, 33), b.Count - at);
                int times = random.Next(2, 400);
                var slice = b.GetRange(at, length);
                for (int i = 1; i < times; i++) b.InsertRange(at, slice);
                return $"{length} bytes at {at} repeated {times} times";
            }
            case 6:
            {
                int length = Math.Min(random.Next(1, 33), b.Count - at);
                b.RemoveRange(at, length);
                return $"{length} bytes removed at {at}";
            }
            case 7:
            {
                if (b.Count < 4) goto default;
                at = Math.Min(at, b.Count - 4);
                uint word = HugeWords[random.Next(HugeWords.Length)];
                Span<byte> four = stackalloc byte[4];
                BinaryPrimitives.WriteUInt32BigEndian(four, word);
                for (int i = 0; i < 4; i++) b[at + i] = four[i];
                return $"word 0x{word:X8} at {at}";
            }
            default:
                b.Insert(at, (byte)random.Next(256));
                return $"one byte at {at}";
        }
    }

    /// <summary>A run of digits replaced by a huge or odd number (or one inserted, when the data has no digits).</summary>
    string HugeNumber(List<byte> b, int at)
    {
        var number = Encoding.ASCII.GetBytes(HugeNumbers[random.Next(HugeNumbers.Length)]);
        int start = -1;
        for (int i = 0; i < b.Count && start < 0; i++)
        {
            int j = (at + i) % b.Count;
            if (b[j] is >= (byte)'0' and <= (byte)'9') start = j;
        }
        if (start < 0)
        {
            b.InsertRange(at, number);
            return $"'{Encoding.ASCII.GetString(number)}' at {at}";
        }
        while (start > 0 && b[start - 1] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-') start--;
        int end = start;
        while (end < b.Count && b[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'-') end++;
        b.RemoveRange(start, end - start);
        b.InsertRange(start, number);
        return $"number at {start} made '{Encoding.ASCII.GetString(number)}'";
    }

    /// <summary>
    /// Loads <paramref name="cases"/> damaged copies of <paramref name="valid"/>, one after another on a worker
    /// thread, and fails on any exception <paramref name="isOwnError"/> does not accept, on a case that never ends
    /// (<paramref name="hangAfter"/>, far beyond any honest load), or on a case that allocates more than
    /// <paramref name="maxBytes"/>. The message lists the seed and damage of every failing case, to replay them.
    /// </summary>
    public static void Survives(byte[] valid, int seed, int cases, Action<byte[]> load, Func<Exception, bool> isOwnError,
        long maxBytes = 64L << 20, TimeSpan? hangAfter = null)
    {
        var limit = hangAfter ?? TimeSpan.FromSeconds(30);
        var mutator = new Mutator(seed);
        var damaged = Enumerable.Range(0, cases).Select(_ => mutator.Mutate(valid)).ToList();
        var failures = new List<string>();
        int done = 0;
        using var finished = new SemaphoreSlim(0);
        var worker = new Thread(() =>
        {
            foreach (var (data, damage) in damaged)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { load(data); }
                catch (Exception ex) when (isOwnError(ex)) { }
                catch (Exception ex)
                {
                    lock (failures) failures.Add($"{damage}: {ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}\n{ex.StackTrace}");
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > maxBytes) lock (failures) failures.Add($"{damage}: allocated {allocated:N0} bytes");
                Interlocked.Increment(ref done);
                finished.Release();
            }
        }) { IsBackground = true, Name = "mutation cases" };
        worker.Start();
        for (int i = 0; i < cases; i++)
            if (!finished.Wait(limit))
                Assert.Fail($"seed {seed}: case {Volatile.Read(ref done)} ({damaged[Volatile.Read(ref done)].Damage}) did not end within {limit.TotalSeconds} s");
        worker.Join();
        Assert.True(failures.Count == 0, $"seed {seed}: {failures.Count} of {cases} damaged files escaped the loader's errors:\n" + string.Join("\n", failures.Take(5)));
    }
}
