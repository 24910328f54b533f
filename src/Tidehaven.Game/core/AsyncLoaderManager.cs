using System.Collections;
using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// Builds a scene's heavier content one template a frame after the scene has started, so that its start does not
/// build everything in one frame. The <see cref="AsyncLoader"/>s of the scene register here when they start.
/// </summary>
public class AsyncLoaderManager : Component
{
    static AsyncLoaderManager? _instance;

    /// <summary>Never registers itself: the first active one the scene search finds.</summary>
    public static AsyncLoaderManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    [NonSerialized] public List<AsyncLoader> asyncs = new();
    /// <summary>The next loader to build; never reset, so a loader registered after the run has ended is not built.</summary>
    [NonSerialized] public int index;

    /// <summary>Seconds of game time after the start before the first template is built.</summary>
    public const float StartDelay = 1f;

    protected override void OnStart() => StartRoutine(Loading());

    IEnumerator Loading()
    {
        yield return new WaitSeconds(StartDelay);
        while (index < asyncs.Count)
        {
            asyncs[index].Load();
            index++;
            yield return null;
        }
    }
}
