using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The agriculture screen. For now what the clock and the world read: its screen; farming comes with the island.</summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow
    | Blocks.IndoorBounds)]
public class AgricultureManager : ScreenManager<AgricultureManager>
{
}
