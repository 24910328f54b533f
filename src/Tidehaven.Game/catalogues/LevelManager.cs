using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.UI;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;

namespace Tidehaven.Game.Catalogues;

/// <summary>
/// The player's level and the experience gathered within it, with the experience table built from the authored
/// curve. Experience changes only through <see cref="AddExp"/>; saved as "cur_level=" and "cur_exp=".
/// </summary>
public class LevelManager : SaveLoad
{
    static LevelManager? _instance;

    public static LevelManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public const string LevelKey = "cur_level=";
    public const string ExpKey = "cur_exp=";
    // A runaway amount must not keep the frame busy: each pass raises at most one level.
    public const int MaxPasses = 50;

    /// <summary>Experience to complete each level, sampled at 10, 20, 30, ...</summary>
    public Curve levelUpXP = new();
    public int levelMax = 1;
    public float levelFactor = 1f;
    /// <summary>
    /// Entry L is the experience that completes level L; entry 0 is 0. The authoring pass stores it beside the curve,
    /// so it reads right before the manager starts; starting builds it afresh from the curve.
    /// </summary>
    public List<int> levels = new();
    public int startExp;
    [NonSerialized] public int level = 1;
    [NonSerialized] public int exp;
    [NonSerialized] public bool loaded;

    /// <summary>The HUD's experience bar, which the level holder beside the counters drives.</summary>
    public BarController? bar => LevelUpBar.instance?.bar;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        SetLevelStages();
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        if (Global.instance is { addMoneyCoinEnergyHack: true } global && Input.GetKeyDown(Key.V))
            AddExp(global.expToAdd, true);
    }

    /// <summary>Rebuilds <see cref="levels"/> from the curve, each entry rounded halves to even.</summary>
    public void SetLevelStages() => SetLevelStages(levels, levelUpXP, levelMax, levelFactor);

    /// <summary>Fills <paramref name="levels"/> with the table of a curve, as the manager and the authoring pass build it.</summary>
    public static void SetLevelStages(List<int> levels, Curve levelUpXP, int levelMax, float levelFactor)
    {
        levels.Clear();
        for (int i = 0; i <= levelMax; i++)
            levels.Add(i == 0 ? 0 : (int)MathF.Round(levelUpXP.Evaluate(10 * i) * levelFactor, MidpointRounding.ToEven));
    }

    /// <summary>The experience that completes <paramref name="lvl"/>; past the table, its last entry.</summary>
    public int GetLevelExp(int lvl)
    {
        if (levels.Count == 0) return 0;
        return levels[Math.Clamp(lvl, 0, levels.Count - 1)];
    }

    /// <summary>
    /// Adds <paramref name="v"/> experience. With <paramref name="isEffect"/> the amount travels as flying icons,
    /// which credit it when they arrive; otherwise it is credited now, raising as many levels as it completes.
    /// </summary>
    public void AddExp(int v, bool isEffect)
    {
        if (isEffect)
        {
            ShowExpEffect(v);
            return;
        }
        // Experience that arrives before the manager has started must not meet an empty table and level up.
        if (levels.Count == 0) SetLevelStages();
        PlaySound("win_2");
        exp += v;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int need = GetLevelExp(level);
            int rem = exp - need;
            if (level < levelMax && exp >= need) LevelUp(Math.Max(rem, 0));
            else if (level >= levelMax) exp = need; // the last level's bar stays full
            if (rem < 0) break;
        }
    }

    // The HUD's flying icons credit the amount as they land; without them it is credited now.
    void ShowExpEffect(int v)
    {
        if (UI.ScreenEffectManager.instance is { } effects) effects.AddEffect(Types.ScreenEffectType.EXP, v, null);
        else AddExp(v, false);
    }

    void LevelUp(int carried)
    {
        level++;
        exp = carried;
        PlaySound("win_3");
        // At most one show waits: the levels gained meanwhile show as the one it reads when it opens.
        if (UI.LevelUpScreenManager.instance is { enqueued: false } screen) screen.Show();
        EffectAttrs.instance?.UpdateSpells();
        var analytics = AnalyticsManager.instance;
        if (level == 2) analytics?.LogEvent("level_up_2");
        if (level % 5 == 0) analytics?.LogEvent("level_up_" + level.ToString(CultureInfo.InvariantCulture));
    }

    static void PlaySound(string name) => SoundManager.instance.OrNull()?.PlayAudio(name);

    public override void save()
    {
        if (!loaded) return;
        var prefs = SecurePrefs.instance;
        if (prefs is null) return;
        prefs.set(LevelKey, level, forceEdit: true);
        prefs.set(ExpKey, exp, forceEdit: true);
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        level = prefs?.getInt(LevelKey, 0, forceEdit: true) ?? 0;
        exp = prefs?.getInt(ExpKey, 0, forceEdit: true) ?? 0;
        loaded = true;
        if (level == 0 && exp == 0)
        {
            level = 1;
            exp = startExp;
            return;
        }
        // The table has no entry past the cap, and no level below the first; no game holds more experience than
        // the last level's full bar.
        if (prefs is null) return;
        level = prefs.getIntWithin(LevelKey, 1, 1, Math.Max(1, levelMax), forceEdit: true);
        if (levels.Count == 0) SetLevelStages();
        exp = prefs.getIntWithin(ExpKey, 0, 0, Math.Max(0, GetLevelExp(levelMax)), forceEdit: true);
    }
}
