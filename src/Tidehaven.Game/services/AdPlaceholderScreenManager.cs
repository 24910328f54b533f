using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Services;

/// <summary>
/// The advertising service's own panel in place of a rewarded video (the desktop's): it says that this edition
/// shows no adverts and counts down the service's seconds; its close button ends it early, which pays nothing.
/// The panel follows the service: it is open exactly while the service says so.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.Panels, Escape = true)]
public class AdPlaceholderScreenManager : ScreenManager<AdPlaceholderScreenManager>
{
    static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The whole seconds left.</summary>
    public Text? secondsText;
    /// <summary>The fill that grows as the seconds run (its right anchor moves).</summary>
    public RectTransform? progress;
    public Button? closeButton;
    float total = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(Close);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var service = PlatformServices.Adverts;
        bool open = service.PlaceholderOpen;
        float left = service.PlaceholderSecondsLeft;
        if (open != IsOpen())
        {
            screen.OrNull()?.SetActive(open);
            total = MathF.Max(left, 0.001f);
        }
        if (!open) return;
        if (progress.Exists()) progress!.anchorMax = new Vector2(1f - Math.Clamp(left / total, 0f, 1f), 1f);
        int whole = (int)MathF.Ceiling(left);
        secondsText.SetIfChanged(whole < Seconds.Length ? Seconds[whole] : whole.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Closes the panel before its end: the video counts as closed early.</summary>
    public void Close() => PlatformServices.Adverts.ClosePlaceholder();

    public override void Hide() => Close();

    public override void OnEscape() => Close();
}
