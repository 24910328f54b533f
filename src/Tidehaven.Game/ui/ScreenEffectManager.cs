using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// Queues flying-icon requests and releases each as a burst of three icons toward the HUD. Experience is credited
/// as the icons arrive, so the bar fills with them; money and gems are already in the wallet.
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

    Routine? routine;

    protected override void OnCreate() => _instance = this;

    public void AddEffect(Types.ScreenEffectType type, int quantity, SceneObject? startPosReference)
    {
        var values = new ScreenEffectValues { type = type, target = startPosReference, quantity = quantity };
        if (type == Types.ScreenEffectType.EXP)
        {
            values.quantity = quantity / IconsPerEffect;
            values.remainder = quantity - values.quantity * IconsPerEffect;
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
        entry.iconsMade++;
        if (!itemBase.Exists())
        {
            // Nothing to fly: the experience still arrives.
            Credit(credit);
            return;
        }
        var copy = SceneObject.Instantiate(itemBase!.Owner, content.Exists() ? content!.Owner : Owner);
        copy.SetActive(true);
        var item = copy.GetComponent<ScreenEffectItem>()!;
        item.credit = credit;
        item.Build(entry);
    }

    /// <summary>What icon <paramref name="index"/> of the burst credits: the share, and on the last one the remainder.</summary>
    static int ShareOf(ScreenEffectValues entry, int index) => entry.type != Types.ScreenEffectType.EXP ? 0
        : entry.quantity + (index == IconsPerEffect - 1 ? entry.remainder : 0);

    internal static void Credit(int exp)
    {
        if (exp != 0) LevelManager.instance?.AddExp(exp, false);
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
            for (int i = entry.iconsMade; i < IconsPerEffect; i++) Credit(ShareOf(entry, i));
        queue.Clear();
    }

    public void ActiveEffect(AnimType animType)
    {
        if (animType == AnimType.TOUCHING_WATER) touchingWaterAnim.OrNull()?.SetActive(true);
    }

    public void DeactiveEffects() => touchingWaterAnim.OrNull()?.SetActive(false);
}
