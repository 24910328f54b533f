using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.World;

/// <summary>A new game from an empty data folder: the player stands outside, so the camera keeps to the map at once.</summary>
public sealed class NewGameCameraTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    [BootContentFact]
    public void On_a_new_game_the_view_keeps_inside_the_island_bounds_on_foot_before_any_travel()
    {
        world.BootToIsland();
        var player = Player.instance!;
        Assert.Equal(Types.PlayerInternalExternal.EXTERNAL, player.externalInternal);

        var camera = MainCamera.instance!;
        var box = camera.GetBounds()!.WorldBounds;
        box.Extents += new Vector3(10, 10, 10);
        // Far past the island's corner: the view stops at the bounds, it does not follow out to sea.
        player.TeleportPlayer(new Vector3(box.Max.X + 40, player.Owner.Position.Y, box.Max.Z + 40));
        world.Frames(30);

        var cam = Camera.Main!;
        var y = cam.Owner.Position.Y;
        var corner = cam.ViewportToWorld(new Vector3(1, 1, 0));
        Assert.True(corner.X <= box.Max.X + 0.01f, $"the view reaches x {corner.X} past {box.Max.X}");
        Assert.True(corner.Z <= box.Max.Z + 0.01f, $"the view reaches z {corner.Z} past {box.Max.Z}");
        Assert.True(y > 0);
    }
}
