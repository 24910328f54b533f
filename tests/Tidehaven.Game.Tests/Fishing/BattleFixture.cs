/*
 * Assembles a battle that tests can run without authored content. The constructor adds the
 * managers and catalogues first, then hangs the gauge and both sides on the battle screen, links
 * the sides to each other and runs a frame. A forced fish, a fixed hour and a fixed seed make the
 * battles repeatable. Tests usually call Open to cast and play the opening, SetBars to place the
 * bars, and then push or run frames while reading the bars and the gauge.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>A world with an equipped rod, one fish and the battle screen built from plain parts.</summary>
public sealed class BattleFixture : IDisposable
{
    public readonly GameWorld World = new();
    public readonly Global Global;
    public readonly Rods Rods;
    public readonly Rod Rod;
    public readonly Fishs Fishs;
    public readonly Fish Sardine;
    public readonly AdsManager Ads;
    public readonly EffectAttrs Spells;

    public BattleFixture()
    {
        World.AddSecurePrefs();
        Global = World.AddGlobal();
        // Must match the name given to the fish below; a forced name that no fish bears opens no
        // battle.
        Global.forceFish = "Sardine";
        var clock = new SceneObject("Clock", World.Managers).AddComponent<TimeSystem>();
        // Noon counts as day, which agrees with the fish being marked as a day fish.
        clock.time = 12;
        Ads = new SceneObject("Ads", World.Managers).AddComponent<AdsManager>();
        Rods = new SceneObject("Rods", World.Managers).AddComponent<Rods>();
        Rod = new SceneObject("BambooRod", Rods.Owner).AddComponent<Rod>();
        Rod.uniqueName = "BambooRod";
        // The rod counts as equipped while Rods.actual is 0; a test sets that to 5 to be left
        // without one.
        Rod.id = 0;
        Rod.damage = new DamageBase { minDay = 4, maxDay = 9, minNight = 4, maxNight = 9 };
        Rods.rods.Add(Rod);
        Fishs = new SceneObject("Fishs", World.Managers).AddComponent<Fishs>();
        Sardine = new SceneObject("Sardine", Fishs.Owner).AddComponent<Fish>();
        Sardine.name = "Sardine";
        Sardine.showName = "fishname_sardine";
        Sardine.day = true;
        Sardine.fishSize = new(0.1f, 0.3f);
        Sardine.fishValues = new FishValues { minForce = 2, maxForce = 12, resistence = 10, barSpeed = 1, pullForce = 2, defaultReactionTime = 1 };
        // The second level adds 10 to the fish's own resistence of 10, so level index 0 is fought
        // at 10 and index 1 at 20.
        Sardine.fishLevels = [new FishLevel(), new FishLevel { resistenceNumber = 10 }];
        Fishs.fishs.Add(Sardine);
        Spells = SpellCatalogueFixture.Add(World.Managers);
        Rand.InitState(3);

        var screen = Battle.screen!;
        var gauge = new SceneObject("Gauge", screen).AddComponent<BattleValue>();
        Battle.battleValue = gauge;
        Battle.player = Side("Player", screen, Types.Entity.PLAYER);
        Battle.fish = Side("Fish", screen, Types.Entity.FISH);
        // The cross links need both sides and their bars, so they come after the two Side calls.
        Battle.player.opponentBar = Battle.fish.myBar;
        Battle.fish.opponentBar = Battle.player.myBar;
        Battle.player.opponentEntity = Battle.fish;
        Battle.fish.opponentEntity = Battle.player;
        // Lets the new components start before a test changes their state.
        World.Frame();
    }

    static BattleEntity Side(string name, SceneObject screen, Types.Entity entity)
    {
        var side = new SceneObject(name, screen).AddComponent<BattleEntity>();
        side.entity = entity;
        side.myBar = new SceneObject("Bar", side.Owner).AddComponent<BattleBar>();
        return side;
    }

    public FishCatchManager Battle => World.Battle;
    public BattleBar PlayerBar => Battle.player!.myBar!;
    public BattleBar FishBar => Battle.fish!.myBar!;
    public BattleValue Gauge => Battle.battleValue!;

    /// <summary>Opens a battle and lets the opening play, so the fish pulls.</summary>
    public void Open()
    {
        Battle.StartHunt(Types.FishingArea.RED);
        // Seconds become frames at 60 a second; an opening of 0.5 seconds would run 32. The 2
        // extra frames cover the fraction cut off by the cast and the step past the opening.
        World.Frames((int)(Battle.openingTime * 60) + 2);
    }

    /// <summary>Puts both bars where a push should find them, standing still.</summary>
    public void SetBars(float player, float fish)
    {
        PlayerBar.value = player;
        FishBar.value = fish;
        // A bar left swinging would drift from the value just set as soon as a frame ran.
        PlayerBar.stop();
        FishBar.stop();
    }

    public void Dispose()
    {
        // A battle runs with the time scale at 0, and this static value would otherwise carry over
        // into the next test.
        Time.TimeScale = 1f;
        World.Dispose();
    }
}
