/*
 * Holds the screens of the roster against a table of gates, and checks which open screen Escape
 * closes. For each screen and gate, the table test confirms the gate is free, opens the screen
 * through Open, and asks Held again. Find, Open and OpenScreen use reflection on the static
 * `instance` property and the `screen` field, so one path serves nearly all the manager types. A
 * second test keeps the table and the roster to the same set of names. The Escape tests stack
 * screens by canvas order and press the key through Input, which is static and is therefore reset
 * in Dispose.
 */
using System.Reflection;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Core;

/// <summary>
/// The screen roster against the gates of the game: each screen opened alone, each gate asked through the call the
/// rest of the game makes, and the answer held against the table below.
/// </summary>
public sealed class ScreenRosterTests : IDisposable
{
    // One row per screen of the roster: the gates its open screen holds, as the game's rules list them. "needed to
    // save": the save gate stays shut while the manager is missing. "escape": Escape goes to it when it is on top.
    // A screen added to the roster without a row here fails every gate's case.
    static readonly Dictionary<string, string> Rows = new()
    {
        ["AdPlaceholderScreenManager"] = "time walking level-up panels escape",
        ["AddEnergyScreenManager"] = "walking level-up panels escape",
        ["AgricultureManager"] = "time walking level-up sub-canvas panels camera-follow indoor-bounds escape",
        ["AvatarScreenManager"] = "time panels escape",
        ["CinematicSystem"] = "time saving needed-to-save",
        ["ConfigScreenManager"] = "",
        ["EditMapManager"] = "sub-canvas panels camera-follow escape",
        ["FishCatchManager"] = "time saving needed-to-save sub-canvas panels escape",
        ["FishDiscoverManager"] = "level-up escape",
        ["FurnitureScreen"] = "",
        ["LoadingAdScreenManager"] = "walking level-up panels",
        ["LevelUpScreenManager"] = "time walking level-up",
        ["LoadScreenManager"] = "time saving needed-to-save",
        ["MainScreenManager"] = "",
        ["MapTravelManager"] = "time sub-canvas panels escape",
        ["MapTravelMsgManager"] = "escape",
        ["MsgInfoManager"] = "time walking level-up panels escape",
        ["MsgManager"] = "time walking level-up sub-canvas panels escape",
        ["MyShipScreen"] = "time saving needed-to-save walking level-up sub-canvas panels camera-follow indoor-bounds escape",
        // The interior edit screen's second panel, open alone.
        ["MyShipScreen screen2"] = "saving sub-canvas panels camera-follow indoor-bounds escape",
        ["NpcShopManager"] = "escape",
        ["PlayerNameScreenManager"] = "time walking level-up panels",
        ["PouchManager"] = "walking level-up sub-canvas panels escape",
        ["PrivacyPolicyScreenManager"] = "time walking level-up panels escape",
        ["QuestLogManager"] = "escape",
        ["RewardManager"] = "level-up escape",
        ["ShipInfoScreenView"] = "panels escape",
        ["ShipColorManager"] = "escape",
        ["ShopScreenManager"] = "walking level-up sub-canvas panels escape",
        ["SignInWelcomeScreenManager"] = "escape",
        ["StarterPackManager"] = "time sub-canvas panels",
        ["TreeAdsScreenManager"] = "walking level-up panels escape",
    };

    /// <summary>
    /// Each name needs an arm in Held, which throws on an unknown one. A word used in Rows but
    /// absent here would never be asked about, so a new gate has to be added in all three places.
    /// </summary>
    static readonly string[] Gates =
        ["time", "saving", "needed-to-save", "walking", "level-up", "sub-canvas", "panels", "camera-follow", "indoor-bounds", "escape"];

    readonly GameWorld world = new();
    readonly Player player;
    readonly TimeSystem clock;
    readonly MainScreenManager hud;

    /// <summary>
    /// These objects answer some of the gates: the clock answers time, the player walking and
    /// level-up, the HUD sub-canvas. The HUD's manager is also a roster screen, so Open reuses this
    /// one instead of adding a second.
    /// </summary>
    public ScreenRosterTests()
    {
        player = new SceneObject("Player").AddComponent<Player>();
        clock = new SceneObject("Clock", world.Managers).AddComponent<TimeSystem>();
        hud = new SceneObject("Hud", world.Managers).AddComponent<MainScreenManager>();
    }

