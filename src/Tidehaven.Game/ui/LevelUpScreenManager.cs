using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The level-up panel. For now what the clock reads: its screen.</summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp)]
public class LevelUpScreenManager : ScreenManager<LevelUpScreenManager>
{
    /// <summary>Set while the panel plays its closing animation.</summary>
    [NonSerialized] public bool hiding;
}
