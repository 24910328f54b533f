/*
 * Plays tool swings, the falls of trees and rocks and the rod animations on the booted island
 * instead of on hand-built objects. Each test calls Boot() first, because the player, the spawn
 * manager, the tools and the rods are looked up through static members after it. The tests then
 * act on the first matching object and step frames to see the animation and its result.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;
using Tidehaven.Game.World.Players;
using ActionType = Tidehaven.Game.Core.Types.ActionType;

namespace Tidehaven.Game.Tests.World;

/// <summary>The authored swings of each tool level and the falls of the trees and rocks, on the island.</summary>
public sealed class SwingAndFallTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    void Boot() => world.BootToIsland();

    /// <summary>
    /// Takes whichever action of the kind comes first, and throws, failing the test, when the
    /// island has none.
    /// </summary>
    ProgressiveAction First(ActionType kind) => world.Runtime.FindAll<ProgressiveAction>().First(a => a.type == kind);

    /// <summary>
    /// Levels count from 0 and swing names from 1, so level 3 expects UseAxe_4.
    /// </summary>
    [BootContentTheory]
    [InlineData(ActionType.CHOP, Types.ToolType.AXE, 0, "UseAxe_1")]
    [InlineData(ActionType.CHOP, Types.ToolType.AXE, 3, "UseAxe_4")]
    [InlineData(ActionType.MINE, Types.ToolType.PICKAXE, 1, "UsePickaxe_2")]
    [InlineData(ActionType.MINE, Types.ToolType.PICKAXE, 2, "UsePickaxe_3")]
    public void The_swing_is_the_one_of_the_tools_level_and_lands_its_hits(ActionType kind, Types.ToolType tool, int level, string swing)
    {
        Boot();
        // Must come before PrepareForAction, since the swing is chosen by the tool's level.
        Tools.GetTool(tool)!.level = level;
        var target = First(kind);
        var player = Player.instance!;
        player.AddAction(target);
        int before = target.currentResistence;

        player.PrepareForAction(target);
        target.doing = true;
        world.Frames(2);
        Assert.True(player.playerAnim!.IsInState(swing), player.playerAnim.GetCurrentStateName());
        // About 0.67 s more, within which the swing has to land at least one hit.
        world.Frames(40);
        Assert.True(target.currentResistence < before, "the swing's event landed no hit");
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("could not be found"));
    }

    [BootContentTheory]
    [InlineData(ActionType.CHOP, 0.9f)]
    [InlineData(ActionType.MINE, 0.6f)]
    public void A_used_up_tree_or_rock_plays_its_fall_before_its_remains_show(ActionType kind, float fall)
    {
        Boot();
        var target = First(kind);
        // Fetched before the fall, because the target is gone by the time the remains are checked.
        var remains = target.destroyedSprite!;
        var spots = ItemSpawnManager.instance!;

        target.DestroyObject();
        // Stops about six frames short of the end: a fall of 0.9 s is checked after 48 frames. The
        // ten frames further down then run about four past it.
        world.Frames((int)(fall * 60) - 6);
        Assert.True(target.Exists());
        Assert.False(remains.ActiveSelf);
        var state = new Dictionary<string, object?>();
        target.Report(state);
        Assert.Equal(true, state["falling"]);

        world.Frames(10);
        Assert.False(target.Exists());
        Assert.True(remains.ActiveSelf);
        Assert.Equal(1, spots.fallsPlayed);
    }

    [BootContentFact]
    public void Every_rod_has_its_cast_on_the_body_and_the_line_leaves_from_the_rods_tip()
    {
        Boot();
        var player = Player.instance!;
        foreach (var rod in Rods.instance!.rods)
            Assert.True(player.playerAnim!.HasState(rod.animationName + "_Fish_GetRod"), rod.animationName);
        player.anim!.SetAnimation(0, "fishing", true);
        world.Frames(2);
        var tip = player.GetRodBonePos();
        Assert.Equal(player.anim.GetBonePosition(Player.RodTipBone), tip);
        // The equality above would also hold if both lookups fell back to the player's own
        // position, so the tip must lie clearly away from it.
        Assert.True(System.Numerics.Vector3.Distance(tip, player.Owner.Position) > 0.3f, "the tip sits on the player's feet");
    }
}
