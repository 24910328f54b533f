using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// Queues flying-icon requests and releases each as a burst of three icons toward the HUD. Experience is credited
/// as the icons arrive, so the bar fills with them; money and gems are already in the wallet, and the HUD counters
/// hold back what is still in flight (<see cref="InFlight"/>) so they move as each icon lands.
/// </summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
public class ScreenEffectManager : Component
{
    public enum AnimType { TOUCHING_WATER = 0 }

    public const int IconsPerEffect = 3;
    public const string ExpSound = "ui_menu_popup_04", MoneySound = "buy_sell";

    static ScreenEffectManager? _instance;

    public static ScreenEffectManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    [NonSerialized] public List<ScreenEffectValues> queue = new();
    public SceneObject? screen;
    /// <summary>Parent of the icons: a layer over the screen in which positions are screen pixels.</summary>
    public RectTransform? content;
    public ScreenEffectObjects[] effects = [];
    public ScreenEffectItem? itemBase;
    public SceneObject? touchingWaterAnim;
    [NonSerialized] public bool started;
    /// <summary>Money and gems already in the wallet whose icons have not landed: gains positive, spends negative.</summary>
    [NonSerialized] public int moneyInFlight, gemsInFlight;

    Routine? routine;

    protected override void OnCreate() => _instance = this;

    public void AddEffect(Types.ScreenEffectType type, int quantity, SceneObject? startPosReference) =>
        AddEffect(type, quantity, startPosReference, 0);

    /// <summary>
    /// Queues a request; for money and gems <paramref name="amount"/> is the wallet's change, which the counter
    /// shows in three parts as the icons land.
    /// </summary>
    public void AddEffect(Types.ScreenEffectType type, int quantity, SceneObject? startPosReference, int amount)
    {
        var values = new ScreenEffectValues { type = type, target = startPosReference, quantity = quantity };
        if (type == Types.ScreenEffectType.EXP)
        {
            values.quantity = quantity / IconsPerEffect;
            values.remainder = quantity - values.quantity * IconsPerEffect;
        }
        else if (amount != 0 && type is Types.ScreenEffectType.MONEY or Types.ScreenEffectType.GEM)
        {
            values.amount = amount;
            Hold(type, amount);
        }
        queue.Add(values);
        if (!started && IsActiveAndEnabled) routine = StartRoutine(PlayQueue());
        else if (!IsActiveAndEnabled) Flush();
    }

    IEnumerator PlayQueue()
    {
        started = true;
        while (queue.Count > 0)
        {
            var entry = queue[0];
            while (entry.iconsMade < IconsPerEffect)
            {
                SpawnIcon(entry);
                if (entry.type == Types.ScreenEffectType.EXP)
                {
                    SoundManager.instance?.PlayAudio(ExpSound);
                    yield return Wait.RealSeconds(0.05);
                }
                yield return null;
            }
            if (entry.type is Types.ScreenEffectType.MONEY or Types.ScreenEffectType.GEM) SoundManager.instance?.PlayAudio(MoneySound);
            queue.RemoveAt(0);
            yield return null;
        }
        started = false;
        routine = null;
    }

    void SpawnIcon(ScreenEffectValues entry)
    {
        int credit = ShareOf(entry, entry.iconsMade);
        int shown = ShownShareOf(entry, entry.iconsMade);
        entry.iconsMade++;
        if (!itemBase.Exists())
        {
            // Nothing to fly: the experience and the counters still arrive.
            Credit(credit);
            Land(entry.type, shown);
            return;
        }
        var copy = SceneObject.Instantiate(itemBase!.Owner, content.Exists() ? content!.Owner : Owner);
        copy.SetActive(true);
        var item = copy.GetComponent<ScreenEffectItem>()!;
        item.credit = credit;
        item.shown = shown;
        item.Build(entry);
    }

    /// <summary>What icon <paramref name="index"/> of the burst credits: the share, and on the last one the remainder.</summary>
    static int ShareOf(ScreenEffectValues entry, int index) => entry.type != Types.ScreenEffectType.EXP ? 0
        : entry.quantity + (index == IconsPerEffect - 1 ? entry.remainder : 0);

    /// <summary>The part of a money or gem change icon <paramref name="index"/> brings to the counter; the last one brings the rest.</summary>
    static int ShownShareOf(ScreenEffectValues entry, int index)
    {
        int share = entry.amount / IconsPerEffect;
        return index == IconsPerEffect - 1 ? entry.amount - share * (IconsPerEffect - 1) : share;
    }

    internal static void Credit(int exp)
    {
        if (exp != 0) LevelManager.instance?.AddExp(exp, false);
    }

    /// <summary>What the counter of <paramref name="type"/> holds back while its icons fly.</summary>
    public int InFlight(Types.ScreenEffectType type) => type switch
    {
        Types.ScreenEffectType.MONEY => moneyInFlight,
        Types.ScreenEffectType.GEM => gemsInFlight,
        _ => 0,
    };

    void Hold(Types.ScreenEffectType type, int amount)
    {
        if (type == Types.ScreenEffectType.MONEY) moneyInFlight += amount;
        else if (type == Types.ScreenEffectType.GEM) gemsInFlight += amount;
    }

    /// <summary>An icon's part of a money or gem change reaches its counter.</summary>
    internal void Land(Types.ScreenEffectType type, int shown)
    {
        if (shown != 0) Hold(type, -shown);
    }

    // A queue that stops half way would keep its experience for ever: what is left is credited at once.
    protected override void OnDisable()
    {
        StopRoutine(routine);
        routine = null;
        started = false;
        Flush();
    }

    void Flush()
    {
        foreach (var entry in queue)
            for (int i = entry.iconsMade; i < IconsPerEffect; i++)
            {
                Credit(ShareOf(entry, i));
                Land(entry.type, ShownShareOf(entry, i));
            }
        queue.Clear();
    }

    public void ActiveEffect(AnimType animType)
    {
        if (animType == AnimType.TOUCHING_WATER) touchingWaterAnim.OrNull()?.SetActive(true);
    }

    public void DeactiveEffects() => touchingWaterAnim.OrNull()?.SetActive(false);
}
