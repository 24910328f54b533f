using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI.Feedback;

/// <summary>Plays a registered sound effect on every click of the button on its object.</summary>
public class ButtonSound : Component
{
    public string audioName = "";

    Button? listened;

    protected override void OnStart()
    {
        listened = GetComponent<Button>();
        listened?.onClick.AddListener(PlaySound);
    }

    protected override void OnDestroy() => listened?.onClick.RemoveListener(PlaySound);

    public void PlaySound() => SoundManager.instance.OrNull()?.PlayAudio(audioName, null, false);
}
