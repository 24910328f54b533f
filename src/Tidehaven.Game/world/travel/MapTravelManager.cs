using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Travel;

/// <summary>
/// The world map: a scrollable chart with one entry per map (<see cref="WorldMapView"/>). Open, it pauses the
/// game (time scale 0), draws the world with the camera's interior mask, hides the HUD and the banner; all its
/// own motion runs on real time. The HUD's map button and the M key toggle it; Escape closes it.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.SubCanvas | Blocks.Panels, Escape = true)]
public class MapTravelManager : ScreenManager<MapTravelManager>, IReportState
{
    /// <summary>Seconds the loading screen waits on a travel.</summary>
    public const float TravelLoadTime = 1.25f;
    public const float SnapTime = 0.5f;
    public const float SnapSpeed = 16f;

    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;
    public Animator? animator;
    /// <summary>The children's animators, which close with the screen.</summary>
    public Animator[] allChildAnimators = Array.Empty<Animator>();
    /// <summary>The bounds the content's anchored position is kept within after every frame's updates.</summary>
    public Vector2 contentMin = new(-1700, -700), contentMax = new(1400, 850);

    [NonSerialized] public bool updatePos;
    [NonSerialized] public Vector2 newPos;
    [NonSerialized] public float moveTime;

    /// <summary>The HUD's world-map button: opens the map, or plays its closing animation when open.</summary>
    public void Toogle()
    {
        if (!IsOpen()) { Show(); return; }
        if (animator is null) { Hide(); return; }
        animator.Play("Hide", 0, 0f);
        foreach (var child in allChildAnimators)
            if (child.Exists()) child.Play("Hide", 0, 0f);
    }

    public override void Show()
    {
        Player.instance?.Stop();
        if (MainCamera.instance is { camera: { } cam } main) cam.cullingMask = main.myShipMask;
        if (!IsTutorial() && MainScreenManager.instance is { } hud)
        {
            hud.HideImportantScreen();
            hud.Hide();
        }
        base.Show();
        animator?.Play("Show", 0, 0f);
        Engine.Time.TimeScale = 0;
        AdsManager.instance?.DestroyBanner();
        AdsManager.instance?.ShowInterestial();
    }

    /// <summary>
    /// Closes the screen, brings the HUD back outside the tutorial, restarts game time, shows the banner and, when the
    /// map was open, puts the camera's normal mask back, whichever way it closes (its animation, a cinematic, a load).
    /// </summary>
    public override void Hide()
    {
        bool wasOpen = IsOpen();
        base.Hide();
        // The popup belongs to the map: it never stays up over the world.
        if (MapTravelMsgManager.instance is { } popup && popup.IsOpen()) popup.Hide();
        if (!IsTutorial() && MainScreenManager.instance is { } hud)
        {
            hud.ShowImportantScreen();
            hud.Show();
        }
        Engine.Time.TimeScale = 1;
        AdsManager.instance?.ShowBanner();
        // Only the map's own mask: the loading screen calls this on every load, an interior view may be showing.
        if (wasOpen && MainCamera.instance is { camera: { } cam } main) cam.cullingMask = main.normalMask;
    }

    static bool IsTutorial() => CinematicSystem.instance?.IsTutorial() ?? false;

    /// <summary>Starts a half-second glide that brings <paramref name="target"/> to the middle of the view.</summary>
    public void SnapTo(RectTransform? target)
    {
        if (target is null || contentPanel is null) return;
        var view = scrollRect?.viewport ?? scrollRect?.Owner.GetComponent<RectTransform>();
        if (view is null) return;
        var scale = contentPanel.PixelScale;
        if (scale.X == 0 || scale.Y == 0) return;
        var offset = (view.ScreenRect.Center - target.ScreenRect.Center) / scale;
        offset = KeepPlacesInView(view.ScreenRect, offset * scale) / scale;
        newPos = contentPanel.anchoredPosition + offset;
        moveTime = 0;
        updatePos = true;
    }

