using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;
using Tidehaven.Game.World.Players;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.World.Weather;

/// <summary>
/// Draws the map's weather over the world, under the interface: rain streaks and their splashes that follow the
/// view and slant with the wind, clouds drifting with the wind, a shade over the map and, in a storm, flashes.
/// Everything is switched off while the sky is clear or a room is in view (the player indoors, or an interior being
/// edited: rooms stand in the map's own world, under its sky), and nothing here allocates once the emitters have grown.
/// </summary>
public class WeatherView : Component, IReportState
{
    public ParticleEmitter? rain;
    public ParticleEmitter? splashes;
    public SpriteRenderer? shade;
    public SpriteRenderer? flash;
    /// <summary>Drifts with the wind; its children are the clouds, kept within a field around the view.</summary>
    public SceneObject? clouds;
    /// <summary>Drops and splashes born per second on each square unit of the view.</summary>
    public float rainDensity = 1.4f, stormDensity = 3f;
    public float splashDensity = 0.5f, stormSplashDensity = 1f;
    /// <summary>Fall speed in world units per second.</summary>
    public float rainSpeed = 12f, stormSpeed = 17f;
    public Color rainShade = new(0.1f, 0.15f, 0.3f, 0.18f);
    public Color stormShade = new(0.05f, 0.06f, 0.16f, 0.38f);
    public Color cloudyShade = new(0.2f, 0.24f, 0.35f, 0.04f);
    public Color cloudColor = new(1f, 1f, 1f, 0.6f);
    public Color stormCloudColor = new(0.55f, 0.58f, 0.68f, 0.8f);
    /// <summary>The field the clouds wrap in, centred on the view, in world units.</summary>
    public Vector2 cloudField = new(44f, 30f);
    /// <summary>Seconds of game time between two storm flashes, and how long one fades.</summary>
    public float flashEveryMin = 4f, flashEveryMax = 10f, flashFade = 0.35f;
    public float flashAlpha = 0.55f;
    /// <summary>Rain slant in degrees per unit of wind across the screen.</summary>
    public float slantPerWind = 14f;
    public float height = 5f;

    static readonly Types.Weather Unset = (Types.Weather)(-1);

    [NonSerialized] Types.Weather shown = Unset;
    [NonSerialized] float scale = -1, slant = float.NaN, shadeW, shadeH;
    [NonSerialized] float nextFlash, flashLeft;
    // The flashes draw from a stream of their own: the game's generator must not move with what the sky shows.
    [NonSerialized] LookRandom looks = new(7);

    public Types.Weather Shown => shown;

    protected override void OnLateUpdate()
    {
        var weather = RoomInView() ? Types.Weather.SUNNY : WeatherManager.instance?.weather ?? Types.Weather.SUNNY;
        if (weather != shown) Apply(weather);
        if (weather == Types.Weather.SUNNY || Camera.Main is not { } cam) return;

        var at = cam.Owner.Position;
        var centre = new Vector3(at.X, height, at.Z);
        float aspect = cam.PixelHeight > 0 ? (float)cam.PixelWidth / cam.PixelHeight : 16f / 9f;
        float viewW = cam.orthographicSize * 2f * aspect, viewH = cam.orthographicSize * 2f;
        // The emitters' discs (radius 1 in their own space) reach the view's corners.
        float size = MathF.Max(1f, MathF.Round(MathF.Sqrt(viewW * viewW + viewH * viewH) * 0.5f + 1f));
        Follow(rain, centre);
        Follow(splashes, centre);
        Follow(shade, centre);
        Follow(flash, centre);
        if (size != scale) Resize(size, weather);
        CoverView(viewW + 2f, viewH + 2f);
        UpdateSlant(weather);
        WrapClouds(at);
        if (weather == Types.Weather.STORM) Flashes();
    }

    // On foot inside the home (a boat is always under the sky), or a boat's or the home's interior being edited.
    static bool RoomInView() =>
        Player.instance is { externalInternal: Types.PlayerInternalExternal.INTERNAL, driving: null }
        || MyShipScreen.instance is { editMode: not Types.EditType.NONE };

    void Apply(Types.Weather weather)
    {
        shown = weather;
        bool wet = weather is Types.Weather.RAINING or Types.Weather.STORM;
        bool storm = weather == Types.Weather.STORM;
        SetOn(rain, wet);
        SetOn(splashes, wet);
        SetOn(shade, weather != Types.Weather.SUNNY);
        SetOn(flash, false);
        if (clouds.Exists()) clouds!.SetActive(weather != Types.Weather.SUNNY);
        if (shade.Exists())
            shade!.color = weather switch { Types.Weather.STORM => stormShade, Types.Weather.RAINING => rainShade, _ => cloudyShade };
        if (clouds.Exists())
            foreach (var cloud in clouds!.Children)
                if (cloud.GetComponent<SpriteRenderer>() is { } r) r.color = storm ? stormCloudColor : cloudColor;
        scale = -1;
        slant = float.NaN;
        nextFlash = looks.Range(flashEveryMin, flashEveryMax);
        flashLeft = 0;
    }

