using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The HUD. For now its two screen objects and their switches; the HUD's contents come with the screens.</summary>
public class MainScreenManager : Component
{
    static MainScreenManager? _instance;

    /// <summary>The registered HUD, else the first active one.</summary>
    public static MainScreenManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    public SceneObject? screen;
    /// <summary>The always-on part of the HUD.</summary>
    public SceneObject? importantScreen;

    protected override void OnCreate() => _instance = this;

    public void Show() => screen.OrNull()?.SetActive(true);
    public void Hide() => screen.OrNull()?.SetActive(false);
    public void ShowImportantScreen() => importantScreen.OrNull()?.SetActive(true);
    public void HideImportantScreen() => importantScreen.OrNull()?.SetActive(false);
}
