using System.Globalization;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>
/// Numbers in the island's stored strings: floats in the game's format (decimal comma), whole numbers as plain
/// decimals. A stored string may be damaged or hand-edited, so every read is a try that never throws.
/// </summary>
public static class IslandText
{
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, Global.nfi, out value) && float.IsFinite(value);

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static string Float(float value) => value.ToString(Global.nfi);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
