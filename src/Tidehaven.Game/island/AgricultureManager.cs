using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Island;

/// <summary>
/// The agriculture screen. For now what the clock, the world and the plots read: its screen, the plots and the plant
/// being moved; until the screen comes, arriving at a planting spot says that planting is coming.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow
    | Blocks.IndoorBounds)]
public class AgricultureManager : ScreenManager<AgricultureManager>
{
    public const string ComingSoonKey = "planting_comming_soon";

    public override void Show() => MsgInfoManager.instance?.Show(Language.get(ComingSoonKey), Types.MsgInfoPos.MIDDLE, false, false);

    /// <summary>Every plot of the scene; each joins when it starts and leaves when destroyed.</summary>
    [NonSerialized] public List<PlantController> allPlantControllers = new();
    /// <summary>The plant being carried to another plot; every plant's growth waits meanwhile.</summary>
    [NonSerialized] public SceneObject? tryToMovePlant;

    /// <summary>Shows the plot's water slider; the sliders come with the screen.</summary>
    public void ShowPlantUI(PlantController plot) { }
}
