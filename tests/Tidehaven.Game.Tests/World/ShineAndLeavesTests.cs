/*
 * Checks the fade of a ShinyObject, started directly or through a ShinyController, and the shake,
 * size, tilt and tint that RandomLeaves gives a tree crown. Each test builds its objects in a
 * fresh GameWorld, steps it by frames of 1/60 s and reads the components back. Some tests change
 * the static time scale, so Dispose has to put it back.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.Tests.World;

public sealed class ShineAndLeavesTests : IDisposable
{
    readonly GameWorld world = new();
    readonly Global global;

    public ShineAndLeavesTests() => global = world.AddGlobal();

    public void Dispose()
    {
        // The time scale is static and would outlast this world, slowing or stopping tests that
        // run later.
        Engine.Time.TimeScale = 1f;
        world.Dispose();
    }

    ShinyObject Flash()
    {
        var o = new SceneObject("Flash", active: false);
        var flash = o.AddComponent<ShinyObject>();
        flash.thisRenderer = o.AddComponent<SpriteRenderer>();
        // The three channels differ, so a fade that touched more than alpha would show.
        flash.thisRenderer.color = new Color(1, 0.5f, 0.25f);
        new SceneObject("Tree").AddComponent<ShinyController>().shinyObjects = [flash];
        return flash;
    }

    [Fact]
    public void A_flash_fades_over_one_over_its_speed_in_game_time_then_switches_off_and_a_new_one_restarts_opaque()
    {
        var flash = Flash();
        world.Runtime.FindAll<ShinyController>().Single().Shiny(4f); // 0.25 s
        world.Frames(6);                                              // 0.1 s
        // After 0.1 s at speed 4 the alpha has lost 0.1 * 4, leaving 0.6.
        Assert.Equal(0.6f, flash.thisRenderer!.color.A, 0.02f);
        Assert.Equal((1f, 0.5f, 0.25f), (flash.thisRenderer.color.R, flash.thisRenderer.color.G, flash.thisRenderer.color.B));

        flash.Shiny(4f);
        Assert.Equal(1f, flash.thisRenderer.color.A);
        // Sixteen frames are about 0.267 s, just past the 0.25 s that the restarted fade needs.
        world.Frames(16);
        Assert.False(flash.shiny);
        Assert.False(flash.Owner.ActiveSelf);
    }

    [Fact]
    public void A_flash_holds_while_the_game_time_is_stopped()
    {
        var flash = Flash();
        world.Runtime.FindAll<ShinyController>().Single().Shiny(2f);
        Engine.Time.TimeScale = 0f;
        // One second is twice the length of a fade at speed 2, so a fade on real time would have
        // ended by now.
        world.Frames(60);
        Assert.True(flash.shiny);
        Assert.Equal(1f, flash.thisRenderer!.color.A);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // real time: a paused battle does not keep the crown shaking
    public void A_shaken_crown_settles_back_to_its_normal_sway_in_about_half_a_second(float timeScale)
    {
        var leaves = new SceneObject("Crown").AddComponent<RandomLeaves>();
        world.Frame();
        Engine.Time.TimeScale = timeScale;
        leaves.SetSpeed(ProgressiveAction.ChopLeavesSpeed);
        world.Frames(27); // 0.45 s
        Assert.True(leaves.Speed > 1f);
        world.Frames(3);
        // Thirty frames make 0.5 s. The exact 1 shows that the speed lands on its normal value
        // instead of only nearing it.
        Assert.Equal(1f, leaves.Speed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaves_vary_in_size_and_tilt_and_take_the_season_tint_only_when_asked(bool bySeason)
    {
        var crown = new SceneObject("Crown", active: false);
        var leaves = crown.AddComponent<RandomLeaves>();
        var authored = new Color(0.2f, 0.6f, 0.2f);
        leaves.sprites = Enumerable.Range(0, 8).Select(i =>
        {
            var r = new SceneObject("Leaf" + i, crown).AddComponent<SpriteRenderer>();
            r.color = authored;
            return r;
        }).ToArray();
        // Set while the crown is still inactive, so sprites and flag are in place when SetActive
        // wakes the component.
        leaves.affectedBySeason = bySeason;
        crown.SetActive(true);
        world.Frame();

        var expected = bySeason ? global.getSeasonColor() : authored;
        Assert.All(leaves.sprites, l =>
        {
            Assert.Equal(expected, l.color);
            Assert.InRange(l.Owner.LocalScale.X, 1f, 1.4f);
            Assert.Equal(l.Owner.LocalScale.X, l.Owner.LocalScale.Z);
            // Angles read back between 0 and 360, so a tilt of -20 appears as 340; the extra 0.01
            // absorbs rounding.
            float z = l.Owner.LocalEulerAngles.Z;
            Assert.True(z <= 20.01f || z >= 339.99f, $"tilt {z}");
        });
        // The range check would also pass if the leaves shared one size, so this asks for at least
        // two sizes among the eight.
        Assert.True(leaves.sprites.Select(l => l.Owner.LocalScale.X).Distinct().Count() > 1);
    }
}
