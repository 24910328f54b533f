/*
 * Pairs engine keys with window key codes by matching their enum names, building the table once;
 * Pairs exposes it and CodeOf searches it from the start.
 */
using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Platform;

/// <summary>The engine's keys and the window's key codes they come from.</summary>
public static class KeyMap
{
    static readonly (Key key, KeyboardKey code)[] pairs = Build();

    public static IReadOnlyList<(Key key, KeyboardKey code)> Pairs => pairs;

    public static KeyboardKey CodeOf(Key key)
    {
        foreach (var (k, code) in pairs) if (k == key) return code;
        return KeyboardKey.Null;
    }

    static (Key, KeyboardKey)[] Build()
    {
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            // Digit7 has its numeral at index 5, so it is looked up as "Seven".
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = digits[name[5] - '0'];
            // A key with no namesake is left out, so CodeOf answers Null for it.
            if (Enum.TryParse<KeyboardKey>(name, out var code)) list.Add((key, code));
        }
        return list.ToArray();
    }
}
