using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI.Menus;

/// <summary>
/// A menu placed in a scene: it registers with the <see cref="MenuManager"/> when created (which must exist by
/// then) and is redrawn from its <see cref="data"/> whenever that is marked dirty.
/// </summary>
public class MenuScreen : Component
{
    public MenuGroup group;
    /// <summary>The menu's name for lookups.</summary>
    public string name = "";
    /// <summary>Shown as soon as it registers.</summary>
    public bool isDefault;
    /// <summary>The payload of the current showing; may be none.</summary>
    [NonSerialized] public MenuData? data;

    protected override void OnCreate()
    {
        if (MenuManager.instance is { } manager) manager.addMenu(this);
        else Log.Error($"MenuScreen: no menu manager exists when '{Owner.Name}' is created; the menu is not registered");
    }

    protected override void OnDestroy() => MenuManager.instance?.removeMenu(this);

    protected override void OnUpdate()
    {
        if (data is not { dirt: true }) return;
        update();
        data.dirt = false;
    }

    /// <summary>Redraws the menu from <see cref="data"/>; for derived menus.</summary>
    public virtual void update() { }

    public void build(MenuData? data)
    {
        this.data = data;
        update();
    }

    // For the scene's buttons.
    public void set() => MenuManager.instance?.setMenu(name, null);

    public void hide() => MenuManager.instance?.hideActual(group);

    public void back() => MenuManager.instance?.backMenu(group);
}
