using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Story;

/// <summary>The quest log. For now the least the fades and the animation events need: its screen, opened and closed.</summary>
public class QuestLogManager : Component
{
    static QuestLogManager? _instance;

    public static QuestLogManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The screen's root object, active while it is open.</summary>
    public SceneObject? screen;

    protected override void OnCreate() => _instance = this;

    public bool IsOpen() => Singleton.IsOpen(screen);
    public void Show() => screen.OrNull()?.SetActive(true);
    public void Hide() => screen.OrNull()?.SetActive(false);
}
