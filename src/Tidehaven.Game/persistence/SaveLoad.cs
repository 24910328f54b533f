using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Persistence;

/// <summary>
/// Base of every component that keeps progress: <see cref="load"/> runs when it starts, <see cref="save"/>
/// whenever the game saves. It also owns the save gate and the saves of every persistent component at once.
/// </summary>
public abstract class SaveLoad : Component
{
    public float lastSave;
    [NonSerialized] string? _uid;
    /// <summary>The 64-bit date value behind <see cref="uid"/>.</summary>
    [NonSerialized] public long lastTime;
    /// <summary>Passed as forceEdit by the key helpers.</summary>
    public bool forceMain;

    /// <summary>This component's identifier, made from the clock at its first read; never the same twice.</summary>
    public string uid
    {
        get
        {
            if (_uid is null)
            {
                long now;
                do now = DateTime.Now.ToBinary(); while (now == lastTime);
                lastTime = now;
                _uid = now.ToString(CultureInfo.InvariantCulture);
            }
            return _uid;
        }
        set => _uid = value;
    }

    // Key helpers: the name prefixed with uid. The game's components call the store with literal keys instead.
    public void set(string name, int value) => SecurePrefs.instance?.set(uid + name, value, forceMain);
    public void set(string name, float value) => SecurePrefs.instance?.set(uid + name, value, forceMain);
    public void set(string name, string value) => SecurePrefs.instance?.set(uid + name, value, forceMain);
    public void set(string name, DateTime value) =>
        SecurePrefs.instance?.set(uid + name, value.ToBinary().ToString(CultureInfo.InvariantCulture), forceMain);
    public int getInt(string name, int value = 0) => SecurePrefs.instance?.getInt(uid + name, value, forceMain) ?? value;
    public float getFloat(string name, float value = 0) => SecurePrefs.instance?.getFloat(uid + name, value, forceMain) ?? value;
    public string getString(string name, string value = "") => SecurePrefs.instance?.getString(uid + name, value, forceMain) ?? value;

    /// <summary>Reads the stored values when the component starts. An override must call load itself.</summary>
    protected override void OnStart()
    {
        using (Log.Collapse()) load();
    }

    /// <summary>Writes the component's keys through the preferences store.</summary>
    public abstract void save();

    /// <summary>Reads the component's keys from the preferences store.</summary>
    public abstract void load();

    public virtual void saveRaw(DataHash data) { }

    /// <summary>
    /// Whether the game is in a state in which a save may run; asked afresh at every call. Closed in the scenes
    /// "Load" and "Logo", and while the screen roster holds saving: on the loading screen, in a battle, with a
    /// panel of the interior edit screen open or while a cinematic runs, and while any of those four managers is
    /// missing.
    /// </summary>
    public static bool CanSave()
    {
        var scene = Runtime.Current.ActiveScene.Name;
        if (scene == "Load" || scene == "Logo") return false;
        return !ScreenRoster.Blocked(Blocks.Saving);
    }

    /// <summary>
    /// For whatever is about to close the gate (a battle, a screen that holds it closed): saves everything now, while
    /// it is open, so a quit, a focus loss or a crash behind the closed gate keeps what was done before it.
    /// </summary>
    public static void saveBeforeGateCloses()
    {
        if (CanSave()) SecurePrefs.instance?.saveNow();
    }

    /// <summary>Every persistent component on the active objects of the loaded scenes, in search order.</summary>
    internal static List<SaveLoad> collect() => Runtime.Current.FindAll<SaveLoad>();

    /// <summary>Calls save on every persistent component at once.</summary>
    public static void saveAll()
    {
        foreach (var component in collect()) saveOne(component);
    }

    /// <summary>Calls load on every persistent component at once.</summary>
    public static void reloadAll()
    {
        foreach (var component in collect())
        {
            try { component.load(); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in load of '{component.Name}' ({component.GetType().Name})"); }
        }
    }

    /// <summary>
    /// Saves one component; a fault in its save is logged and stops only that component, so the others are
    /// still saved and the store is still flushed.
    /// </summary>
    internal static void saveOne(SaveLoad component)
    {
        if (!component.Exists()) return;
        try { component.save(); }
        catch (Exception ex) { Log.Exception(ex, $"Exception in save of '{component.Name}' ({component.GetType().Name})"); }
    }
}
