using System.Globalization;
using Tidehaven.Engine;

// Child process of the preferences crash test: keeps flushing the store at the given path and reports each
// flush that returned, until it reaches the target count or is killed.
//   Tidehaven.StoreProbe <store file> <target flush count>
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int target))
{
    Console.Error.WriteLine("usage: Tidehaven.StoreProbe <store file> <target flush count>");
    return 2;
}

Log.ConsoleSink = line => Console.Error.WriteLine(line.Text);
var store = PreferencesStore.Open(args[0]);
int from = store.GetInt("counter");
Console.Out.WriteLine("ready " + from.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();

for (int i = from + 1; i <= target; i++)
{
    store.SetInt("counter", i);
    store.SetString(StoreProbe.KeyOf(i), StoreProbe.ValueOf(i));
    store.SetFloat("TotalTime", i + 0.5f);
    if (!store.Flush()) return 1;
    Console.Out.WriteLine("flushed " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;

/// <summary>The values the probe writes, shared with the test that checks them.</summary>
public static class StoreProbe
{
    public static string KeyOf(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);

    // Long enough that the file takes a while to write, with characters the format has to escape.
    public static string ValueOf(int i) => $"value {i}\t\\ line\n" + new string((char)('a' + i % 26), 300) + " ~é";
}
