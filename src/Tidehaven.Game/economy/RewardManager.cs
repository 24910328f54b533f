using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Economy;

/// <summary>
/// The reward popup: shows one reward at a time and queues the rest while it, or the level-up panel, is open.
/// A queued reward is shown at the next frame whose number is a multiple of 10 once both are closed.
/// </summary>
public class RewardManager : Component, IReportState
{
    public const string ScreenTemplate = "RewardScreen";
    public const string Sound = "reward_sound";

    static RewardManager? _instance;

    public static RewardManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The popup's root; open while active.</summary>
    public SceneObject? screen;
    public RewardView? rewardView;
    /// <summary>Rewards waiting to be shown; already granted, so only their display waits.</summary>
    [NonSerialized] public List<Reward> queue = new();
    /// <summary>Set once the popup's opening animation lets a tap close it.</summary>
    public bool canHide;
    /// <summary>Real seconds of the opening animation before a tap may close the popup.</summary>
    public float openingTime = 0.5f;

    [NonSerialized] public Reward? shown;
    float openFor;

    protected override void OnCreate()
    {
        _instance = this;
        BuildScreen();
        screen.OrNull()?.SetActive(false);
    }

    // The popup's look comes from its template; a popup authored with its own row keeps it.
    void BuildScreen()
    {
        if (rewardView is not null || ScreenView.Place(screen, ScreenTemplate) is not { } view) return;
        rewardView = view.GetComponentInChildren<RewardView>(includeInactive: true);
    }

    public bool IsOpen() => Singleton.IsOpen(screen);

    static bool LevelUpOpen => LevelUpScreenManager.instance is { } levelUp && levelUp.IsOpen();

    /// <summary>Shows a reward now, or queues it while the popup or the level-up panel is open.</summary>
    public void Show(Reward reward)
    {
        AdsManager.instance?.DestroyBanner();
        if (IsOpen() || LevelUpOpen) queue.Add(reward);
        else Open(reward);
        SoundManager.instance.OrNull()?.PlayAudio(Sound);
    }

    /// <summary>
    /// Grants and shows one loot row: a single draw in [<paramref name="minQuantity"/>, <paramref name="maxQuantity"/>)
    /// decides the amount, and that amount is both granted and shown. Returns the reward granted.
    /// </summary>
    public Reward ShowLoot(Types.ItemType type, string itemName, int minQuantity, int maxQuantity)
    {
        var reward = new Reward { type = type, itemName = itemName, quantity = Rand.Range(minQuantity, maxQuantity) };
        if (ItemGetManager.instance is { } items) items.AddItem(type, itemName, reward.quantity);
        else Log.Error($"RewardManager: no item facade in the scene; the loot '{itemName}' is shown but not granted");
        Show(reward);
        return reward;
    }

    void Open(Reward reward)
    {
        shown = reward;
        openFor = 0f;
        canHide = false;
        screen.OrNull()?.SetActive(true);
        rewardView.OrNull()?.Build(reward);
    }

    /// <summary>Lets a tap or key close the popup; the end of the opening animation calls it.</summary>
    public void CanHide() => canHide = true;

    public void Hide()
    {
        AdsManager.instance?.ShowBanner();
        canHide = false;
        shown = null;
        screen.OrNull()?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (canHide && (Input.TouchCount > 0 || Input.AnyKeyHeld)) Hide();
        if (Time.FrameCount % 10 == 0 && queue.Count > 0 && !IsOpen() && !LevelUpOpen)
        {
            var next = queue[0];
            queue.RemoveAt(0);
            Show(next);
        }
        // Stands in for the authored opening animation, which calls CanHide as it ends; it plays on real time.
        if (IsOpen() && !canHide)
        {
            openFor += Time.UnscaledDeltaTime;
            if (openFor >= openingTime) CanHide();
        }
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["queue"] = queue.Count;
        values["open"] = IsOpen();
    }
}
