using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The HUD. For now its two screen objects and their switches; the HUD's contents come with the screens.</summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
public class MainScreenManager : ScreenManager<MainScreenManager>
{
    /// <summary>The always-on part of the HUD.</summary>
    public SceneObject? importantScreen;

    public void ShowImportantScreen() => importantScreen.OrNull()?.SetActive(true);
    public void HideImportantScreen() => importantScreen.OrNull()?.SetActive(false);
}
