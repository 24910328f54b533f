using Tidehaven.Engine;

namespace Tidehaven.Game.Persistence;

/// <summary>
/// Base of every component that keeps progress: <see cref="load"/> runs when it starts, <see cref="save"/>
/// whenever the game saves. For now the least the preferences store's saves need: the hooks, the save gate
/// and the save of every persistent component.
/// </summary>
public abstract class SaveLoad : Component
{
    /// <summary>Reads the stored values when the component starts. An override must call load itself.</summary>
    protected override void OnStart() => load();

    /// <summary>Writes the component's keys through the preferences store.</summary>
    public abstract void save();

    /// <summary>Reads the component's keys from the preferences store.</summary>
    public abstract void load();

    public virtual void saveRaw(DataHash data) { }

    /// <summary>
    /// Whether the game is in a state in which a save may run; asked afresh at every call. Closed in the scenes
    /// "Load" and "Logo"; the managers' conditions (loading screen, battle, interior edit screen, cinematic)
    /// join as those managers arrive.
    /// </summary>
    public static bool CanSave()
    {
        var scene = Runtime.Current.ActiveScene.Name;
        if (scene == "Load" || scene == "Logo") return false;
        return true;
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