    public void Dispose()
    {
        Input.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Screen names come from the roster and not from Rows, so the cases follow the roster by
    /// themselves. The interior's second panel skips needed-to-save, since that gate concerns a
    /// missing manager and the plain MyShipScreen row already asks it.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var row in ScreenRoster.Screens.Select(t => t.Name))
            foreach (var gate in Gates) data.Add(row, gate);
        foreach (var gate in Gates.Where(g => g != "needed-to-save")) data.Add("MyShipScreen screen2", gate);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_screen_holds_exactly_the_gates_of_its_row(string row, string gate)
    {
        Assert.True(Rows.TryGetValue(row, out var gates), $"the roster screen {row} has no row in the gate table");
        // Whole words are compared, so "saving" does not match "needed-to-save". An empty row
        // splits into no words at all, which means that every gate is expected to stay free.
        bool expected = gates!.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(gate);
        // Without this check, a gate already held by something else would make a screen look as if
        // it held it.
        Assert.False(Held(gate), $"{gate} is held before {row} opens");

        // "MyShipScreen screen2" names a panel and not a type, so only the word before the space
        // is looked up.
        var type = ScreenRoster.Screens.Single(t => t.Name == row.Split(' ')[0]);
        if (gate == "needed-to-save")
        {
            // Nothing is opened for this gate. The manager is destroyed if the world has one, and
            // a frame passes so that the destruction is complete before CanSave is asked.
            if (Find(type) is { } present) EngineObject.Destroy(present);
            world.Frame();
        }
        else Open(type, secondPanel: row.EndsWith("screen2"));

        // For an opened screen no frame has run since Open, so the gate must answer from the
        // current state at once.
        Assert.Equal(expected, Held(gate));
    }

    [Fact]
    public void Every_row_is_a_roster_screen_that_declares_its_role_and_can_be_found()
    {
        var names = ScreenRoster.Screens.Select(t => t.Name).Append("MyShipScreen screen2").ToHashSet();
        // Both sides are sorted, so the comparison ignores order and fails on a name that only one
        // of them has.
        Assert.Equal(names.Order(), Rows.Keys.Order());
        foreach (var type in ScreenRoster.Screens)
        {
            Assert.True(type.GetCustomAttribute<ScreenRoleAttribute>() is not null, $"{type.Name} declares no screen role");
            Assert.True(ScreenRoster.IsReachable(type), $"{type.Name} has no static instance accessor");
        }
        // Every screen manager of the game is on the roster.
        var managers = typeof(ScreenRoster).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(ScreenManager<>));
        // The query takes non-abstract types whose direct base is ScreenManager<>. Comparing names
        // with an empty list makes a failure print the managers that the roster lacks.
        Assert.Equal([], managers.Except(ScreenRoster.Screens).Select(t => t.Name));
    }

    /// <summary>
    /// True means the gate is shut. Calls that grant permission, such as CanSave or CanMove, are
    /// negated, while FreezeTime, IsSomeScreenActive and the roster calls already answer in that
    /// sense. The two save gates ask the same question and differ only in what the test did
    /// beforehand.
    /// </summary>
    bool Held(string gate) => gate switch
    {
        "time" => clock.FreezeTime(),
        "saving" or "needed-to-save" => !SaveLoad.CanSave(),
        "walking" => !player.CanMove(),
        "level-up" => player.IsSomeScreenActive(),
        "sub-canvas" => !hud.CanShowSubCanvas(),
        "panels" => ScreenRoster.Blocked(Blocks.Panels),
        "camera-follow" => !MainCamera.FollowsPlayer(),
        "indoor-bounds" => ScreenRoster.Blocked(Blocks.IndoorBounds),
        "escape" => ScreenRoster.FrontMost() is not null,
        _ => throw new ArgumentException(gate),
    };

