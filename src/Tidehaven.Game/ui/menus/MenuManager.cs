using Tidehaven.Engine;

namespace Tidehaven.Game.UI.Menus;

/// <summary>
/// Keeps, per menu group, the menu shown now, the one before it (for a back step) and the menus waiting to be
/// shown with their payloads. Only menus and buttons placed in a scene drive it. It keeps the instance stored at
/// creation, with no scene search, so it must exist before the first menu.
/// </summary>
public class MenuManager : Component, IReportState
{
    static MenuManager? _instance;

    public static MenuManager? instance => _instance.OrNull();

    /// <summary>Every registered menu, in registration order.</summary>
    [NonSerialized] public List<MenuScreen> menus = new();
    [NonSerialized] public Dictionary<MenuGroup, MenuScreen?> actual = new();
    [NonSerialized] public Dictionary<MenuGroup, MenuScreen?> last = new();
    [NonSerialized] public Dictionary<MenuGroup, List<MenuScreen?>> queue = new();
    [NonSerialized] public Dictionary<MenuGroup, List<MenuData?>> queueData = new();

    protected override void OnCreate() => _instance = this;

    public void addMenu(MenuScreen menu)
    {
        menus.Add(menu);
        if (menu.isDefault) _show(menu, menu.group, null);
        else menu.Owner.SetActive(false);
    }

    public void removeMenu(MenuScreen menu) => menus.Remove(menu);

    public MenuScreen? getMenu(string name) => menus.FirstOrDefault(m => m.Exists() && m.name == name);

    public MenuScreen? getMenu(Type type) => menus.FirstOrDefault(m => m.Exists() && m.GetType() == type);

    /// <summary>Switches a group to a menu at once; with the group <see cref="MenuGroup.None"/> nothing is switched off first.</summary>
    public void setMenu(MenuScreen? m, MenuGroup group, MenuData? data)
    {
        if (group != MenuGroup.None)
        {
            var g = m.Exists() ? m!.group : group;
            foreach (var menu in menus)
                if (menu.Exists() && menu.group == g) _hide(menu);
        }
        _show(m, group, data);
    }

    public void setMenu(MenuScreen m, MenuData? data) => setMenu(m, m.group, data);

    /// <summary>A name that finds no menu does nothing.</summary>
    public void setMenu(string name, MenuData? data)
    {
        if (getMenu(name) is { } m) setMenu(m, data);
    }

    public void setMenu(Type type, MenuData? data)
    {
        if (getMenu(type) is { } m) setMenu(m, data);
    }

    /// <summary>Back to the group's previous menu; without one the group's menus are hidden and none is current.</summary>
    public void backMenu(MenuGroup group) => setMenu(Live(last.GetValueOrDefault(group)), group, null);

    /// <summary>Shows a menu now when its group is free, else queues it behind the current one.</summary>
    public void show(MenuScreen m, MenuData? data)
    {
        var g = m.group;
        bool waiting = queue.TryGetValue(g, out var q) && q.Count > 0;
        if (!waiting && getActual(g) is null)
        {
            _show(m, g, data);
            return;
        }
        Queue(g).Add(m);
        queueData[g].Add(data);
    }

    /// <summary>For the scene's buttons: the menu of that name shown or queued, without a payload.</summary>
    public void show(string name)
    {
        if (getMenu(name) is { } m) show(m, null);
    }

    /// <summary>
    /// Hides the group's current menu and shows the first queued one. With none queued the hidden menu stays the
    /// group's current one, so a later <see cref="show(MenuScreen, MenuData)"/> queues behind it until the next call.
    /// </summary>
    public void hideActual(MenuGroup group)
    {
        if (getActual(group) is { } current) _hide(current);
        if (!queue.TryGetValue(group, out var q) || q.Count == 0) return;
        var next = q[0];
        var data = queueData[group][0];
        q.RemoveAt(0);
        queueData[group].RemoveAt(0);
        _show(Live(next), group, data);
    }

    public MenuScreen? getActual(MenuGroup group) => Live(actual.GetValueOrDefault(group));

    public void _show(MenuScreen? m, MenuGroup group, MenuData? data)
    {
        if (m.Exists())
        {
            m!.data = data;
            m.update();
            m.Owner.SetActive(true);
        }
        last[group] = getActual(group);
        actual[group] = m;
    }

    public void _hide(MenuScreen m) => m.Owner.SetActive(false);

    List<MenuScreen?> Queue(MenuGroup g)
    {
        if (!queue.TryGetValue(g, out var q))
        {
            queue[g] = q = new List<MenuScreen?>();
            queueData[g] = new List<MenuData?>();
        }
        return q;
    }

    // A destroyed menu may still be recorded; it counts as none.
    static MenuScreen? Live(MenuScreen? m) => m.Exists() ? m : null;

    public void Report(IDictionary<string, object?> values)
    {
        values["Main"] = getActual(MenuGroup.Main)?.name;
        values["Overlay"] = getActual(MenuGroup.Overlay)?.name;
        values["queued"] = queue.Values.Sum(q => q.Count);
    }
}
