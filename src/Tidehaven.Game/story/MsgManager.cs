using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The NPC dialogue box. For now what the clock reads: its screen; dialogue comes with the story.</summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels)]
public class MsgManager : ScreenManager<MsgManager>
{
    /// <summary>The end of the box's closing.</summary>
    public void HideTotal() => screen.OrNull()?.SetActive(false);
}
