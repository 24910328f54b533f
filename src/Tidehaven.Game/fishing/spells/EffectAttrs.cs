using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.Fishing.Spells;

/// <summary>
/// The spell catalogue with the player's progress in every spell, the four equip slots and the queries the battle
/// asks about spells and active effects. Saved as "actual_spell_" + slot + "=" and, per spell id,
/// "available_spell_", "buyed_spell_", "currentCooldownTime_spell_" and "level_spell_" + id + "=".
/// </summary>
public class EffectAttrs : SaveLoad, IReportState
{
    public const int SlotCount = 4;

    static EffectAttrs? _instance;

    /// <summary>The catalogue registered at its creation, else the first one in the scene.</summary>
    public static EffectAttrs? instance => Singleton.Find(ref _instance, includeInactive: false);

    public List<Spell> spells = new();
    /// <summary>The spell id in each slot; 0 is empty.</summary>
    [NonSerialized] public int[] actual = new int[SlotCount];
    [NonSerialized] public bool loaded;

    // The level was not known when the spells loaded; the unlock waits until it is.
    bool unlockWaiting;

    protected override void OnCreate() => _instance = this;

    public static string SlotKey(int slot) => "actual_spell_" + slot.ToString(CultureInfo.InvariantCulture) + "=";
    public static string AvailableKey(int id) => "available_spell_" + Id(id) + "=";
    public static string BuyedKey(int id) => "buyed_spell_" + Id(id) + "=";
    public static string CooldownKey(int id) => "currentCooldownTime_spell_" + Id(id) + "=";
    public static string LevelKey(int id) => "level_spell_" + Id(id) + "=";
    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        if (unlockWaiting && PlayerLevel() is not null) UpdateSpells();
    }

    // The player's level once the levels have loaded; none before, so an early load cannot unlock by level 1.
    static int? PlayerLevel() => LevelManager.instance is { loaded: true } levels ? levels.level : null;

    /// <summary>Every locked spell whose unlock level the player has reached becomes available.</summary>
    public void UpdateSpells()
    {
        if (PlayerLevel() is not { } level)
        {
            unlockWaiting = true;
            return;
        }
        unlockWaiting = false;
        foreach (var s in spells)
            if (s is not null && s.available == 0 && s.unlockLevel <= level) s.available = 1;
    }

    public override void save()
    {
        if (!loaded || SecurePrefs.instance is not { } prefs) return;
        for (int slot = 0; slot < SlotCount; slot++) prefs.set(SlotKey(slot), actual[slot], forceEdit: true);
        foreach (var s in spells)
        {
            if (s is null) continue;
            prefs.set(AvailableKey(s.id), s.available, forceEdit: true);
            prefs.set(BuyedKey(s.id), s.buyed, forceEdit: true);
            prefs.set(CooldownKey(s.id), s.currentCooldownTime, forceEdit: true);
            prefs.set(LevelKey(s.id), s.level, forceEdit: true);
        }
    }

    public override void load()
    {
        var prefs = SecurePrefs.instance;
        int Int(string key) => prefs?.getInt(key, 0, forceEdit: true) ?? 0;
        for (int slot = 0; slot < SlotCount; slot++)
        {
            // A slot is empty (0) or holds a spell of the catalogue; anything else no game wrote.
            int id = Int(SlotKey(slot));
            if (id != 0 && !spells.Exists(s => s is not null && s.id == id))
            {
                prefs?.reportOutOfRange(SlotKey(slot), id.ToString(CultureInfo.InvariantCulture), "no spell of the catalogue", "an empty slot");
                id = 0;
            }
            actual[slot] = id;
        }
        foreach (var s in spells)
        {
            if (s is null) continue;
            s.available = Flag(Int(AvailableKey(s.id)), AvailableKey(s.id));
            s.buyed = Flag(Int(BuyedKey(s.id)), BuyedKey(s.id));
            s.currentCooldownTime = prefs?.getFloatWithin(CooldownKey(s.id), 0f, 0f, float.MaxValue, forceEdit: true) ?? 0f;
            s.level = prefs?.getIntWithin(LevelKey(s.id), 0, 0, Math.Max(0, s.levels.Count - 1), forceEdit: true) ?? 0;
            s.currentCharge = s.GetLevel()?.maxCharges ?? 0;
            s.currentChargeTime = 0f;
        }
        UpdateSpells();
        loaded = true;
    }

    static int Flag(int value, string key)
    {
        if (value is 0 or 1) return value;
        Log.Error($"EffectAttrs: the stored value {value} of '{key}' is not 0 or 1; 0 is used");
        return 0;
    }

    static IEnumerable<Spell> Catalogue()
    {
        if (instance is not { } attrs) yield break;
        foreach (var s in attrs.spells)
            if (s is not null) yield return s;
    }

    static void RefreshCards() => SpellCards.RefreshAll();

    public static void EquipSpell(Spell spell, int slot)
    {
        if (instance is { } attrs && Catalogue().FirstOrDefault(s => s.id == spell.id) is { } found)
        {
            attrs.actual[slot] = found.id;
            Log.Error("SPELL EQUIPED IN SLOT " + slot.ToString(CultureInfo.InvariantCulture) + ": " + found.showName);
        }
        RefreshCards();
    }

    public static void EquipSpell(int id, int slot)
    {
        if (instance is { } attrs) attrs.actual[slot] = id;
        RefreshCards();
        foreach (var s in Catalogue())
            if (s.id == id) Log.Error("SPELL EQUIPED IN SLOT " + slot.ToString(CultureInfo.InvariantCulture) + ": " + s.showName);
    }

    public static bool Equipped(Spell s) => instance is { } attrs && Array.IndexOf(attrs.actual, s.id) >= 0;

    public static bool Equipped(Spell s, int slot) => instance is { } attrs && attrs.actual[slot] == s.id;

    /// <summary>Empties the first slot that holds the spell.</summary>
    public static void Unequip(Spell s)
    {
        if (instance is not { } attrs) return;
        int slot = Array.IndexOf(attrs.actual, s.id);
        if (slot >= 0) attrs.actual[slot] = 0;
    }

    public static Spell? GetSpellToSlot(int slot)
    {
        if (instance is not { } attrs || attrs.actual[slot] < 1) return null;
        int id = attrs.actual[slot];
        return Catalogue().FirstOrDefault(s => s.id == id);
    }

    public static Spell[] GetAllEquipedSpells()
    {
        var all = new List<Spell>();
        if (instance is not { } attrs) return all.ToArray();
        foreach (int id in attrs.actual)
            if (id >= 1) all.AddRange(Catalogue().Where(s => s.id == id));
        return all.ToArray();
    }

    /// <summary>A charge left and the cooldown over; a cooldown of 0 is over at once.</summary>
    public static bool CanUse(Spell s) => s.currentCharge > 0 && s.currentCooldownTime >= (s.GetLevel()?.cooldown ?? 0f);

    public static void AddCharge(Spell s, int quantity)
    {
        s.currentCharge += quantity;
        s.currentChargeTime = 0f;
    }

    /// <summary>The kinds that act on the side that casts them; the others act on the opponent.</summary>
    public static bool isSelfEffect(Types.Effect e) =>
        e is Types.Effect.STRENGTH or Types.Effect.ASSITENCE or Types.Effect.TURBULENCE or Types.Effect.INVERT;

    /// <summary>The kinds shown a second time over the affected side's card.</summary>
    public static bool isImportantEffect(Types.Effect e) => e == Types.Effect.SILENCE;

    static List<InBattleSpells> Active() => FishCatchManager.instance?.inBattleSpells ?? [];

    public static bool HasEffect(Types.Effect e, Types.Entity entity)
    {
        foreach (var item in Active())
            if (item.spellReference?.type == e && (item.affecting == entity || item.affecting == Types.Entity.BOTH)) return true;
        return false;
    }

    /// <summary>The first matching effect's intensity, or with <paramref name="allClones"/> the sum of all of them.</summary>
    public static float GetInBattleSpellIntensity(Types.Effect e, Types.Entity entity, bool allClones)
    {
        float sum = 0f;
        foreach (var item in Active())
        {
            if (item.spellReference is not { } spell || spell.type != e) continue;
            if (entity != Types.Entity.BOTH && item.affecting != entity) continue;
            float intensity = spell.GetLevel()?.intensity ?? 0f;
            if (!allClones) return intensity;
            sum += intensity;
        }
        return sum;
    }

    public static bool FitInBarResist(Vector2 requiere, float battleBarValue) =>
        requiere == Vector2.Zero || (requiere.X <= battleBarValue && battleBarValue <= requiere.Y);

    public static Spell? GetSpell(Types.Effect e)
    {
        // A plain walk: a fish's cast asks this in the fight's frames, which allocate nothing.
        if (instance is not { } attrs) return null;
        foreach (var s in attrs.spells)
            if (s is not null && s.type == e) return s;
        return null;
    }

    /// <summary>
    /// Draws the two random numbers a conversion of the skill draws, and drops them. A cast once converted its skill
    /// twice (a test for the spell, then the cast), and a fight's outcome follows the random numbers drawn.
    /// </summary>
    public static void DrawSkillShares(FishSkill s)
    {
        Rand.Range(s.durationMin, s.durationMax);
        Rand.Range(s.intensityMin, s.intensityMax);
    }

    /// <summary>
    /// The spell a fish casts for one of its skills: a one-level copy of the catalogue spell of the skill's effect,
    /// with the skill's numbers and a random share of their ranges; none without such a catalogue spell.
    /// </summary>
    public static Spell? FishSkillToSpell(FishSkill s)
    {
        if (GetSpell(s.effect) is not { } spell) return null;
        // The numbers first, in this order: the fight's outcome follows the random numbers drawn.
        float duration = s.duration + Rand.Range(s.durationMin, s.durationMax);
        float intensity = s.intensity + Rand.Range(s.intensityMin, s.intensityMax);
        var cast = instance!.spareCasts.Count > 0 ? instance.spareCasts.Pop() : new Spell { madeForCast = true, levels = [new SpellLevel()] };
        cast.tag = spell.tag;
        cast.id = spell.id;
        cast.condition = spell.condition;
        cast.moneyType = spell.moneyType;
        cast.type = spell.type;
        cast.sprite = spell.sprite;
        cast.showName = spell.showName;
        cast.analyticsName = spell.analyticsName;
        cast.level = 0;
        var level = cast.levels[0];
        level.duration = duration;
        level.intensity = intensity;
        level.cooldown = s.cooldown;
        return cast;
    }

    // The spells made for fishes' casts whose effects ended, kept for the next casts.
    readonly Stack<Spell> spareCasts = new();

    /// <summary>Takes back a spell made for a fish's cast once its effect has ended; catalogue spells stay as they are.</summary>
    internal static void Recycle(Spell spell)
    {
        if (!spell.madeForCast || instance is not { } attrs || attrs.spareCasts.Contains(spell)) return;
        attrs.spareCasts.Push(spell);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["slots"] = actual.ToArray();
        values["charges"] = actual.Select(id => spells.FirstOrDefault(s => s is not null && s.id == id && id > 0)?.currentCharge ?? 0).ToArray();
        values["available"] = spells.Where(s => s is not null && s.available == 1).Select(s => s.id).ToArray();
        values["bought"] = spells.Where(s => s is not null && s.buyed == 1).Select(s => s.id).ToArray();
    }
}
