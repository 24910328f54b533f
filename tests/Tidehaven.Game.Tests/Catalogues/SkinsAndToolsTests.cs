/*
 * Tests the outfit and tool catalogues together with their saved flags. The constructor stores a
 * female body, then creates the player and five outfits, and each outfit test calls Load, which
 * runs the two frames needed before the flags and the player's current skin can be read. The tool
 * tests add their own catalogue through AddTools and need just one frame. Outfits are saved under
 * their unique names, tools under their place in the list.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Catalogues;

public class SkinsAndToolsTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Player player;
    readonly Skins skins;

    public SkinsAndToolsTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        // The player reads its body from the store when it loads: 1 is the female body.
        prefs.set("genre", 1);
        player = new SceneObject("Player").AddComponent<Player>();
        skins = new SceneObject("Skins", world.Managers).AddComponent<Skins>();
        AddSkin("MaleDefault", "skin_male_default", Types.Genre.MALE, defaultEquipped: true);
        AddSkin("MaleSailor", "skin_sailor_male", Types.Genre.MALE);
        // The sailor outfit comes before the default among the female ones, so picking simply the
        // first outfit of the body would fail.
        AddSkin("FemaleSailor", "skin_sailor_female", Types.Genre.FEMALE);
        AddSkin("FemaleDefault", "skin_female_default", Types.Genre.FEMALE, defaultEquipped: true);
        AddSkin("FemaleNight", "Skin_Default_Night", Types.Genre.FEMALE); // "Default" with a capital is no default
    }

    public void Dispose() => world.Dispose();

    Skin AddSkin(string uniqueName, string showName, Types.Genre genre, bool defaultEquipped = false)
    {
        var skin = new SceneObject(uniqueName, skins.Owner).AddComponent<Skin>();
        skin.uniqueName = uniqueName;
        skin.showName = showName;
        skin.skinName = uniqueName.ToLowerInvariant();
        skin.genre = genre;
        skin.defaultEquipped = defaultEquipped;
        // Default outfits are authored as owned, and the others become owned only through a stored
        // flag.
        skin.hasSkin = defaultEquipped;
        skins.skins.Add(skin);
        return skin;
    }

    Skin Skin(string uniqueName) => skins.skins.Single(s => s.uniqueName == uniqueName);

    // The skins load on the frame after they start.
    void Load() => world.Frames(2);

    [Fact]
    public void A_new_game_wears_the_first_default_outfit_of_the_players_body_and_owns_only_the_authored_ones()
    {
        Load();

        Assert.True(skins.loaded);
        Assert.Same(Skin("FemaleDefault"), player.currentSkin);
        // MaleDefault is owned but not flagged as worn here, since a new game dresses only the
        // body the player has.
        Assert.Equal(["FemaleDefault"], skins.skins.Where(s => s.equipped).Select(s => s.uniqueName));
        Assert.Equal(["MaleDefault", "FemaleDefault"], skins.skins.Where(s => s.hasSkin).Select(s => s.uniqueName));
    }

    [Fact]
    public void A_stored_outfit_of_the_other_body_stays_equipped_for_it_while_this_body_wears_its_default()
    {
        prefs.set("MaleSailor_skin", 1);
        prefs.set("MaleSailor_skin_equipped", 1);
        Load();

        Assert.Same(Skin("FemaleDefault"), player.currentSkin);
        // Dressing this body must not clear the worn flag of the other one, or its choice would be
        // lost on the next save.
        Assert.True(Skin("MaleSailor").equipped);
        Assert.True(Skin("MaleSailor").hasSkin);
    }

    [Fact]
    public void Only_a_lower_case_default_in_the_show_name_keeps_the_owned_flag_out_of_the_saves()
    {
        prefs.set("FemaleDefault_skin", 0); // ignored: a default outfit keeps its authored owned flag
        prefs.set("FemaleNight_skin", 1);
        prefs.set("FemaleNight_skin_equipped", 1);
        Load();
        Assert.True(Skin("FemaleDefault").hasSkin);
        Assert.Same(Skin("FemaleNight"), player.currentSkin);

        // Emptying the store first ensures that the keys found afterwards were written by save and
        // not left over from the set-up.
        prefs.deleteAll();
        skins.save();
        Assert.False(prefs.hasKey("FemaleDefault_skin"));
        Assert.False(prefs.hasKey("MaleDefault_skin"));
        // The default of -1 tells a missing key from a stored 0, which matters for the worn flag
        // of FemaleDefault below.
        Assert.Equal(1, prefs.getInt("FemaleNight_skin", -1));
        // Default outfits skip only the owned flag; their worn flag is saved, here as 0 because
        // FemaleNight is worn.
        Assert.Equal(0, prefs.getInt("FemaleDefault_skin_equipped", -1));
        Assert.Equal(1, prefs.getInt("FemaleNight_skin_equipped", -1));
    }

    [Theory]
    [InlineData("MALESAILOR", "MaleSailor")]          // the skeleton skin name, any case
    [InlineData("Skin_Sailor_Female", "FemaleSailor")] // the show name, any case
    [InlineData("nobody", null)]
    public void An_outfit_is_found_by_any_of_its_names_in_any_case(string query, string? found)
    {
        Assert.Equal(found, Skins.GetSkin(query)?.uniqueName);
        // Unlike the rod lookup, a search that finds no outfit returns null without logging an
        // error.
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Adds an axe that is owned from the start and a pickaxe that is not, each with three levels,
    /// so the valid level indexes are 0 to 2. The caller still has to run a frame for the catalogue
    /// to load.
    /// </summary>
    Tools AddTools()
    {
        var tools = new SceneObject("Tools", world.Managers).AddComponent<Tools>();
        foreach (var (name, type, start) in new[] { ("Axe", Types.ToolType.AXE, true), ("Pickaxe", Types.ToolType.PICKAXE, false) })
        {
            var tool = new SceneObject(name, tools.Owner).AddComponent<Tool>();
            tool.type = type;
            tool.startWith = start;
            tool.toolLevel = [new() { damage = 1 }, new() { damage = 2 }, new() { damage = 4 }];
            tools.tools.Add(tool);
        }
        return tools;
    }

    [Fact]
    public void A_new_game_has_both_tools_at_level_0_and_owns_those_it_starts_with()
    {
        var tools = AddTools();
        world.Frame();

        // Each pair holds the level and the owned flag as a number: both tools start at level 0,
        // and only the axe is owned.
        Assert.Equal([(0, 1), (0, 0)], tools.tools.Select(t => (t.level, t.has)));
        Assert.Same(tools.tools[1], Tools.GetTool(Types.ToolType.PICKAXE));
        Assert.Same(tools.tools[0], Tools.GetTool("Axe"));
        Assert.Null(Tools.GetTool("axe")); // the object name, exactly
    }

    [Fact]
    public void Tools_upgrade_to_their_last_level_and_no_further_and_save_by_place()
    {
        var tools = AddTools();
        world.Frame();
        var axe = tools.tools[0];

        // Three upgrades on three levels go from 0 to 1, then to 2, and the last has no effect,
        // because a level of 3 would point past the end of the array.
        axe.Upgrade();
        Assert.False(axe.IsMaxLevel());
        axe.Upgrade();
        axe.Upgrade();
        Assert.True(axe.IsMaxLevel());
        Assert.Equal(2, axe.level);

        tools.save();
        // The key holds the place in the list, so the axe is tools0; reordering the authored tools
        // would give saved levels to the wrong tool.
        Assert.Equal((2, 1), (prefs.getInt("tools0.l=", -1, true), prefs.getInt("tools0.h=", -1, true)));
        Assert.Equal((0, 0), (prefs.getInt("tools1.l=", -1, true), prefs.getInt("tools1.h=", -1, true)));
    }

    [Fact]
    public void A_stored_tool_level_past_the_authored_ones_is_clamped_to_the_last()
    {
        // Index 9 does not exist with three levels, so the pickaxe loads at level 2 and the log
        // names the offending key.
        prefs.set("tools1.l=", 9, forceEdit: true);
        var tools = AddTools();
        world.Frame();

        Assert.Equal(2, tools.tools[1].level);
        Assert.Contains(world.Log.Errors, e => e.Contains("tools1.l="));
    }
}
