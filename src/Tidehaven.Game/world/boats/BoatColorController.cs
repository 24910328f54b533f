using System.Globalization;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// The colourable parts of one boat model in one place (a preview, or a boat in the world), kept under the boat's
/// unique name + "_color" as one "r;g;b;a;part|" entry per part, the numbers in the game's number format (decimal
/// comma). It loads every time it is enabled and saves every time it is disabled, besides the normal saves.
/// </summary>
public class BoatColorController : SaveLoad
{
    public const string KeySuffix = "_color";

    public string boatUniqueName = "";
    public BoatColorPart[] boatColorParts = Array.Empty<BoatColorPart>();
    [NonSerialized] public bool loaded;

    public string Key => boatUniqueName + KeySuffix;

    // Enabling loads, so the start hook has nothing left to do.
    protected override void OnStart() { }

    protected override void OnEnable() => load();

    protected override void OnDisable() => save();

    public override void save()
    {
        if (!loaded) return;
        var text = new StringBuilder();
        foreach (var part in boatColorParts)
        {
            if (part is null) continue;
            Color? c = part.partRenderer.Exists() ? part.partRenderer!.color
                : part.partImage.Exists() ? part.partImage!.color : null;
            if (c is not { } color) continue;
            text.Append(Number(color.R)).Append(';').Append(Number(color.G)).Append(';').Append(Number(color.B)).Append(';')
                .Append(Number(color.A)).Append(';').Append(part.partUniqueName).Append('|');
        }
        if (text.Length == 0) return;
        SecurePrefs.instance?.set(Key, text.ToString());
    }

    static string Number(float v) => v.ToString(Global.nfi);

    public override void load()
    {
        var value = SecurePrefs.instance?.getString(Key, "") ?? "";
        if (value.Length > 0)
        {
            using var collapse = Log.Collapse();
            foreach (var piece in value.Split('|'))
            {
                var fields = piece.Split(';');
                if (fields.Length == 0 || fields[0].Length == 0) continue;
                // A damaged entry is skipped alone: the parts after it still take their colours.
                if (fields.Length < 5 || !TryColor(fields, out var color))
                {
                    Log.Error($"BoatColorController: the colour entry '{piece}' under {Key} is not r;g;b;a;part; it is skipped");
                    continue;
                }
                // Colour parts run from 0 to 1; beyond that the part would draw in no colour a player can pick.
                var held = new Color(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f), Math.Clamp(color.A, 0f, 1f));
                if (held != color)
                    SecurePrefs.instance?.reportOutOfRange(Key + " " + fields[4], piece, "outside 0 to 1",
                        string.Join(";", new[] { held.R, held.G, held.B, held.A }.Select(v => v.ToString(Global.nfi))));
                color = held;
                foreach (var part in boatColorParts)
                    if (part is not null && part.partUniqueName == fields[4]) Apply(part, color);
            }
        }
        loaded = true;
    }

    static bool TryColor(string[] fields, out Color color)
    {
        color = default;
        var c = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(fields[i], NumberStyles.Float, Global.nfi, out c[i]) || !float.IsFinite(c[i])) return false;
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    static void Apply(BoatColorPart part, Color color)
    {
        if (part.partRenderer.Exists()) part.partRenderer!.color = color;
        if (part.part2Renderer.Exists()) part.part2Renderer!.color = color;
        if (part.partImage.Exists()) part.partImage!.color = color;
        if (part.part2Image.Exists()) part.part2Image!.color = color;
    }
}
