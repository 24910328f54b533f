using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// Keeps a button that plays a rewarded video usable only while a video is available. Without network
/// reachability the button keeps the state it had, rather than flickering with a service that cannot answer.
/// </summary>
public class VideoButtonController : Component
{
    public Button? button;

    protected override void OnUpdate()
    {
        if (!button.Exists())
        {
            button = GetComponent<Button>();
            return;
        }
        if (PlatformServices.NetworkReachable) button!.interactable = PlatformServices.Adverts.IsRewardedVideoAvailable();
    }
}
