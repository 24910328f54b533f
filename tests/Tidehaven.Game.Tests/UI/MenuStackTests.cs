/*
 * Exercises MenuManager with menus that count their redraws. Menu() creates a menu that registers
 * itself when its object is activated; the tests then change what a group shows through show,
 * setMenu, hideActual and backMenu. show() waits behind the group's current menu, while setMenu()
 * replaces it at once and remembers it for backMenu(). The manager is created in the constructor,
 * before any menu, so that there is something to register with.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI.Menus;

namespace Tidehaven.Game.Tests.UI;

/// <summary>The menu stack: groups with a current menu, the one before it and a queue.</summary>
public sealed class MenuStackTests : IDisposable
{
    readonly GameWorld world = new();
    readonly MenuManager manager;

    public MenuStackTests() => manager = new SceneObject("Menus").AddComponent<MenuManager>();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts calls to update(), the redraw hook, and draws nothing.
    /// </summary>
    sealed class CountingMenu : MenuScreen
    {
        public int redraws;

        public override void update() => redraws++;
    }

    CountingMenu Menu(string name, bool isDefault = false, MenuGroup group = MenuGroup.Main)
    {
        // Created inactive so that name, default flag and group are set before activation
        // registers the menu. Registered with an unset group or flag, it would be filed or shown
        // wrongly.
        var owner = new SceneObject(name, active: false);
        var menu = owner.AddComponent<CountingMenu>();
        (menu.name, menu.isDefault, menu.group) = (name, isDefault, group);
        owner.SetActive(true); // registers
        return menu;
    }

    static bool Shown(MenuScreen m) => m.Owner.ActiveSelf;

    [Fact]
    public void Two_default_menus_of_a_group_are_both_shown_the_second_current_and_the_first_last()
    {
        var first = Menu("First", isDefault: true);
        var second = Menu("Second", isDefault: true);
        var other = Menu("Other");

        Assert.Equal((true, true, false), (Shown(first), Shown(second), Shown(other)));
        Assert.Same(second, manager.getActual(MenuGroup.Main));
        // Registering a second default moves the first into last without switching it off, which
        // is why both stay visible.
        Assert.Same(first, manager.last[MenuGroup.Main]);
        Assert.Null(manager.getActual(MenuGroup.Overlay));
    }

    [Fact]
    public void Show_queues_behind_the_current_menu_and_hiding_it_shows_the_next_and_a_hidden_menu_stays_current()
    {
        var current = Menu("Current", isDefault: true);
        var waiting = Menu("Waiting");
        var data = new MenuData();

        // Main already has a current menu, so Waiting is queued together with its data and stays
        // hidden.
        manager.show(waiting, data);
        Assert.Equal((true, false), (Shown(current), Shown(waiting)));

        // Hiding the current menu also takes the next from the queue, and the data given to show()
        // arrives with it.
        manager.hideActual(MenuGroup.Main);
        Assert.Equal((false, true), (Shown(current), Shown(waiting)));
        Assert.Same(data, waiting.data);
        Assert.Same(waiting, manager.getActual(MenuGroup.Main));

        // Nothing queued: the hidden menu stays the group's current one, so the next show still waits behind it.
        manager.hideActual(MenuGroup.Main);
        Assert.Same(waiting, manager.getActual(MenuGroup.Main));
        manager.show(current, null);
        Assert.False(Shown(current) || Shown(waiting));
        // The group's current menu is already hidden, but this second hide is still what releases
        // Current from the queue.
        manager.hideActual(MenuGroup.Main);
        Assert.True(Shown(current));
    }

    [Fact]
    public void Back_after_set_shows_the_menu_that_was_current_and_without_one_leaves_the_group_empty()
    {
        var home = Menu("Home", isDefault: true);
        var options = Menu("Options");

        // Found by name and shown at once, with no queue; Home goes off and becomes the menu to go
        // back to.
        manager.setMenu("Options", null);
        Assert.Equal((false, true), (Shown(home), Shown(options)));

        manager.backMenu(MenuGroup.Main);
        Assert.Equal((true, false), (Shown(home), Shown(options)));

        // Overlay never had a menu, so going back there finds nothing and must not throw.
        manager.backMenu(MenuGroup.Overlay);
        Assert.Null(manager.getActual(MenuGroup.Overlay));
        manager.setMenu("Nowhere", null); // a name that finds nothing does nothing
        Assert.Same(home, manager.getActual(MenuGroup.Main));
    }

    [Fact]
    public void Set_menu_with_the_group_none_switches_nothing_off()
    {
        var home = Menu("Home", isDefault: true);
        var options = Menu("Options");

        // The group passed here overrides the menu's own Main, so Home is not replaced and Options
        // is recorded as current under None.
        manager.setMenu(options, MenuGroup.None, null);

        Assert.True(Shown(home) && Shown(options));
        Assert.Same(options, manager.getActual(MenuGroup.None));
    }

    [Fact]
    public void A_menu_is_redrawn_each_frame_its_payload_is_dirty_and_never_without_one()
    {
        // Bare goes into Overlay so that setting WithData in Main does not hide it; both stay
        // shown and could redraw on any frame.
        var bare = Menu("Bare", isDefault: true, group: MenuGroup.Overlay);
        var withData = Menu("WithData");
        var data = new MenuData();
        manager.setMenu(withData, data);
        Assert.Equal((1, 1), (bare.redraws, withData.redraws)); // each showing draws once

        world.Frames(3);
        // Three clean frames add no redraw. The first frame after this draws once and clears dirt,
        // so the other two add nothing and the count ends at 1 + 1 = 2.
        data.dirt = true;
        world.Frames(3);

        Assert.Equal((1, 2, false), (bare.redraws, withData.redraws, data.dirt));
    }

    [Fact]
    public void A_destroyed_menu_leaves_the_list_and_counts_as_none_where_it_is_still_recorded()
    {
        var gone = Menu("Gone", isDefault: true);

        EngineObject.Destroy(gone.Owner);
        // The frame lets the destruction finish. A group may still hold the destroyed menu, and
        // getActual() must then answer null and not hand it out.
        world.Frame();

        Assert.Empty(manager.menus);
        Assert.Null(manager.getActual(MenuGroup.Main));
        Assert.Null(manager.getMenu("Gone"));
    }
}
