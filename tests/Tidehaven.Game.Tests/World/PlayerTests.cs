/*
 * Checks the player's stored state and the wallet, item counts and energy around it.
 * PlayerFixture.Start makes the player and runs the frame in which it loads, so saved keys and
 * global settings have to be in place before that call, and values set after it act on a loaded
 * player. Money, gems and counts are then changed through their own methods and compared with
 * their limits. The energy tests run frames at sixty a second, so 70 frames are a little over one
 * second of real time.
 */
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.World.Travel;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Tests.World;

public sealed class PlayerTests : IDisposable
{
    readonly PlayerFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 9_000_040)]
    public void A_new_game_starts_at_its_first_place_with_the_starting_wallet_and_energy(bool testingStuff, int money)
    {
        // Set before Start because the starting wallet is handed out during the load; the testing
        // wallet is the ordinary 40 plus nine million.
        f.global.startingWithTestingStuff = testingStuff;
        var player = f.Start();

        Assert.Equal((money, 5, 100f), (player.money, player.coin, player.curEnergy));
        // The place of the fixture's object tagged as the first-time start, at (-2, 0, 3).
        Assert.Equal((-2f, 3f), (player.Owner.Position.X, player.Owner.Position.Z));
        Assert.Equal(Types.Genre.MALE, player.genre);
        // On the map, so the camera's bounds hold from the first frame.
        Assert.Equal(Types.PlayerInternalExternal.EXTERNAL, player.externalInternal);
    }

    [Theory]
    // A sale at the top keeps the most a wallet holds; a payment beyond the purse leaves it empty, never negative.
    [InlineData(2_147_483_640, 20, 0, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, 0, int.MaxValue)]
    [InlineData(10, 0, 25, 0)]
    [InlineData(100, 5, 30, 75)]
    public void Money_and_gems_add_with_a_ceiling_and_a_floor(int held, int gained, int spent, int left)
    {
        var player = f.Start();
        (player.money, player.coin) = (held, held);

        player.AddMoney(gained);
        player.RemoveMoney(spent);
        // Gems go through Wallet and money through the player's own methods, and both routes must
        // stop at the same bounds. In the first case 2,147,483,640 + 20 would wrap round to a
        // negative number in an int.
        Wallet.Pay(Types.MoneyType.GEM, gained);
        Wallet.Spend(Types.MoneyType.GEM, spent);

        Assert.Equal((left, left), (player.money, player.coin));
        player.save();
        Assert.Equal(left, f.prefs.getInt("money"));
    }

    [Fact]
    public void A_sale_of_many_fish_at_a_high_price_pays_up_to_the_ceiling_and_counts_stop_at_the_most_a_save_holds()
    {
        var player = f.Start();
        f.global.sellFactor = 1f;
        player.money = 1_000;
        // The full price is 100,000 x 1,000,000,000, far beyond an int, so it must not be worked
        // out in one. The result is the number sold, which stays whole even though the pay is cut
        // at the ceiling.
        Assert.Equal(100_000, Wallet.SellHeld(100_000, 100_000, Types.MoneyType.MONEY, 1_000_000_000));
        Assert.Equal(int.MaxValue, player.money);

        var fish = new SceneObject("Fish").AddComponent<Fish>();
        fish.Add(Items.MaxStoredCount);
        fish.Add(5);
        Assert.Equal(Items.MaxStoredCount, fish.quantity);
        var item = new SceneObject("Plank").AddComponent<ItemValues>();
        // One below the limit, so adding 10 has to stop at it rather than pass it; the call
        // without arguments then finds the count full.
        item.addGlobal(Items.MaxStoredCount - 1, false);
        item.addGlobal(10, false);
        item.addGlobal();
        Assert.Equal(Items.MaxStoredCount, item.globalCount);
    }

    [Fact]
    public void A_game_saved_at_the_origin_is_not_a_new_game()
    {
        // The presence of the position keys marks a saved game, not their value, so a stored 0
        // must not be taken for a missing one.
        f.prefs.set("player_pos_x", 0f);
        f.prefs.set("player_pos_z", 0f);
        f.prefs.set("money", 7);
        f.prefs.set("energy", 12f);
        var player = f.Start();

        // No coin key was written, so coins read as 0; the 5 of a new game would show that the
        // save had been missed.
        Assert.Equal((7, 0, 12f), (player.money, player.coin, player.curEnergy));
        Assert.Equal((0f, 0f), (player.Owner.Position.X, player.Owner.Position.Z));
    }

    [Theory]
    [InlineData(Types.Genre.MALE, 0)]
    [InlineData(Types.Genre.FEMALE, 1)]
    public void The_keys_go_out_and_come_back_with_genre_stored_as_0_or_1(Types.Genre genre, int stored)
    {
        var female = new SceneObject("Female", active: false);
        var male = new SceneObject("Male");
        // The two bodies are handed over before the player wakes, so that the load can already
        // switch between them.
        var player = f.Start(p => (p.maleSkeletonMecanimObject, p.femaleSkeletonMecanimObject) = (male, female));
        player.ChangeSex(genre);
        player.TeleportPlayer(new Vector3(2, 0, -1));
        (player.money, player.coin, player.curEnergy, player.playerName) = (11, 3, 42f, "Ana");
        player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
        player.save();

        Assert.Equal(stored, f.prefs.getInt("genre"));
        Assert.Equal((2f, -1f), (f.prefs.getFloat("player_pos_x"), f.prefs.getFloat("player_pos_z")));
        // The map is stored by the scene's name, which is "Game" in this world.
        Assert.Equal(("Game", 11, 3, 42f), (f.prefs.getString("current_map"), f.prefs.getInt("money"), f.prefs.getInt("coin"), f.prefs.getFloat("energy")));

        // Everything saved above is overwritten, the genre with its opposite, so that the values
        // checked next can only have come from the load.
        player.ChangeSex(genre == Types.Genre.MALE ? Types.Genre.FEMALE : Types.Genre.MALE);
        (player.money, player.coin, player.curEnergy, player.playerName) = (0, 0, 0f, "");
        player.load();
        Assert.Equal((genre, 11, 3, 42f, "Ana"), (player.genre, player.money, player.coin, player.curEnergy, player.playerName));
        Assert.Equal(Types.PlayerInternalExternal.EXTERNAL, player.externalInternal);
        Assert.Equal(genre == Types.Genre.FEMALE, female.ActiveSelf);
        Assert.Equal(genre == Types.Genre.MALE, male.ActiveSelf);
    }

    [Fact]
    public void Nothing_is_saved_before_the_player_has_loaded_or_while_the_gate_is_closed()
    {
        var player = f.Start();
        // A running cinematic closes the gate for saving; the player itself has loaded by now.
        f.world.Cinematics.isOnCinematic = true;
        player.money = 99;
        player.save();
        Assert.False(f.prefs.hasKey("money"));
    }

    [Theory]
    [InlineData(0, 130f, 100f)] // above the level-0 maximum
    [InlineData(4, 115f, 115f)] // within the level's maximum once the level is known
    [InlineData(4, 130f, 120f)]
    public void Saved_energy_waits_for_the_level_and_is_held_to_its_maximum(int level, float saved, float expected)
    {
        // A position key makes this a saved game; without one the player would begin with the
        // starting energy and the saved amount would play no part.
        f.prefs.set("player_pos_x", 1f);
        f.prefs.set("energy", saved);
        // Levels exist but report themselves as not loaded, so the player's first frame can't know
        // the maximum yet.
        var levels = f.AddLevels(0, loaded: false);
        var player = f.Start(p => p.energyPerLevel = 5f);
        levels.level = level;
        levels.loaded = true;
        // This frame sees the level and applies the saved energy. The maximum is 100 + 5 a level:
        // at level 4 it is 120, which leaves 115 alone and cuts 130.
        f.world.Frame();
        Assert.Equal(expected, player.curEnergy);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1f, 55f)]
    [InlineData(2f, 55f)] // real time: as fast as at 1
    public void Energy_regenerates_on_real_time_only_at_time_scale_1_or_more(float scale, float expected)
    {
        var player = f.Start(p => (p.energyRegenTime, p.energyRegenAmount) = (1f, 5f));
        player.curEnergy = 50f;
        Engine.Time.TimeScale = scale;
        // Just over a second allows one step of 5. At scale 2 a scaled clock would have counted
        // two and reached 60, so 55 shows that real time is used.
        f.world.Frames(70);
        Assert.Equal(expected, player.curEnergy);
    }

    [Fact]
    public void Energy_comes_back_under_the_world_map_though_it_pauses_the_game()
    {
        var player = f.Start(p => (p.energyRegenTime, p.energyRegenAmount) = (1f, 5f));
        var map = new SceneObject("WorldMap").AddComponent<MapTravelManager>();
        map.screen = new SceneObject("Screen", map.Owner, active: false);
        f.world.Frame();
        player.curEnergy = 0f;
        map.Show();
        // Makes sure the map really stops the game; at this scale regeneration would otherwise be
        // off, as the test above shows at 0.
        Assert.Equal(0f, Engine.Time.TimeScale);
        f.world.Frames(70);
        Assert.Equal(5f, player.curEnergy);
        map.Hide();
    }

    [Fact]
    public void Regeneration_stops_at_the_maximum()
    {
        var player = f.Start(p => (p.energyRegenTime, p.energyRegenAmount) = (0.1f, 5f));
        player.curEnergy = 98f;
        // About a second holds some ten steps of 5, and the first of them alone would take 98 to
        // 103.
        f.world.Frames(60);
        Assert.Equal(100f, player.curEnergy);
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("Tutorial", 3f)]
    [InlineData("Exame VRA", 3f)]
    [InlineData("Harbour", 0f)]
    public void A_decay_never_goes_below_zero_and_is_skipped_while_a_cinematic_locks_energy(string cinematic, float left)
    {
        var player = f.Start();
        player.curEnergy = 3f;
        // The empty name stands for no cinematic at all, so the gate stays open and 3 - 5 ends at
        // 0.
        if (cinematic != "")
        {
            f.world.Cinematics.isOnCinematic = true;
            // The lock goes by the name of the current cinematic: "Tutorial" and "Exame VRA" keep
            // the energy at 3, while "Harbour" runs as a cinematic too but lets it fall.
            f.world.Cinematics.currentCinematic = new SceneObject(cinematic);
        }
        player.DecayEnergy(5f);
        Assert.Equal(left, player.curEnergy);
    }
}
