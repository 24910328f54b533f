using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.Core;

/// <summary>
/// The game clock: a time of day in hours that runs on game (scaled) time, stands still while a cinematic, a
/// blocking screen or the loading screen is up, tints the day-night overlay, shows the clock, and on each new
/// rounded hour tells the time windows and the NPC routines. It stores "time".
/// </summary>
public class TimeSystem : SaveLoad, IReportState
{
    static TimeSystem? _instance;

    /// <summary>Set at creation; while unset, the first one in the loaded scenes, inactive ones included.</summary>
    public static TimeSystem? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Game hours per second of game time.</summary>
    public float speed;
    public Text? timeText;
    /// <summary>The strip that slides with the time of day.</summary>
    public RectTransform? moveArea;
    /// <summary>Draws the lights into the overlay's texture.</summary>
    public Camera? lightCamera;
    /// <summary>The overlay: its main texture is the light camera's picture, its colour the time of day's.</summary>
    public Material? lightMaterial;
    /// <summary>The quad that carries the overlay over the view.</summary>
    public QuadRenderer? dayNightMesh;
    /// <summary>The overlay colour over the day, sampled at time / 24.</summary>
    public Gradient timeColor = new();

    /// <summary>The time windows told about each new hour; they register and leave themselves.</summary>
    [NonSerialized] public List<ITimeWindow> timeConditionControllers = new();
    /// <summary>The time of day in hours, 0 &lt;= time &lt; 24 while running.</summary>
    [NonSerialized] public float time = 12;
    /// <summary>Eases towards 1 by night and 0 by day.</summary>
    [NonSerialized] public float night;
    /// <summary>The rounded hour last notified. (The base's lastTime, behind the identifier, is another value.)</summary>
    [NonSerialized] public new int lastTime = -1;
    /// <summary>How often the running clock has passed midnight.</summary>
    [NonSerialized] public int day;
    [NonSerialized] public bool lastState;
    /// <summary>The routines are not told about the first hour change of the run.</summary>
    [NonSerialized] public bool firstRoutineUpdate = true;
    [NonSerialized] public bool loaded;

    [NonSerialized] RenderTexture? lightTexture;
    [NonSerialized] IDailyRoutines? routines;
    [NonSerialized] bool reportedNoRoutines;

    // Where the strip sits at midnight, and how far it travels in a day, in canvas units.
    const float MoveAreaStart = -41.26491f;
    const float MoveAreaTravel = 304.99997f;
    // The overlay sits this far in front of the light camera, inside every view.
    const float OverlayDistance = 1f;

    // --- static queries (all read the clock; without one it reads as noon) ---------------------------------

    static float Now => instance?.time ?? 12f;

    public static bool isNight() => Now < 6 || Now > 18;
    public static float getTime() => Now;
    public static bool IsAm() => Now >= 0 && Now <= 12;
    public static bool IsPm() => Now > 12 && Now <= 24;
    public static int getDay() => instance?.day ?? 0;
    public static float getTimeFactor() => Now / 24f;

    /// <summary>A whole number of minutes as hours ":" minutes, neither padded (125 gives "2:5").</summary>
    public static string getFormatedTime(int t) =>
        (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString(CultureInfo.InvariantCulture);

    public static void setToDay()
    {
        if (instance is { } clock) clock.time = 6;
    }

    public static void setToNight()
    {
        if (instance is { } clock) clock.time = 20;
    }

    /// <summary>The hour the notifications go by: halves go to the even hour (12.5 gives 12, 13.5 gives 14).</summary>
    public static int RoundedHour(float t) => (int)Math.Round(t, MidpointRounding.ToEven);

    /// <summary>The clock's text in the player's language ("1pm", "13h").</summary>
    public static string DisplayText(float t) => Formats.Hour(t);

    // --- lifecycle --------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _instance = this;
        time = 12;
        lastState = time >= 6 && time <= 18;
    }

