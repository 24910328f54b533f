using Tidehaven.Engine;

namespace Tidehaven.Game.World.Travel;

/// <summary>The HUD's world-map button: the map's manager lives with the boot scene's managers, out of the HUD's reach.</summary>
public class WorldMapButton : Component
{
    public void Toogle() => MapTravelManager.instance?.Toogle();
}
