using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>The full-screen overlay from the moment an advert is asked for until it is over: nothing behind it takes a tap.</summary>
[ScreenRole(Blocks.Walking | Blocks.LevelUp | Blocks.Panels)]
public class LoadingAdScreenManager : ScreenManager<LoadingAdScreenManager>
{
}
