using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Island;

/// <summary>
/// The agriculture screen. For now what the clock and the world read: its screen; farming comes with the island, and
/// until then arriving at a planting spot says that it is coming.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow
    | Blocks.IndoorBounds)]
public class AgricultureManager : ScreenManager<AgricultureManager>
{
    public const string ComingSoonKey = "planting_comming_soon";

    public override void Show() => MsgInfoManager.instance?.Show(Language.get(ComingSoonKey), Types.MsgInfoPos.MIDDLE, false, false);
}
