using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The new-fish card: opens on the first catch of a fish and shows the catch's size and level. A tap or key closes
/// it only once its opening animation has allowed it.
/// </summary>
[ScreenRole(Escape = true)]
public class FishDiscoverManager : PopupScreen<FishDiscoverManager>
{
    public const string ScreenTemplate = "DiscoverScreen";

    public Text? fishName;
    public Image? fishImage;
    public Text? fishSize;
    public FishRankView? rankView;

    /// <summary>The catch the card shows.</summary>
    [NonSerialized] public InBattleFish? shown;

    protected override void OnCreate()
    {
        base.OnCreate();
        BuildScreen();
        screen.OrNull()?.SetActive(false);
    }

    void BuildScreen()
    {
        if (fishName is not null || ScreenView.Place(screen, ScreenTemplate) is not { } view) return;
        fishName = view.FindChild("Name")?.GetComponent<Text>();
        fishImage = view.FindChild("Picture")?.GetComponent<Image>();
        fishSize = view.FindChild("Size")?.GetComponent<Text>();
        rankView = view.GetComponentInChildren<FishRankView>(includeInactive: true);
    }

    /// <summary>Opens the card for a catch.</summary>
    public void Show(InBattleFish fish)
    {
        shown = fish;
        Open();
        if (fish.fish is { } f)
        {
            Set(fishName, Language.get(f.showName));
            if (fishImage.Exists() && fishImage!.sprite != f.sprite) fishImage.sprite = f.sprite;
        }
        Set(fishSize, fish.size.ToString("0.00", CultureInfo.CurrentCulture) + "m");
        rankView.OrNull()?.Build(fish.level);
        SoundManager.instance.OrNull()?.PlayAudio("reward_sound");
    }

    static void Set(Text? text, string value)
    {
        if (text.Exists() && text!.text != value) text.text = value;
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
}
