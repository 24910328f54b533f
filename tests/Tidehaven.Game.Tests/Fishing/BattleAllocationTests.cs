using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Fishing;

/// <summary>The frames of a fight on the repository's content allocate nothing once the game has played a few.</summary>
public sealed class BattleAllocationTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        world.Dispose();
    }

    sealed class Fight
    {
        public int steadyFrames, pushes, casts, allocatingFrames;
        public long bytes;
    }

    // One fight with the harbour's boss, the player pushing every second and a half as the window's button does;
    // the frames between the opening and the end are counted, each with the UI's draw list built as the window builds it.
    Fight Play(FishCatchManager battle)
    {
        var fight = new Fight();
        battle.StartHunt(Types.FishingArea.LIGHTBLUE);
        for (int frame = 0; battle.IsOpen() && frame < 60 * 120; frame++)
        {
            bool steady = battle.PlayingStep == "";
            int effects = battle.inBattleSpells.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (steady && !battle.atkCooldown && frame % 90 == 0)
            {
                battle.weaponButton!.onClick.Invoke();
                fight.pushes++;
            }
            world.Frame();
            if (world.Runtime.TryGetSystem<UiSystem>(out var ui)) ui.FrameDrawList();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (battle.inBattleSpells.Count > effects) fight.casts++;
            // The end's frame clears the fight and plays its step; the steady frames are the ones between.
            if (!steady || battle.PlayingStep != "" || !battle.IsOpen()) continue;
            fight.steadyFrames++;
            fight.bytes += bytes;
            if (bytes > 0) fight.allocatingFrames++;
        }
        world.Frames(120);
        return fight;
    }

    [BootContentFact]
    public void A_fight_with_pushes_and_the_fishs_casts_allocates_nothing_in_its_steady_frames()
    {
        world.BootToIsland();
        Rand.InitState(40);
        Global.instance!.forceFish = "OldWhiskers";
        var battle = FishCatchManager.instance!;
        // The first fights fill what is kept for the next: the effect and cooldown records, the damage numbers, the
        // push's sound, the texts each label remembers.
        for (int i = 0; i < 10; i++) Play(battle);

        var fight = Play(battle);

        Assert.True(fight.steadyFrames > 600, $"{fight.steadyFrames} steady frames");
        Assert.True(fight.pushes >= 10 && fight.casts >= 5, $"{fight.pushes} pushes, {fight.casts} casts");
        Assert.True(fight.bytes == 0, $"{fight.bytes} B in {fight.allocatingFrames} of {fight.steadyFrames} steady frames");
    }
}
