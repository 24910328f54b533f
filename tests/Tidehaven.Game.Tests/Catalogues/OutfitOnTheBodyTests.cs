/*
 * Follows an outfit from the saved flags through the catalogue to the skin that a body's Character
 * draws. The constructor fills the catalogue; a test then writes its saved values, runs two frames
 * so the catalogue loads them, and only then calls MakePlayer, which runs two more. That order
 * matters, because the player takes its outfit from flags the catalogue has already read. The
 * assertions compare three things that must agree: the worn flags, the player's current skin and
 * the name of the skin drawn.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Catalogues;

/// <summary>
/// The outfit worn drawn on the body: a player with a male and a female body, each a drawn character that knows
/// its default and sailor skins and carries its own pickup sphere, made after the outfit catalogue has loaded (as
/// the loading screen makes it after the boot scene's catalogues).
/// </summary>
public sealed class OutfitOnTheBodyTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly Skins skins;

    public OutfitOnTheBodyTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        skins = new SceneObject("Skins", world.Managers).AddComponent<Skins>();
        Add("MaleDefault", "skin_male_default", Types.Genre.MALE, "male_default", true);
        Add("MaleSailor", "skin_sailor_male", Types.Genre.MALE, "male_sailor");
        // This entry is owned and worn in one test to reach the case where the catalogue knows an
        // outfit but the body's character data does not.
        Add("MalePirate", "skin_pirate_male", Types.Genre.MALE, "male_pirate"); // a skin the body does not have
        Add("FemaleDefault", "skin_female_default", Types.Genre.FEMALE, "female_default", true);
        Add("FemaleSailor", "skin_sailor_female", Types.Genre.FEMALE, "female_sailor");
    }

    public void Dispose() => world.Dispose();

    void Add(string uniqueName, string showName, Types.Genre genre, string skinName, bool isDefault = false)
    {
        var skin = new SceneObject(uniqueName, skins.Owner).AddComponent<Skin>();
        (skin.uniqueName, skin.showName, skin.genre, skin.skinName, skin.defaultEquipped, skin.hasSkin) = (uniqueName, showName, genre, skinName, isDefault, isDefault);
        skins.skins.Add(skin);
    }

    /// <summary>
    /// Single throws when a name is missing or doubled, so a mistake in the set-up fails here
    /// instead of giving a misleading comparison.
    /// </summary>
    Skin Skin(string uniqueName) => skins.skins.Single(s => s.uniqueName == uniqueName);

    /// <summary>
    /// Builds both bodies under one player, then runs two frames so the player has loaded before a
    /// test looks at it. The saved values and the catalogue must be ready before the call.
    /// </summary>
    Player MakePlayer()
    {
        var o = new SceneObject("Player");
        var player = o.AddComponent<Player>();
        foreach (var genre in new[] { "male", "female" })
        {
            // Only the male body starts active, so a female player in the store also shows that
            // loading switches to the other body.
            var body = new SceneObject(genre, o, active: genre == "male");
            var character = body.AddComponent<Character>();
            // The data lists just the default and sailor skins of the body's own genre, which is
            // why a pirate outfit has nothing to draw.
            character.data = new CharacterData
            {
                defaultSkin = genre + "_default",
                skins = { new CharacterSkin { name = genre + "_default" }, new CharacterSkin { name = genre + "_sailor" } },
            };
            var sphere = new SceneObject("DropCheck", body).AddComponent<DropCheck>();
            // One object serves as both skeleton and renderer of a body, so switching the skeleton
            // on or off also decides whether its renderer is active.
            if (genre == "male") (player.maleSkeletonMecanimObject, player.maleRenderer, player.maleDropChecker) = (body, body, sphere.Owner);
            else (player.femaleSkeletonMecanimObject, player.femaleRenderer, player.femaleDropChecker) = (body, body, sphere.Owner);
        }
        world.Frames(2);
        return player;
    }

    // Stored: an owned, worn outfit per body (or none). Then: what each body wears once loaded.
    [Theory]
    [InlineData(0, "", "MaleDefault", "male_default")]
    [InlineData(0, "MaleSailor", "MaleSailor", "male_sailor")]
    [InlineData(1, "MaleSailor", "FemaleDefault", "female_default")]
    [InlineData(1, "FemaleSailor", "FemaleSailor", "female_sailor")]
    public void The_stored_outfit_of_the_body_is_drawn_on_it_after_a_restart(int genre, string stored, string worn, string drawn)
    {
        prefs.set("genre", genre);
        prefs.set("player_pos_x", 1f);
        if (stored != "")
        {
            // An outfit has two separate flags, owned and worn, and both are stored because the
            // case describes an outfit that was bought and then put on.
            prefs.set(stored + "_skin", 1);
            prefs.set(stored + "_skin_equipped", 1);
        }
        world.Frames(2);

        var player = MakePlayer();

        // With genre 1 and MaleSailor stored, the female body must wear FemaleDefault: an outfit
        // worn by the other body does not count for this one.
        Assert.Same(Skin(worn), player.currentSkin);
        Assert.Equal(drawn, player.renderer!.Skin);
        // The count is limited to the player's own genre, since an outfit of the other body may be
        // flagged as worn at the same time.
        Assert.Single(skins.skins, s => s.equipped && s.genre == player.genre);
    }

    [Fact]
    public void SetSkin_moves_the_worn_flag_and_ChangeSex_swaps_body_sphere_and_outfit_to_the_new_bodys_default()
    {
        world.Frames(2);
        var player = MakePlayer();
        player.SetSkin(Skin("MaleSailor"));
        // Putting on the sailor outfit must also clear the flag of the default, or two male
        // outfits would count as worn.
        Assert.Equal(("male_sailor", false), (player.renderer!.Skin, Skin("MaleDefault").equipped));

        player.ChangeSex(Types.Genre.FEMALE);

        Assert.Equal(Types.Genre.FEMALE, player.genre);
        Assert.Same(player.femaleRenderer!.GetComponent<Character>(), player.renderer);
        Assert.Same(player.femaleDropChecker!.GetComponent<DropCheck>(), player.dropCheck);
        // The static instance has to follow the body change too, otherwise code that reads it
        // would still use the sphere of the body just switched off.
        Assert.Same(player.dropCheck, DropCheck.instance);
        Assert.Equal((false, true), (player.maleSkeletonMecanimObject!.ActiveSelf, player.femaleSkeletonMecanimObject!.ActiveSelf));
        Assert.Same(Skin("FemaleDefault"), player.currentSkin);
        Assert.Equal("female_default", player.renderer.Skin);
        // Every default is flagged worn, of both bodies; the other outfits are not.
        Assert.Equal(["MaleDefault", "FemaleDefault"], skins.skins.Where(s => s.equipped).Select(s => s.uniqueName));
    }

    [Fact]
    public void An_outfit_the_body_cannot_draw_puts_on_the_default_logged_and_the_rest_of_the_progress_stays()
    {
        prefs.set("player_pos_x", 1f);
        prefs.set("money", 120);
        prefs.set("MalePirate_skin", 1);
        prefs.set("MalePirate_skin_equipped", 1);
        world.Frames(2);

        var player = MakePlayer();

        Assert.Same(Skin("MaleDefault"), player.currentSkin);
        Assert.Equal("male_default", player.renderer!.Skin);
        // Falling back changes only what is worn: the pirate outfit stays owned, and the stored
        // money of 120 still loads.
        Assert.True(Skin("MalePirate").hasSkin);
        Assert.Equal(120, player.money);
        Assert.Contains(world.Log.Errors, e => e.Contains("MalePirate") && e.Contains("male_pirate"));
    }
}
