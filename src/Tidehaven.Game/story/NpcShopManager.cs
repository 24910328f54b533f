using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The NPC shop. For now the least its closing animation needs: its screen.</summary>
[ScreenRole]
public class NpcShopManager : ScreenManager<NpcShopManager>
{
}
