using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// Leads from one start-up scene to the next ("Boot" to "Logo", "Logo" to "Load"): loads the named scene after some
/// seconds of real time. The loading screen's first load, started at boot, replaces whatever is shown then.
/// </summary>
public sealed class LoadSceneAfter : Component
{
    public string sceneName = "";
    /// <summary>Real seconds after the start; 0 is the next frame.</summary>
    public float seconds;

    protected override void OnStart() => After(seconds, Load, realTime: true);

    void Load()
    {
        // A load already on its way (the loading screen's) must not be overtaken by this one.
        if (Runtime.Current.System<SceneLoading>().PendingCount > 0) return;
        SceneManager.LoadSceneAsync(sceneName);
    }
}
