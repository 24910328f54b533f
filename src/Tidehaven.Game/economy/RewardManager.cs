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
[ScreenRole(Blocks.LevelUp, Escape = true)]
public class RewardManager : PopupScreen<RewardManager>, IReportState
{
    public const string ScreenTemplate = "RewardScreen";
    public const string Sound = "reward_sound";

    public RewardView? rewardView;
    /// <summary>Rewards waiting to be shown; already granted, so only their display waits.</summary>
    [NonSerialized] public List<Reward> queue = new();

    [NonSerialized] public Reward? shown;

    protected override void PlaceView()
    {
        if (rewardView is not null || ScreenView.Place(screen, ScreenTemplate) is not { } view) return;
        rewardView = view.GetComponentInChildren<RewardView>(includeInactive: true);
    }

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
        Open();
        rewardView.OrNull()?.Build(reward);
        // The popup covers the tray's corner: an open tray folds away, keeping the banner down.
        if (MainScreenManager.instance is { } hud && hud.TrayOpen()) hud.HideConstructionTray(true);
    }

    public override void Hide()
    {
        AdsManager.instance?.ShowBanner();
        canHide = false;
        shown = null;
        base.Hide();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        CloseOnTap();
        if (Time.FrameCount % 10 == 0 && queue.Count > 0 && !IsOpen() && !LevelUpOpen)
        {
            var next = queue[0];
            queue.RemoveAt(0);
            Show(next);
        }
        PlayOpening();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["queue"] = queue.Count;
        values["open"] = IsOpen();
    }
}
