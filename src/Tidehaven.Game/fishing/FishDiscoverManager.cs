using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Shop;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The new-fish card: opens on the first catch of a fish and shows the catch's size and level. A tap or key closes
/// it only once its opening animation has allowed it.
/// </summary>
[ScreenRole(Blocks.LevelUp, Escape = true)]
public class FishDiscoverManager : PopupScreen<FishDiscoverManager>, IReportState
{
    public const string ScreenTemplate = "DiscoverScreen";

    /// <summary>The card on the screen: the fish, the caught size and the level's stars.</summary>
    public FishCardView? fishCardView;

    /// <summary>The catch the card shows.</summary>
    [NonSerialized] public InBattleFish? shown;

    protected override void PlaceView()
    {
        if (fishCardView is not null || ScreenView.Place(screen, ScreenTemplate)?.GetComponent<DiscoverView>() is not { } view) return;
        fishCardView = view.card;
    }

    /// <summary>Opens the card for a catch.</summary>
    public void Show(InBattleFish fish)
    {
        shown = fish;
        Open();
        if (fish.fish is { } f) fishCardView.OrNull()?.Build(f, fish);
        SoundManager.instance.OrNull()?.PlayAudio("reward_sound");
    }

    public override void Hide()
    {
        canHide = false;
        base.Hide();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        CloseOnTap();
        PlayOpening();
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["canHide"] = canHide;
        values["opensByAnimation"] = OpensByAnimation;
        values["fish"] = shown?.fish?.name;
    }
}
