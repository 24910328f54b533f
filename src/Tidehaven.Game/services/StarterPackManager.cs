using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>The starter-pack offer. For now what the clock reads: its screen.</summary>
[ScreenRole(Blocks.Time | Blocks.SubCanvas | Blocks.Panels)]
public class StarterPackManager : ScreenManager<StarterPackManager>
{
}
