using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The new-fish card: opens on the first catch of a fish and shows the catch's size and level. A tap or key closes
/// it only once its opening animation has allowed it.
/// </summary>
[ScreenRole(Blocks.LevelUp, Escape = true)]
public class FishDiscoverManager : PopupScreen<FishDiscoverManager>, IReportState
{
    public const string ScreenTemplate = "DiscoverScreen";

    public Text? fishName;
    public Image? fishImage;
    public Text? fishSize;
    public FishRankView? rankView;

    /// <summary>The catch the card shows.</summary>
    [NonSerialized] public InBattleFish? shown;

    protected override void PlaceView()
    {
        if (fishName is not null || ScreenView.Place(screen, ScreenTemplate)?.GetComponent<DiscoverView>() is not { } view) return;
        fishName = view.fishName;
        fishImage = view.fishImage;
        fishSize = view.fishSize;
        rankView = view.rankView;
    }

    /// <summary>Opens the card for a catch.</summary>
    public void Show(InBattleFish fish)
    {
        shown = fish;
        Open();
        if (fish.fish is { } f)
        {
            fishName.SetIfChanged(Language.get(f.showName));
            if (fishImage.Exists() && fishImage!.sprite != f.sprite) fishImage.sprite = f.sprite;
        }
        fishSize.SetIfChanged(fish.size.ToString("0.00", CultureInfo.CurrentCulture) + "m");
        rankView.OrNull()?.Build(fish.level);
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
