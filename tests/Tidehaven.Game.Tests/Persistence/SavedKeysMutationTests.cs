/*
 * Boots the game once, travels to MAP_1, saves, and takes every stored text as the valid set. Each
 * case then restores that set, damages one to three values, calls SaveLoad.reloadAll, runs three
 * frames and checks the live objects against their ranges. Broken rules are gathered as text with
 * the damage that led to them, and asserted on once at the end.
 */
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Engine.Tests.Support;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Boats;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.Persistence;

/// <summary>
/// The values every saved system writes, damaged from a fixed seed and loaded again by the game on the harbour (spawn
/// spots, crates and the boat are there): no load may fail, and what the player sees stays within what a game produces.
/// </summary>
public sealed class SavedKeysMutationTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    // The families the test must reach; each is found among the keys the game itself saved.
    static readonly string[] Families =
    {
        "items_save", "cur_level=", "cur_exp=", "rods0.a=", "actual_rod=", "actual_spell_0=", "level_spell_", "crafting",
        "WoodBoat_color", "player_pos_x", "player_pos_z", "map1_tree_1", "containerTime", "world_change_0=", "fish_0_quantity",
        "energy", "money", "time", "bgm_volume",
    };

    [BootContentFact]
    public void Damaged_saved_values_of_every_system_load_without_fault_and_within_what_a_game_produces()
    {
        // Past the tutorial, which holds the saves while it runs.
        world.Stored(GameWorld.TutorialPlayed);
        Assert.True(SceneManager.Boot(RepoContent.Root), string.Join("\n", world.Log.Errors));
        // The scene's name alone is not enough: the player must have loaded its values and the
        // loading screen must be done before the test goes on.
        bool Arrived(string scene) => SceneManager.ActiveSceneName == scene && Player.instance is { loaded: true } && LoadScreenManager.instance is { IsLoading: false };
        for (int i = 0; i < 1200 && !Arrived("MyIsland"); i++) world.Frame();
        LoadScreenManager.instance!.LoadScene("MAP_1", MapTravelManager.TravelLoadTime);
        for (int i = 0; i < 1200 && !Arrived("MAP_1"); i++) world.Frame();
        // The waiting loops give up after 1200 frames without failing, so this is where a boot or
        // a journey that never ended is caught.
        Assert.True(Arrived("MAP_1"));
        world.Frames(30);

        var prefs = SecurePrefs.instance!;
        prefs.set(CraftsManager.SaveKey, "item_plank,recipe_plank,2,1,5|");
        // Puts the job among the manager's live crafts as well as in the store, so that the save
        // that follows has a crafting entry to keep and damage.
        CraftsManager.instance!.Read(prefs.getString(CraftsManager.SaveKey), 0);
        prefs.saveData();
        // Every name the game stored, with its text: the platform keys are the scrambled names with "C" appended.
        var valid = world.Prefs.Entries().Where(e => e.Value is string)
            .Select(e => (Name: StoredFile.Unscramble(e.Key)[..^1], Text: prefs.getString(StoredFile.Unscramble(e.Key)[..^1], "", forceEdit: true)))
            .ToDictionary(e => e.Name, e => e.Text);
        // If a system stopped saving under its prefix, the cases below would still pass without
        // reaching it; this fails instead.
        foreach (var family in Families) Assert.Contains(valid.Keys, k => k.StartsWith(family, StringComparison.Ordinal));
        // Sorted by ordinal so that case n picks the same name whatever order the store lists its
        // entries in.
        var names = valid.Keys.Order(StringComparer.Ordinal).ToArray();

        var mutator = new Mutator(20261228);
        var random = new Random(20261228);
        var faults = new List<string>();
        // Every name is damaged three times over, alone or beside one or two others.
        for (int n = 0; n < names.Length * 3 && faults.Count < 5; n++)
        {
            // Restoring everything first keeps the damage of earlier cases out of this one, so a
            // fault belongs to the names listed with it.
            foreach (var (name, text) in valid) prefs.set(name, text, forceEdit: true);
            var damage = new StringBuilder();
            for (int k = random.Next(1, 4); k > 0; k--)
            {
                // The last pass (k = 1) takes names in turn, which is what covers each one three
                // times; with 200 names, case 205 ends on names[5]. Earlier passes pick at random
                // and may hit the same name, in which case the later text replaces the earlier.
                var name = k == 1 ? names[n % names.Length] : names[random.Next(names.Length)];
                var (bytes, how) = mutator.Mutate(Encoding.UTF8.GetBytes(valid[name]));
                // Bytes that are no longer valid UTF-8 decode to replacement characters rather
                // than throwing, so any damage can be stored as text.
                prefs.set(name, Encoding.UTF8.GetString(bytes), forceEdit: true);
                damage.Append(name).Append(": ").Append(how).Append("; ");
            }
            // Jobs and log lines left from the previous case would otherwise be counted against
            // this one.
            CraftsManager.instance.crafts.Clear();
            world.Log.Clear();
            SaveLoad.reloadAll();
            world.Frames(3);

            var player = Player.instance!;
            var levels = LevelManager.instance!;
            // Only logged exceptions count as faults; a line saying that a value was held to its
            // range is an accepted outcome.
            var problems = world.Log.Errors.Where(e => e.StartsWith("Exception in", StringComparison.Ordinal)).Select(e => e.Split('\n')[0]).ToList();
            if (!float.IsFinite(player.Owner.Position.X) || !float.IsFinite(player.Owner.Position.Z)) problems.Add("the player is nowhere");
            if (player.money < 0 || player.coin < 0) problems.Add($"a wallet of {player.money} and {player.coin}");
            // Written as a negated >= because NaN fails every comparison: a plain < 0 would let it
            // through. The size records and the clock below are tested the same way.
            if (!(player.curEnergy >= 0)) problems.Add($"energy {player.curEnergy}");
            if (levels.level < 1 || levels.level > levels.levelMax || levels.exp < 0 || levels.exp > levels.GetLevelExp(levels.levelMax))
                problems.Add($"level {levels.level} with {levels.exp} experience");
            // Positive infinity passes >= 0, so finiteness is tested apart.
            if (Fishs.instance!.fishs.Any(f => f.quantity is < 0 or > Items.MaxStoredCount || !(f.sizeRecord >= 0) || !float.IsFinite(f.sizeRecord)))
                problems.Add("a fish count or record out of range");
            if (Items.instance!.items.Any(i => i.Exists() && i.globalCount is < 0 or > Items.MaxStoredCount)) problems.Add("an item count out of range");
            if (CraftsManager.instance.crafts.Values.Any(j => j.quantityToCraft is < 1 or > Items.MaxStoredCount)) problems.Add("a crafting job out of range");
            // 0 marks an empty slot; any other id must belong to a spell of the catalogue.
            if (EffectAttrs.instance!.actual.Any(id => id != 0 && !EffectAttrs.instance.spells.Exists(s => s is not null && s.id == id))) problems.Add("a spell slot holds no spell");
            if (Rods.GetRod() is null) problems.Add("no rod equipped");
            if (!(TimeSystem.instance!.time is >= 0f and <= 24f)) problems.Add($"the clock at {TimeSystem.instance.time}");
            // Each colour channel must lie within 0 to 1, and the negated patterns also catch NaN.
            foreach (var colours in Runtime.Current.FindAll<BoatColorController>())
                foreach (var part in colours.boatColorParts)
                    if (part.partRenderer is { } r && !(r.color.R is >= 0 and <= 1 && r.color.G is >= 0 and <= 1 && r.color.B is >= 0 and <= 1 && r.color.A is >= 0 and <= 1))
                        problems.Add($"the colour {r.color} on {colours.boatUniqueName}");
            // The case number and the damage are enough to find the culprit again, as the seeds
            // are fixed. The loop stops after five such cases to keep the report readable.
            if (problems.Count > 0) faults.Add($"case {n} ({damage}): {string.Join(", ", problems)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
