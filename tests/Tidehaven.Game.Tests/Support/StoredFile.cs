using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Tests.Support;

/// <summary>What the preferences file on disk holds, read apart from the running store, as a restart would find it.</summary>
public sealed class StoredFile
{
    // The substitution of the codes 32 to 125, in order. Every stored key and value depends on it: it must never change.
    public const string Table = """.1mI?Hj5(u:*vwxqo+)Zz%7\bB^!62Ec|-f3ih,W;a_DrgKNM#=Y8V']A[FR4LXQ<J{@"&Gs`pl>tOT$CS9k}n P0/deyU""";

    readonly PreferencesStore store;

    StoredFile(PreferencesStore store) => this.store = store;

    /// <summary>The shared store's file as it is on disk now.</summary>
    public static StoredFile OnDisk() => new(PreferencesStore.Open(PreferencesStore.Shared.FilePath));

    public static string Scramble(string text) => new(text.Select(c => c >= 32 && c <= 125 ? Table[c - 32] : c).ToArray());

    public static string Unscramble(string text) => new(text.Select(c => c >= 32 && c <= 125 ? (char)(32 + Table.IndexOf(c)) : c).ToArray());

    /// <summary>The text stored under a name, or null.</summary>
    public string? Text(string name)
    {
        var key = Scramble(name + "C");
        return store.HasKey(key) ? Unscramble(store.GetString(key)) : null;
    }

    public int Int(string name, int fallback = 0) =>
        Text(name) is { } t && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public float Float(string name, float fallback = 0) =>
        Text(name) is { } t && float.TryParse(t, NumberStyles.Float, Global.nfi, out var n) ? n : fallback;

    /// <summary>An item's count in the stored "items_save" list (unique name, count; ...).</summary>
    public int ItemCount(string uniqueName)
    {
        foreach (var piece in (Text("items_save") ?? "").Split(';'))
        {
            var fields = piece.Split(',');
            if (fields.Length == 2 && fields[0] == uniqueName) return int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    /// <summary>The units of a product queued in the stored "crafting" jobs.</summary>
    public int QueuedUnits(string product)
    {
        foreach (var piece in (Text("crafting") ?? "").Split('|'))
        {
            var fields = piece.Split(',');
            if (fields.Length >= 3 && fields[0] == product) return int.Parse(fields[2], CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
