using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>Sits in playable scenes: a scene started without the boot scene loads the boot scene instead.</summary>
public sealed class StartManager : Component
{
    protected override void OnStart()
    {
        if (Global.instance is null) SceneManager.LoadSceneAsync(0);
    }
}
