/*
 * Shows whether a ladder video was watched by keeping one of two scene objects on; the ladder's
 * refresh calls Watch or Unwatch for each video.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>The watched or unwatched mark of one video of the reward ladder.</summary>
public class WatchedVideoIndicator : Component
{
    public SceneObject? watchedObj;
    public SceneObject? unwatchedObj;

    public bool Watched => watchedObj.Exists() && watchedObj!.ActiveSelf;

    public void Watch()
    {
        if (Watched) return;
        watchedObj.OrNull()?.SetActive(true);
        unwatchedObj.OrNull()?.SetActive(false);
    }

    public void Unwatch()
    {
        // Tests its own object, so two marks that start off still end as unwatched.
        if (unwatchedObj.Exists() && unwatchedObj!.ActiveSelf) return;
        watchedObj.OrNull()?.SetActive(false);
        unwatchedObj.OrNull()?.SetActive(true);
    }
}
