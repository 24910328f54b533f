using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Core;

/// <summary>
/// The one global settings object: the device language, the number format of stored floats, the run-time flags
/// through which the systems block each other, the offline time, a few tunables and the developer test switches.
/// It stores "last_login", "remove_ads" and "language", and saves everything on focus loss and at the end of the run.
/// </summary>
public class Global : SaveLoad
{
    static Global? _instance;

    /// <summary>Number format of every stored float: culture-neutral with "," as the decimal separator.</summary>
    // Built once with its separators set, so a float stored before the settings object exists reads the same.
    // The group separator is "." so that it can never be mistaken for the decimal one.
    public static readonly NumberFormatInfo nfi = CreateNumberFormat();

    public SceneObject? player;
    public SceneObject? callEffectPrefab;
    public SceneObject? getItemEffectPrefab;
    public Gradient color = new();
    public float sellFactor = 0.5f;
    public Types.Seasons season = Types.Seasons.PRIMAVERA;
    public bool lockGame;
    public string? forceLang;

    // Developer test switches; all off in a player's build.
    public bool alwaysShowDiscoveredFish;
    public bool alwaysCraft;
    public bool instantCraft;
    public bool unlockAllRods;
    public bool forceMissionPass;
    public bool unlockMaps;
    /// <summary>The tutorial never starts; a load gives the map button and the starter boat its end would.</summary>
    public bool disableTutorial;
    /// <summary>The testing items (the item catalogue grants them as it starts) and the player's testing wallet.</summary>
    public bool startingWithTestingStuff;
    public bool addMoneyCoinEnergyHack;
    public bool alwaysBuy;
    public bool fastTime;
    public bool alwaysWatchTreeAds;
    /// <summary>Lets the developer export and import of the preferences run.</summary>
    public bool allowPrefsExport;

    public bool removeAds;
    public SystemLanguage language = SystemLanguage.English;
    public Types.MoveType moveType = Types.MoveType.TOUCH;
    public Types.Time forceTime = Types.Time.NONE;
    public float timeSpeedOffset;
    public float globalLightIntensity;
    public float globalLightOccilatePower;
    public float globalOnSelectShinyTime = 4f;
    public float globalOnHitShinyTime = 2f;
    public float typewriterSpeed = 0.02f;
    public Material? blackWhiteMaterial;
    public Material? blackWhiteFontMaterial;
    public Sprite? goldSpr;
    public Sprite? moneySpr;
    public Sprite? expSpr;
    /// <summary>The layers an obstacle checker clears under its points: the default layer, where the fishing water's tap colliders lie.</summary>
    public int floorDestroyCheckerMask = 1;

    [NonSerialized] public DateTime currentDate;
    [NonSerialized] public DateTime oldDate;
    [NonSerialized] public TimeSpan differenceDate = TimeSpan.Zero;
    public int expToAdd = 200;
    /// <summary>The scene the loader is loading or will load; the boot scene authors the first one.</summary>
    public string? levelToLoad;
    [NonSerialized] public bool isInLoadScreen;
    [NonSerialized] public bool talkedWithNestoEnter;

    // Set and cleared by cinematic steps; never saved, and a cinematic's end leaves them as its steps left them.
    /// <summary>A tap on fishing water casts while a cinematic holds the player, and a tap on the boat does not board it.</summary>
    [NonSerialized] public bool forceUnlockFishing;
    /// <summary>The battle's gauge and pushes stand still.</summary>
    [NonSerialized] public bool freezeBattle;
    /// <summary>Raised when the tutorial places a piece of furniture; the step waiting for it clears it.</summary>
    [NonSerialized] public bool putMobileTrigger;
    /// <summary>A tap on the boat boards it during a cinematic.</summary>
    [NonSerialized] public bool tutorialShipEnter;
    /// <summary>Every battle fights this fish (empty: the area's pick), at its level entry <see cref="forceFishLevel"/> - 1 when above 0.</summary>
    [NonSerialized] public string? forceFish;
    [NonSerialized] public int forceFishLevel;
    /// <summary>Raised before a full-screen advert shows: the focus loss it causes must not save.</summary>
    [NonSerialized] public bool lockSave;
    [NonSerialized] public bool loaded;

    /// <summary>The object set at creation; while unset, the first one in the loaded scenes, inactive ones included.</summary>
    public static Global? instance => Singleton.Find(ref _instance, includeInactive: true);

    static NumberFormatInfo CreateNumberFormat()
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberDecimalSeparator = ",";
        format.NumberGroupSeparator = ".";
        return NumberFormatInfo.ReadOnly(format);
    }

    protected override void OnCreate()
    {
        language = DeviceLanguage.Current;
        _instance = this;
        Engine.Time.TargetFrameRate = 60;
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        currentDate = DateTime.Now;
        string text = prefs?.getString("last_login", "") ?? "";
        oldDate = currentDate;
        if (text != "")
        {
            // A damaged date would otherwise stop the load and, with it, every later save of these keys.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary) && TryFromBinary(binary, out var stored))
                oldDate = stored;
            else
                Log.Error($"Global: the stored last_login '{text}' is not a date; the offline time counts as zero");
        }
        differenceDate = currentDate - oldDate;
        // A clock set back while the game was closed gives no negative offline time.
        if (differenceDate < TimeSpan.Zero) differenceDate = TimeSpan.Zero;

        int ads = prefs?.getInt("remove_ads", 0) ?? 0;
        loaded = true;
        removeAds = ads == 1;

        string lang = prefs?.getString("language", "") ?? "";
        if (lang != "")
        {
            // Only a defined name counts: numeric text would otherwise parse as some language.
            if (Enum.GetNames<SystemLanguage>().Contains(lang)) language = Enum.Parse<SystemLanguage>(lang);
            else Log.Error($"Global: the stored language '{lang}' is not a language; keeping {language}");
        }
    }

    static bool TryFromBinary(long binary, out DateTime date)
    {
        try
        {
            date = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            date = default;
            return false;
        }
    }

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        prefs.set("last_login", DateTime.Now.ToBinary().ToString(CultureInfo.InvariantCulture));
        prefs.set("remove_ads", removeAds ? 1 : 0);
        prefs.set("language", language.ToString());
    }

    /// <summary>The season's tint: a random point of its stretch of <see cref="color"/>.</summary>
    public Color getSeasonColor(Types.Seasons forceGet = Types.Seasons.NONE)
    {
        var s = forceGet == Types.Seasons.NONE ? season : forceGet;
        return s switch
        {
            Types.Seasons.PRIMAVERA => color.Evaluate(Rand.Range(0f, 0.33f)),
            Types.Seasons.VERAO => color.Evaluate(Rand.Range(0.33f, 0.66f)),
            Types.Seasons.OUTONO => color.Evaluate(Rand.Range(0.66f, 1f)),
            Types.Seasons.TODOS => color.Evaluate(Rand.Range(0f, 0.8f)),
            Types.Seasons.INVERNO => Color.White.WithAlpha(0),
            _ => Color.White,
        };
    }

    /// <summary>Saves every persistent component at once: no gate, no save lock, no flush, no mirror write.</summary>
    public static void ForceSaveGame() => SaveLoad.saveAll();

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) return;
        SaveOnLeaving();
        Log.Error("pausing");
    }

    protected override void OnQuit() => SaveOnLeaving();

    /// <summary>The focus-loss and end-of-run save: skipped once, and the lock cleared, after a full-screen advert.</summary>
    void SaveOnLeaving()
    {
        if (lockSave)
        {
            lockSave = false;
            return;
        }
        if (SaveLoad.CanSave()) SaveLoad.saveAll();
    }
}
