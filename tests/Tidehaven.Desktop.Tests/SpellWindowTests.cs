using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Desktop.Tests;

public class SpellWindowTests
{
    // The walk and the cast of the fishing window test; in the fight the 1 key casts the first slot's spell.
    static readonly string Session = ScriptLines.Arrive("MyIsland") + "tap 640 180\n" + ScriptLines.Walked + "tap 640 300\n" + ScriptLines.Bitten + """
        wait 30
        screenshot battle.png
        key Digit1
        wait 20
        screenshot cast.png
        tap 470 560
        wait 20
        key Escape
        wait 120
        quit
        """;

    /// <summary>Saved progress with two bought spells, cooled down, in the first two slots: Strong Pull and Keen Eye.</summary>
    static void EquipTwoSpells(string dataFolder)
    {
        SavedProgress.Write(dataFolder, prefs =>
        {
            foreach (var (slot, id) in new[] { (0, 1), (1, 4) })
            {
                prefs.set(EffectAttrs.SlotKey(slot), id, forceEdit: true);
                prefs.set(EffectAttrs.AvailableKey(id), 1, forceEdit: true);
                prefs.set(EffectAttrs.BuyedKey(id), 1, forceEdit: true);
                prefs.set(EffectAttrs.CooldownKey(id), 60f, forceEdit: true);
            }
        });
    }

    [GameWindowFact]
    public void The_battle_shows_the_equipped_spells_and_the_key_and_the_button_each_cast_one()
    {
        using var session = ScriptedRun.Play(Session, EquipTwoSpells, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = Kept(json);
        var spells = kept["Managers/Spells"].GetProperty("report").GetProperty("EffectAttrs");
        Assert.Equal([1, 4, 0, 0], spells.GetProperty("slots").EnumerateArray().Select(e => e.GetInt32()));
        // Each spell starts with two charges; the key spent one of the first, the click one of the second.
        Assert.Equal([1, 1, 0, 0], spells.GetProperty("charges").EnumerateArray().Select(e => e.GetInt32()));

        // The two equipped buttons left of the push show their icons (the strength badge is red and gold), the other
        // two slots are hidden; once cast, the effect's icon shows beside the player's bar.
        using var fight = new Picture(Path.Combine(dir.FullName, "battle.png"));
        Assert.True(Count(fight, 354, 524, 426, 596, Red) > 100, "no spell icon in the first slot");
        Assert.True(Count(fight, 774, 524, 886, 596, Red) == 0, "an empty slot shows a spell");
        using var cast = new Picture(Path.Combine(dir.FullName, "cast.png"));
        Assert.True(Count(cast, 900, 455, 1000, 485, Red) > 20, "no effect icon beside the player's bar");
    }

    // The tray, the pouch, its spells tab; the third slot, then the first card's equip button; then the pouch closes.
    static readonly string PouchSession = ScriptLines.Arrive("MyIsland") + """
        tap 1227 667
        wait 60
        tap 1227 540
        wait 60
        tap 727 131
        wait 30
        tap 683 210
        wait 10
        tap 390 433
        wait 10
        screenshot pouch.png
        quit
        """;

    [GameWindowFact]
    public void In_the_pouch_a_bought_spell_is_equipped_into_the_chosen_slot()
    {
        using var session = ScriptedRun.Play(PouchSession, EquipTwoSpells, "--seed", "3");
        var (dir, state, _) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var kept = Kept(json);
        var spells = kept["Managers/Spells"].GetProperty("report").GetProperty("EffectAttrs");
        // Strong Pull leaves the first slot for the third; Keen Eye stays in the second.
        Assert.Equal([0, 4, 1, 0], spells.GetProperty("slots").EnumerateArray().Select(e => e.GetInt32()));

        // The third slot button now shows the red and gold icon.
        using var pouch = new Picture(Path.Combine(dir.FullName, "pouch.png"));
        Assert.True(Count(pouch, 655, 182, 711, 238, Red) > 50, "the chosen slot shows no icon");
    }

    // The objects kept across scenes by path; the cards of one list share theirs, so the first of each is kept.
    static Dictionary<string, JsonElement> Kept(JsonDocument json) =>
        json.RootElement.GetProperty("persistent").EnumerateArray().GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());

    static bool Red((int r, int g, int b) c) => c.r > 200 && c.g < 110 && c.b < 110;

    static int Count(Picture p, int x0, int y0, int x1, int y1, Func<(int, int, int), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(p.At(x, y))) n++;
        return n;
    }
}
