using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The new-fish card: opens on the first catch of a fish and shows the catch's size and level. A tap or key closes
/// it only once its opening animation has allowed it.
/// </summary>
public class FishDiscoverManager : Component
{
    public const string ScreenTemplate = "DiscoverScreen";

    static FishDiscoverManager? _instance;

    public static FishDiscoverManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    public SceneObject? screen;
    public Text? fishName;
    public Image? fishImage;
    public Text? fishSize;
    public FishRankView? rankView;
    /// <summary>Set once the card's opening animation lets a tap close it.</summary>
    public bool canHide;
    /// <summary>Real seconds of the opening animation before a tap may close the card.</summary>
    public float openingTime = 0.5f;

    /// <summary>The catch the card shows.</summary>
    [NonSerialized] public InBattleFish? shown;
    float openFor;

    protected override void OnCreate()
    {
        _instance = this;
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

    public bool IsOpen() => Singleton.IsOpen(screen);

    public void CanHide() => canHide = true;

    /// <summary>Opens the card for a catch.</summary>
    public void Show(InBattleFish fish)
    {
        shown = fish;
        openFor = 0f;
        canHide = false;
        screen.OrNull()?.SetActive(true);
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

    public void Hide()
    {
        canHide = false;
        screen.OrNull()?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (canHide && (Input.TouchCount > 0 || Input.AnyKeyHeld)) Hide();
        // Stands in for the authored opening animation, which calls CanHide as it ends.
        if (IsOpen() && !canHide)
        {
            openFor += Time.UnscaledDeltaTime;
            if (openFor >= openingTime) CanHide();
        }
    }
}
