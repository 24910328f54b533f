/*
 * Measures how fast fishing battles run with no screen, by stepping a runtime by hand. Run builds
 * one battle scene, and Fight plays it over and over: StartHunt opens the battle, then each pass
 * advances the manual clock and ticks the runtime until the manager reports it closed. Warm-up and
 * measured battles share the same manager, runtime and clock, so a battle has to be closed before
 * the next one starts. The data folder points at a temporary directory before the runtime exists
 * and is put back once the runtime is disposed.
 */
using System.Diagnostics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Bench;

/// <summary>
/// Fishing battles run headless to their end on a 60 Hz clock, the player pushing whenever the cooldown allows:
/// 10,000 battles after a warm-up, as battles a second of wall time.
/// <c>dotnet run -c Release --project bench/Tidehaven.Bench -- battle</c>
/// </summary>
public static class BattleBench
{
    const int Battles = 10_000;
    const float Frame = 1f / 60f;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    public static void Run()
    {
        Log.Capture();
        var data = Directory.CreateTempSubdirectory("tidehaven-bench-");
        DataFolder.Override(data.FullName);
        var clock = new ManualClock();
        using (var runtime = new Runtime(clock))
        {
            runtime.CreateScene("Battle");
            var battle = Build();
            // One tick before any battle gives the freshly added components a frame to start
            // outside the measurement.
            runtime.Tick();
            // The warm-up draws from this same sequence and lasts by wall time, so the counted
            // battles can begin at a different point of it on each run.
            Rand.InitState(1);
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < WarmUp) Fight(battle, runtime, clock);

            long frames = 0, won = 0, lost = 0, unfinished = 0;
            // Counts the allocations of this thread alone; both readings lie outside the span that
            // the stopwatch times.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Battles; i++)
            {
                frames += Fight(battle, runtime, clock);
                // Fight leaves an empty result for a battle it had to cut off, which lands in the
                // last branch.
                if (battle.result == "won") won++; else if (battle.result == "lost") lost++; else unfinished++;
            }
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"Fishing battles: {Battles:N0} in {watch.Elapsed.TotalSeconds:0.00} s = {Battles / watch.Elapsed.TotalSeconds:N0} battles/s; "
                + $"{frames / (double)Battles:0} frames a battle ({watch.Elapsed.TotalMilliseconds * 1000 / frames:0.00} us a frame), "
                + $"{bytes / (double)frames:0} bytes a frame; {won:N0} won, {lost:N0} lost, {unfinished:N0} cut off");
            runtime.Quit();
        }
        DataFolder.Override(null);
        // Deleting is best effort: a file still held open leaves the directory behind but does not
        // fail a bench that has printed its figures.
        try { data.Delete(true); } catch (IOException) { }
    }

    // One battle from the bite to its close; the frames it took.
    static int Fight(FishCatchManager battle, Runtime runtime, ManualClock clock)
    {
        battle.StartHunt(Types.FishingArea.RED);
        int frames = 0;
        // The limit is 7,200 frames, 120 seconds of game time, so a battle that neither side wins
        // cannot hang the bench.
        while (battle.IsOpen() && frames < 60 * 120)
        {
            // A player who waits for a lead of 1 before pushing.
            var bars = (battle.player!.myBar!, battle.fish!.myBar!);
            // With bars at 3.5 and 2.5 the player pushes; at 3.4 and 2.5 it waits.
            if (!battle.atkCooldown && bars.Item1.value - bars.Item2.value >= 1f) battle.PushFish();
            clock.Advance(Frame);
            runtime.Tick();
            frames++;
        }
        // Closing by hand leaves the shared manager ready for the next StartHunt. The result is
        // cleared after EndHunt, so nothing set while closing counts as a win or a loss.
        if (battle.IsOpen()) { battle.EndHunt(); battle.result = ""; }
        return frames;
    }

    static FishCatchManager Build()
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<SecurePrefs>();
        var global = managers.AddComponent<Global>();
        // Has to match the name of the one fish registered below.
        global.forceFish = "Sardine";
        new SceneObject("Clock", managers).AddComponent<TimeSystem>().time = 12;
        var rods = new SceneObject("Rods", managers).AddComponent<Rods>();
        var rod = new SceneObject("BambooRod", rods.Owner).AddComponent<Rod>();
        rod.damage = new DamageBase { minDay = 5, maxDay = 12, minNight = 5, maxNight = 12 };
        rods.rods.Add(rod);
        var fishs = new SceneObject("Fishs", managers).AddComponent<Fishs>();
        var fish = new SceneObject("Sardine", fishs.Owner).AddComponent<Fish>();
        fish.name = "Sardine";
        fish.day = true;
        fish.fishSize = new(0.1f, 0.3f);
        fish.fishValues = new FishValues
        {
            minForce = 2, maxForce = 7, resistence = 10, barSpeed = 1, pullForce = 1.5f, defaultReactionTime = 2,
            skills = [new FishSkill { effect = Types.Effect.FREEZE, chance = 1, cooldown = 3 }, new FishSkill { effect = Types.Effect.INVERT, chance = 2, cooldown = 5, startSpell = 0.2f, endSpell = 0.8f }],
        };
        fish.fishLevels = [new FishLevel()];
        fishs.fishs.Add(fish);

        var battle = new SceneObject("Battle", managers).AddComponent<FishCatchManager>();
        battle.screen = new SceneObject("Screen", battle.Owner, active: false);
        battle.battleValue = new SceneObject("Gauge", battle.screen).AddComponent<BattleValue>();
        battle.player = Side("Player", battle.screen, Types.Entity.PLAYER);
        battle.fish = Side("Fish", battle.screen, Types.Entity.FISH);
        // The bars are crossed over only here, because each side needs the bar of the other and
        // both must exist first.
        battle.player.opponentBar = battle.fish.myBar;
        battle.fish.opponentBar = battle.player.myBar;
        return battle;
    }

    static BattleEntity Side(string name, SceneObject screen, Types.Entity entity)
    {
        var side = new SceneObject(name, screen).AddComponent<BattleEntity>();
        side.entity = entity;
        side.myBar = new SceneObject("Bar", side.Owner).AddComponent<BattleBar>();
        return side;
    }
}