    /// <summary>
    /// FlattenHierarchy is needed to reach a static `instance` that is inherited from a base class.
    /// The result is null when the accessor finds no manager.
    /// </summary>
    static Component? Find(Type type) =>
        type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null) as Component;

    Component Open(Type type, bool secondPanel = false)
    {
        // Reusing a manager that is already in the world avoids a second one competing for the
        // same accessor.
        var manager = Find(type) ?? new SceneObject(type.Name, world.Managers).AddComponent(type);
        // The new object is active from the start, so assigning it to the manager's field is what
        // opens the screen.
        var screen = new SceneObject("Screen", manager.Owner);
        switch (manager)
        {
            // A cinematic counts as running by a flag and not by a screen object.
            case CinematicSystem cinematics: cinematics.isOnCinematic = true; break;
            case MyShipScreen interior when secondPanel: interior.screen2 = screen; break;
            // Relies on a public field named `screen`; a roster type without one needs its own
            // case above.
            default: type.GetField("screen")!.SetValue(manager, screen); break;
        }
        return manager;
    }

    /// <summary>
    /// Opens a screen and, when an order is given, puts a Canvas on the screen object itself. The
    /// screen object is returned so that a test can watch whether Escape switches it off.
    /// </summary>
    SceneObject OpenScreen<T>(int? canvasOrder) where T : Component
    {
        var manager = (T)Open(typeof(T));
        var screen = (SceneObject)typeof(T).GetField("screen")!.GetValue(manager)!;
        if (canvasOrder is { } order) screen.AddComponent<Canvas>().sortingOrder = order;
        return screen;
    }

    /// <summary>
    /// One whole key press: down for a frame, then up for a frame. The release lets a following
    /// call start from a key that is up, which the tests that press twice depend on.
    /// </summary>
    void PressEscape()
    {
        Input.SetKey(Key.Escape, true);
        Input.Advance();
        world.Frame();
        Input.SetKey(Key.Escape, false);
        Input.Advance();
        world.Frame();
    }

    [Fact]
    public void Escape_closes_the_screen_drawn_on_top_first_then_the_one_below()
    {
        var shop = OpenScreen<Tidehaven.Game.Shop.ShopScreenManager>(canvasOrder: 120);
        world.Frame();
        // Opened later but drawn under the shop: the shop is on top.
        var avatar = OpenScreen<AvatarScreenManager>(canvasOrder: 60);
        world.Frame();

        // The first press takes the shop at order 120 and leaves the avatar at 60; only the second
        // reaches the avatar.
        PressEscape();
        Assert.False(shop.ActiveSelf);
        Assert.True(avatar.ActiveSelf);
        PressEscape();
        Assert.False(avatar.ActiveSelf);
    }

    [Fact]
    public void Among_screens_drawn_at_one_order_the_one_opened_last_takes_Escape()
    {
        var avatar = OpenScreen<AvatarScreenManager>(canvasOrder: 120);
        // This frame puts the two openings in different frames. Both canvases have order 120, so
        // the order of opening has to decide.
        world.Frame();
        var pouch = OpenScreen<Tidehaven.Game.Pouch.PouchManager>(canvasOrder: 120);
        world.Frame();

        PressEscape();
        Assert.False(pouch.ActiveSelf);
        Assert.True(avatar.ActiveSelf);
    }

    [Fact]
    public void A_popup_on_top_that_waits_for_a_command_keeps_Escape_from_the_screens_below()
    {
        var avatar = OpenScreen<AvatarScreenManager>(canvasOrder: 120);
        var popup = new SceneObject("Popup", world.Managers).AddComponent<MsgInfoManager>();
        popup.screen = new SceneObject("Screen", popup.Owner, active: false);
        // The Canvas sits on the popup's owner and not on its screen, so the drawing order has to
        // be found on the parent. At 170 it lies above the avatar's 120.
        popup.Owner.AddComponent<Canvas>().sortingOrder = 170;
        popup.Show("cant_buy_item", Types.MsgInfoPos.MIDDLE, onlyCloseWithCommand: true, totalDark: false);
        world.Frame();

        // The popup must neither close nor let the press through. After Hide, the same press
        // reaches the avatar, which shows that only the popup was holding it back.
        PressEscape();
        Assert.True(popup.IsOpen());
        Assert.True(avatar.ActiveSelf);

        popup.Hide();
        PressEscape();
        Assert.False(avatar.ActiveSelf);
    }
}
