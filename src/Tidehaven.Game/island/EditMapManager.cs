using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The island edit screen. For now what the clock, the camera and the fades read: its screen.</summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
[ScreenRole(Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow)]
public class EditMapManager : ScreenManager<EditMapManager>
{
    /// <summary>Rebuilds the palette's cards from the owned counts; the palette comes with the edit screen.</summary>
    public void BuildItems(bool resetPosition) { }
}
