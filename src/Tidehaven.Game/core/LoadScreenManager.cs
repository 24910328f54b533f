using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>
/// The loading screen. For now what the save gate and the managers that park themselves read (the registered
/// instance, no scene search; the screen; the objects waiting for the first load), and the first load itself:
/// when it starts it loads the playable scene named by <see cref="Global.levelToLoad"/>.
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

    protected override void OnStart()
    {
        var level = Global.instance?.levelToLoad;
        if (string.IsNullOrEmpty(level)) return;
        if (SceneManager.LoadSceneAsync(level) is { } load)
            load.Completed += _ =>
            {
                foreach (var o in objectToEnable) if (o.Exists()) o.SetActive(true);
                objectToEnable.Clear();
            };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
