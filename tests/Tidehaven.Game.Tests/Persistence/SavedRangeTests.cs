using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Persistence;

/// <summary>
/// Values no game produces, put in a save by hand or by damage, as the game built from its content loads them: each
/// held to its range with one line naming its key, the rest of the progress kept.
/// </summary>
public sealed class SavedRangeTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    static LevelManager Levels => LevelManager.instance!;
    static Fish FishAt(int i) => Fishs.instance!.fishs[i];
    static float Volume(bool music) => music ? ConfigScreenManager.instance!.BGMSlider!.value : ConfigScreenManager.instance!.SFXSlider!.value;
    // The view shown now: each view's colours load as it is switched on.
    static Color Hull => Runtime.Current.FindAll<BoatColorController>(includeInactive: true).First(c => c.boatUniqueName == "WoodBoat" && c.Owner.ActiveInHierarchy)
        .boatColorParts.First(p => p.partUniqueName == "hull").partRenderer!.color;

    // Key, the text stored, the value the game then holds, and what the log line says.
    static readonly (string Key, string Stored, Func<object> Loaded, object Expected, string Line)[] Table =
    {
        ("player_pos_x", "NaN", () => float.IsFinite(Player.instance!.Owner.Position.X), true, "(NaN) is not a place on any map; the map's start is used"),
        ("energy", "-5", () => Player.instance!.curEnergy, 0f, "(-5) is below 0; 0 is used"),
        ("money", "-40", () => Player.instance!.money, 0, "(-40) is below 0; 0 is used"),
        ("coin", "-1", () => Player.instance!.coin, 0, "(-1) is below 0; 0 is used"),
        ("cur_exp=", "999999999", () => Levels.exp == Levels.GetLevelExp(Levels.levelMax), true, "(999999999) is outside 0 to"),
        ("actual_spell_0=", "77", () => EffectAttrs.instance!.actual[0], 0, "(77) is no spell of the catalogue; an empty slot is used"),
        ("external_internal", "9", () => Player.instance!.externalInternal, Types.PlayerInternalExternal.EXTERNAL, "(9) is outside 0 to 2; 2 is used"),
        ("fish_0_quantity", "2000000", () => FishAt(0).quantity, Items.MaxStoredCount, "(2000000) is outside 0 to 100000; 100000 is used"),
        ("fish_1_size_record", "-Infinity", () => FishAt(1).sizeRecord, 0f, "(-Infinity) is below 0; 0 is used"),
        ("fish_2_size_record", "NaN", () => FishAt(2).sizeRecord, 0f, "(NaN) is below 0; 0 is used"),
        ("fish_0_level_record", "-3", () => FishAt(0).levelRecord, 0f, "(-3) is below 0; 0 is used"),
        ("bgm_volume", "5", () => Volume(true), 0f, "(5) is outside -80 to 0; 0 is used"),
        ("sfx_volume", "-1000", () => Volume(false), -80f, "(-1000) is outside -80 to 0; -80 is used"),
        // The clock has moved on a little from midnight since it loaded.
        ("time", "-7", () => TimeSystem.instance!.time is >= 0f and < 0.1f, true, "(-7) is outside 0 to 24; 0 is used"),
        ("WoodBoat_color", "2;0,5;-1;1;hull", () => Hull, new Color(1f, 0.5f, 0f, 1f), "(2;0,5;-1;1;hull) is outside 0 to 1; 1;0,5;0;1 is used"),
        ("crafting", "item_plank,recipe_plank,999999999,0|item_nothing,recipe_nothing,2,0|",
            () => CraftsManager.instance!.crafts.Values.Single().quantityToCraft, Items.MaxStoredCount,
            "(999999999) is more units than can be queued (100000); 100000 is used"),
    };

    [BootContentFact]
    public void Stored_values_no_game_produces_load_held_to_their_ranges_each_said_once_with_its_key()
    {
        var seed = new SceneObject("seed").AddComponent<SecurePrefs>();
        foreach (var (key, stored, _, _, _) in Table) seed.set(key, stored);
        seed.set("player_pos_z", 3f);
        seed.set("playername", "Ana");
        // A damaged entry repeated a hundred thousand times, beside a sound one.
        seed.set(Items.SaveKey, "Plank,12;" + string.Concat(Enumerable.Repeat("Ghost,1;", 100_000)));
        seed.saveData();
        EngineObject.Destroy(seed.Owner);
        world.Frame();
        world.Log.Clear();

        world.BootToIsland();

        var errors = world.Log.Errors.ToList();
        foreach (var (key, stored, loaded, expected, line) in Table)
        {
            Assert.True(expected.Equals(loaded()), $"{key} = '{stored}' loaded as {loaded()}, not {expected}");
            string named = key == "crafting" ? "'crafting item_plank'" : key == "WoodBoat_color" ? "'WoodBoat_color hull'" : $"'{key}'";
            Assert.Single(errors, e => e.StartsWith("SecurePrefs: the stored value of " + named + " " + line, StringComparison.Ordinal));
        }
        Assert.Single(errors, e => e.Contains("'item_nothing'", StringComparison.Ordinal) && e.EndsWith("which no recipe makes; skipped", StringComparison.Ordinal));
        Assert.Equal("Items: items_save names 'Ghost', which no item bears; skipped (100000 times)", Assert.Single(errors, e => e.Contains("Ghost", StringComparison.Ordinal)));
        // The rest of the progress is kept.
        Assert.Equal(12, Items.GetItem("Plank")!.globalCount);
        Assert.Equal("Ana", Player.instance!.playerName);
        Assert.Equal(Table.Length + 2, errors.Count(e => !e.StartsWith("SPELL EQUIPED", StringComparison.Ordinal)));

        // The next save writes the sound values over the damaged ones.
        SecurePrefs.instance!.saveData();
        var file = StoredFile.OnDisk();
        Assert.Equal(0, file.Int("money", -1));
        Assert.True(float.IsFinite(file.Float("player_pos_x", float.NaN)));
        Assert.Equal(Items.MaxStoredCount.ToString(CultureInfo.InvariantCulture), file.Text("fish_0_quantity"));
    }
}