    /// <summary>
    /// Where the glide may go (a screen offset): as close to centring its target as keeps every place, with its name
    /// and level plates, inside the view, along each axis on which they all fit.
    /// </summary>
    Vector2 KeepPlacesInView(Rect view, Vector2 offset)
    {
        if (!screen.Exists()) return offset;
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var place in screen!.GetComponentsInChildren<WorldMapView>())
            foreach (var part in place.Owner.GetComponentsInChildren<RectTransform>())
            {
                var r = part.ScreenRect;
                if (r.Width <= 0 || r.Height <= 0) continue;
                any = true;
                (x0, y0, x1, y1) = (MathF.Min(x0, r.XMin), MathF.Min(y0, r.YMin), MathF.Max(x1, r.XMax), MathF.Max(y1, r.YMax));
            }
        if (!any) return offset;
        return new Vector2(Keep(offset.X, x0, x1, view.XMin, view.XMax), Keep(offset.Y, y0, y1, view.YMin, view.YMax));

        static float Keep(float shift, float lo, float hi, float viewLo, float viewHi)
        {
            if (hi - lo > viewHi - viewLo) return shift;
            return Math.Clamp(shift, viewLo - lo, viewHi - hi);
        }
    }

    /// <summary>Sets the player outdoors and travels to the map scene through the loading screen.</summary>
    public void SelectMap(string mapName)
    {
        if (Player.instance is { } player) player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
        LoadScreenManager.instance.OrNull()?.LoadScene(mapName, TravelLoadTime);
    }

    /// <summary>The maps the player may travel to now, by the entries' lock levels, in the entries' order.</summary>
    public List<string> OfferedMaps()
    {
        var offered = new List<string>();
        if (!screen.Exists()) return offered;
        foreach (var entry in screen!.GetComponentsInChildren<WorldMapView>(true))
            if (!entry.inDevelopment && !entry.IsLocked()) offered.Add(entry.SceneName);
        return offered;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsOpen() && updatePos && contentPanel is not null)
        {
            float dt = Engine.Time.UnscaledDeltaTime;
            moveTime += dt;
            contentPanel.anchoredPosition = Vector2.Lerp(contentPanel.anchoredPosition, newPos, Math.Clamp(dt * SnapSpeed, 0f, 1f));
            if (moveTime > SnapTime) { updatePos = false; moveTime = 0; }
        }
        Keys();
    }

    protected override void OnLateUpdate()
    {
        if (!IsOpen() || contentPanel is null) return;
        var p = contentPanel.anchoredPosition;
        if (p.X > contentMax.X) p.X = contentMax.X;
        if (p.X < contentMin.X) p.X = contentMin.X;
        if (p.Y < contentMin.Y) p.Y = contentMin.Y;
        if (p.Y > contentMax.Y) p.Y = contentMax.Y;
        contentPanel.anchoredPosition = p;
    }

    /// <summary>Escape closes the map with its animation; its travel popup, drawn above it, takes Escape first.</summary>
    public override void OnEscape() => Toogle();

    void Keys()
    {
        if (UiSystem.IsTyping || !Input.GetKeyDown(Key.M)) return;
        bool open = IsOpen();
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // A developer shortcut under the map switch: straight to the next map of the catalogue.
        if (shift)
        {
            if (!open && Global.instance is { unlockMaps: true } && NextMap() is { } next) SelectMap(next);
            return;
        }
        if (open) { if (!(MapTravelMsgManager.instance?.IsOpen() ?? false)) Toogle(); return; }
        if (CanOpenFromKey()) Show();
    }

    /// <summary>The key opens the map where its button could: on a map, with the world free and no panel or popup up.</summary>
    internal static bool CanOpenFromKey()
    {
        if (Maps.instance?.GetCurrentMap() is null || Player.instance is null) return false;
        if (Global.instance is { isInLoadScreen: true } or { lockGame: true }) return false;
        if (CinematicSystem.instance is { isOnCinematic: true, freePlayer: false }) return false;
        return !ScreenRoster.Blocked(Blocks.Panels);
    }

    /// <summary>The map after the current one in the catalogue, wrapping; the first map from a scene that is no map.</summary>
    static string? NextMap()
    {
        var maps = Maps.instance?.maps.Where(m => m.Exists() && m.sceneName != "").ToList();
        if (maps is null || maps.Count == 0) return null;
        int here = maps.FindIndex(m => m.sceneName == SceneManager.ActiveSceneName);
        return maps[(here + 1) % maps.Count].sceneName;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["offered"] = string.Join(",", OfferedMaps());
    }
}