    protected override void OnStart()
    {
        if (lightCamera.Exists()) lightCamera!.Owner.SetActive(true);
        if (dayNightMesh.Exists()) dayNightMesh!.Owner.SetActive(true);
        lightTexture = new RenderTexture(Screen.Width, Screen.Height) { Id = "TimeSystem.light" };
        if (lightCamera.Exists())
        {
            lightCamera!.targetTexture = lightTexture;
            lightCamera.depth = -10;
        }
        if (lightMaterial is not null) lightMaterial.MainTexture = lightTexture;
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnUpdate()
    {
        var global = Global.instance;
        if (global is not null && global.fastTime)
        {
            // A T typed into a text field (the name entry) is a letter, not the switch.
            if (Input.GetKey(Key.T) && !UiSystem.IsTyping) global.timeSpeedOffset = 10;
            else if (global.timeSpeedOffset != 0) global.timeSpeedOffset = 0;
        }

        float step = (speed + (global?.timeSpeedOffset ?? 0)) * EngineTime.DeltaTime;
        switch (global?.forceTime ?? Types.Time.NONE)
        {
            case Types.Time.NIGHT:
                time = 3;
                break;
            case Types.Time.DAY:
                time = 12;
                break;
            default:
                if (!FreezeTime()) Advance(step);
                break;
        }

        if (lightMaterial is not null) lightMaterial.Tint = timeColor.Evaluate(time / 24f);
        NotifyHour();
    }

    void Advance(float step)
    {
        float t = time + step;
        float wrapped = Math.Clamp(t - 24f * MathF.Floor(t / 24f), 0f, 24f);
        if (t >= 24f) day++;
        time = wrapped;
    }

    void NotifyHour()
    {
        int hour = RoundedHour(time);
        if (hour == lastTime) return;
        UpdateTimeConditionControllers();
        if (firstRoutineUpdate)
        {
            firstRoutineUpdate = false;
        }
        else
        {
            // Without the registry the hour stays un-notified and is tried again next frame.
            var routines = Routines();
            if (routines is null)
            {
                if (!reportedNoRoutines) Log.Error("TimeSystem: no Routines in the loaded scenes; the hour change waits for one");
                reportedNoRoutines = true;
                return;
            }
            reportedNoRoutines = false;
            if (hour == 0) routines.ResetRoutines();
            routines.CheckRoutines();
        }
        lastTime = hour;
    }

    // The routines' registry, kept while it exists; the story's NPCs bring it.
    IDailyRoutines? Routines()
    {
        if (routines is EngineObject kept && kept.Exists()) return routines;
        return routines = Runtime.Current.FindFirst<IDailyRoutines>(includeInactive: true);
    }

    protected override void OnFixedUpdate()
    {
        float target = isNightAt(time) ? 1f : 0f;
        night += (target - night) / 10f;
        if (timeText.Exists()) timeText!.text = DisplayText(time);
        if (moveArea.Exists())
        {
            // The strip's box follows its anchored position; it sits at its anchors' centre, so this is its local x.
            float x = MoveAreaStart - MoveAreaTravel * Math.Clamp(time / 24f, 0f, 1f);
            moveArea!.anchoredPosition = new Vector2(x, 0);
        }
    }

    protected override void OnLateUpdate()
    {
        var main = Camera.Main;
        if (main is null || main == lightCamera) return;
        float size = main.orthographicSize;
        if (lightCamera.Exists())
        {
            // The lights live in the map, so the light camera sees what the main camera sees.
            lightCamera!.orthographicSize = size;
            lightCamera.Owner.Position = main.Owner.Position;
            lightCamera.Owner.Rotation = main.Owner.Rotation;
        }
        lightTexture?.Resize(Screen.Width, Screen.Height);
        if (dayNightMesh.Exists())
        {
            var quad = dayNightMesh!.Owner;
            quad.Position = main.Owner.Position + main.Owner.Forward * OverlayDistance;
            quad.Rotation = main.Owner.Rotation;
            quad.LocalScale = new Vector3(2f * size * Screen.Width / Screen.Height, 2f * size, 1f);
        }
    }

    static bool isNightAt(float t) => t < 6 || t > 18;

    // --- instance operations ----------------------------------------------------------------------------------

    public bool Loaded() => loaded;

    /// <summary>Whether the clock must stand still: a cinematic runs, a blocking screen is open or the loading screen is up.</summary>
    public bool FreezeTime() => ScreenRoster.Blocked(Blocks.Time);

    /// <summary>Every registered time window that still exists checks its hour.</summary>
    public void UpdateTimeConditionControllers()
    {
        // A window may switch off another window's object, which then unregisters: walk a copy.
        foreach (var controller in timeConditionControllers.ToArray())
            if (controller is not EngineObject o || o.Exists()) controller.CheckCondition();
    }

    public override void save()
    {
        if (!loaded) return;
        SecurePrefs.instance?.set("time", time);
    }

    public override void load()
    {
        // A damaged value must not stop the clock for good: NaN or infinity never wraps back into the day.
        time = SecurePrefs.instance?.getFloatWithin("time", time, 0f, 24f) ?? time;
        loaded = true;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["time"] = time;
        values["day"] = day;
        values["hour"] = lastTime;
        values["text"] = timeText.Exists() ? timeText!.text : DisplayText(time);
        values["tint"] = lightMaterial is null ? null : lightMaterial.Tint.ToHex();
    }
}
