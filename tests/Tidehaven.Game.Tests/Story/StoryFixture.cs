/*
 * Builds a ready world in its constructor: the stores and catalogues go under the world's managers
 * object, one frame runs, and only then is the starting progress set. Tests read the public fields
 * and change the world from there. They can call AddPrologueScreens for the extra managers a
 * cinematic needs, and must dispose the fixture at the end.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.State;

namespace Tidehaven.Game.Tests.Story;

/// <summary>
/// A small world for the story's conditions: two story flags, two fish, wood, two rods and two boats (rodA and
/// boatA in use), a player, an empty quest log.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body, which hangs nearly everything on its Managers
    /// object; the gate managers are included by default.
    /// </summary>
    public readonly GameWorld world = new();
    public readonly SecurePrefs prefs;
    public readonly Global global;
    public readonly WorldChange flags;
    public readonly Fish sardine, tuna;
    public readonly ItemValues wood;
    public readonly Rods rods;
    public readonly Ships ships;
    public readonly Player player;
    public readonly QuestLogManager quests;

    public StoryFixture()
    {
        prefs = world.AddSecurePrefs();
        global = world.AddGlobal();
        new SceneObject("ItemGet", world.Managers).AddComponent<ItemGetManager>();
        flags = new SceneObject("Flags", world.Managers).AddComponent<WorldChange>();
        flags.worldChanges.Add(new WorldBool { tag = "met_keeper" });
        flags.worldChanges.Add(new WorldBool { tag = "storm" });

        var fishs = new SceneObject("Fishs", world.Managers).AddComponent<Fishs>();
        sardine = Fish(fishs, "Sardine");
        tuna = Fish(fishs, "Tuna");

        var items = new SceneObject("Items", world.Managers).AddComponent<Items>();
        wood = new SceneObject("Wood", items.Owner).AddComponent<ItemValues>();
        wood.showName = "wood";
        wood.uniqueName = "wood";
        items.items.Add(wood);
        // Runs once wood is in the list; an item a test adds later is not covered by this call.
        items.BuildIndexes();

        rods = new SceneObject("Rods", world.Managers).AddComponent<Rods>();
        // Each id equals the rod's position in the list, so 0 means rodA either way.
        foreach (var (name, id) in new[] { ("rodA", 0), ("rodB", 1) })
        {
            var r = new SceneObject(name, rods.Owner).AddComponent<Rod>();
            r.showName = "rod_" + name;
            r.id = id;
            rods.rods.Add(r);
        }

        var boats = new SceneObject("Ships", world.Managers);
        ships = boats.AddComponent<Ships>();
        foreach (var name in new[] { "boatA", "boatB" })
        {
            var s = new SceneObject(name, boats).AddComponent<ShipSettings>();
            s.showName = "ship_" + name;
            s.uniqueName = name;
            ships.ships.Add(s);
        }

        quests = new SceneObject("Quests", world.Managers).AddComponent<QuestLogManager>();
        player = new SceneObject("Player").AddComponent<Player>();
        player.startingEnergy = 30;
        player.energyPerLevel = 0;
        world.Frame();
        // The flags' load has read them from the empty store.
        flags.worldChanges[0].state = true;
        // Set after the frame, like the flag above, so nothing loaded during it can replace the
        // choice. The first flag, met_keeper, is now true while storm stays as loaded.
        rods.actual = 0;
        ships.actual = 0;
        // Drops whatever the setup logged, so a test that checks the log sees only its own
        // entries.
        world.Log.Clear();
    }

    /// <summary>What a cinematic's prologue waits for, closed: the privacy notice (seen) and the information popup; and the analytics.</summary>
    public PrivacyPolicyScreenManager AddPrologueScreens()
    {
        // No frame is run here, so the caller steps the world before relying on these components'
        // per-frame work.
        new SceneObject("Analytics", world.Managers).AddComponent<AnalyticsManager>();
        var notice = new SceneObject("Privacy", world.Managers);
        var privacy = notice.AddComponent<PrivacyPolicyScreenManager>();
        privacy.screen = new SceneObject("Screen", notice, active: false);
        privacy.seen = true;
        world.AddPopup();
        return privacy;
    }

    /// <summary>
    /// Appends to the catalogue in call order, so sardine is at 0 and tuna at 1; "Sardine" gets the
    /// showName "fish_sardine".
    /// </summary>
    static Fish Fish(Fishs catalogue, string name)
    {
        var f = new SceneObject(name, catalogue.Owner).AddComponent<Fish>();
        f.name = name;
        f.showName = "fish_" + name.ToLowerInvariant();
        catalogue.fishs.Add(f);
        return f;
    }

    /// <summary>
    /// The world also resets the static platform services and data folder override, which would
    /// otherwise carry over into later tests.
    /// </summary>
    public void Dispose() => world.Dispose();
}
