using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The avatar panel. For now what the clock reads: its screen.</summary>
public class AvatarScreenManager : ScreenManager<AvatarScreenManager>
{
}
