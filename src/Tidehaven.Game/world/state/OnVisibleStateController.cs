using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.World.State;

/// <summary>
/// Follows its own renderer's visibility on screen: NONE shows <see cref="target"/> while visible and hides it
/// once not; WATER_AREA_EFFECT switches <see cref="waterAreaEffect"/> on and off the same way; LIGHT does nothing.
/// Started under the loading screen, it waits switched off until the load is done.
/// </summary>
public class OnVisibleStateController : Component
{
    public Types.VisibleObject type;
    public SceneObject? target;
    public WaterAreaEffectController? waterAreaEffect;

    protected override void OnStart()
    {
        if (Global.instance is not { isInLoadScreen: true }) return;
        if (!LoadScreenManager.objectToEnable.Contains(Owner)) LoadScreenManager.objectToEnable.Add(Owner);
        Owner.SetActive(false);
    }

    protected override void OnBecameVisible() => Switch(true);

    protected override void OnBecameInvisible() => Switch(false);

    void Switch(bool visible)
    {
        switch (type)
        {
            case Types.VisibleObject.NONE:
                if (target.Exists()) target!.SetActive(visible);
                break;
            case Types.VisibleObject.WATER_AREA_EFFECT:
                if (waterAreaEffect.Exists()) waterAreaEffect!.Enabled = visible;
                break;
        }
    }
}
