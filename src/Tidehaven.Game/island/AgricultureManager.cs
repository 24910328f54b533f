using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The agriculture screen. For now what the clock and the world read: its screen; farming comes with the island.</summary>
public class AgricultureManager : ScreenManager<AgricultureManager>
{
}
