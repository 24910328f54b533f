using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// The loading screen. For now what the save gate and the managers that park themselves read: the registered
/// instance (no scene search), the screen object and the objects waiting for the first load.
/// </summary>
public class LoadScreenManager : Component
{
    /// <summary>Set at creation; read without a scene search.</summary>
    public static LoadScreenManager? instance;

    /// <summary>The loading screen's root object, active while it is up.</summary>
    public SceneObject? screen;

    /// <summary>Objects switched off until the end of the load.</summary>
    public List<SceneObject> objectToEnable = new();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