    static void SetOn(Component? c, bool on)
    {
        if (!c.Exists()) return;
        if (c!.Owner.ActiveSelf != on) c.Owner.SetActive(on);
        if (!on && c is ParticleEmitter e) e.Clear();
    }

    static void Follow(Component? c, Vector3 centre)
    {
        if (c.Exists() && c!.Owner.ActiveSelf && c.Owner.Position != centre) c.Owner.Position = centre;
    }

    // The discs are scaled to the view, so the drops' speeds are given in the scaled space and the rates follow
    // the disc's area: the rain is as dense zoomed in as out.
    void Resize(float size, Types.Weather weather)
    {
        scale = size;
        bool storm = weather == Types.Weather.STORM;
        float area = MathF.PI * size * size;
        if (rain.Exists())
        {
            rain!.Owner.LocalScale = new Vector3(size, size, size);
            rain.rateOverTime = (storm ? stormDensity : rainDensity) * area;
            rain.startSpeed = (storm ? stormSpeed : rainSpeed) / size;
        }
        if (splashes.Exists())
        {
            splashes!.Owner.LocalScale = new Vector3(size, size, size);
            splashes.rateOverTime = (storm ? stormSplashDensity : splashDensity) * area;
        }
    }

    void CoverView(float w, float h)
    {
        if (w == shadeW && h == shadeH) return;
        shadeW = w;
        shadeH = h;
        Stretch(shade, w, h);
        Stretch(flash, w, h);
    }

    static void Stretch(SpriteRenderer? r, float w, float h)
    {
        if (r.Exists() && r!.sprite is { } s)
            r.Owner.LocalScale = new Vector3(w / MathF.Max(0.001f, s.WorldSize.X), h / MathF.Max(0.001f, s.WorldSize.Y), 1f);
    }

    // Rain falls down the screen, leaning with the wind across it; the streaks turn with it.
    void UpdateSlant(Types.Weather weather)
    {
        var wind = WeatherManager.instance?.Wind ?? Vector3.Zero;
        float s = Math.Clamp(wind.X * slantPerWind * (weather == Types.Weather.STORM ? 1.6f : 1f), -40f, 40f);
        if (s == slant) return;
        slant = s;
        var fall = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s * Mathx.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        if (rain.Exists())
        {
            rain!.Owner.Rotation = fall;
            rain.startRotation = s;
        }
        if (splashes.Exists()) splashes!.Owner.Rotation = fall;
    }

    void WrapClouds(Vector3 view)
    {
        if (!clouds.Exists()) return;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < clouds!.ChildCount; i++)
        {
            var cloud = clouds.GetChild(i);
            var p = cloud.Position;
            float x = Wrap(p.X - view.X, cloudField.X) + view.X;
            float z = Wrap(p.Z - view.Z, cloudField.Y) + view.Z;
            if (x != p.X || z != p.Z) cloud.Position = new Vector3(x, p.Y, z);
        }
    }

    static float Wrap(float d, float field)
    {
        float half = field / 2f;
        if (d >= -half && d < half) return d;
        return d - field * MathF.Floor((d + half) / field);
    }

    void Flashes()
    {
        if (!flash.Exists()) return;
        float dt = EngineTime.DeltaTime;
        if (flashLeft > 0)
        {
            flashLeft = MathF.Max(0, flashLeft - dt);
            flash!.color = flash.color with { A = flashAlpha * flashLeft / flashFade };
            if (flashLeft == 0) flash.Owner.SetActive(false);
            return;
        }
        nextFlash -= dt;
        if (nextFlash > 0) return;
        nextFlash = looks.Range(flashEveryMin, flashEveryMax);
        flashLeft = flashFade;
        flash!.color = flash.color with { A = flashAlpha };
        flash.Owner.SetActive(true);
        Follow(flash, new Vector3(Camera.Main!.Owner.Position.X, height, Camera.Main.Owner.Position.Z));
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["shown"] = shown == Unset ? null : shown.ToString();
        values["drops"] = rain.Exists() ? rain!.ParticleCount : 0;
        values["clouds"] = clouds.Exists() && clouds!.ActiveInHierarchy ? clouds.ChildCount : 0;
    }
}
