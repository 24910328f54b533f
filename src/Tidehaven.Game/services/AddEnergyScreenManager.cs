using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.Services;

/// <summary>
/// The energy popup of the HUD's energy plus: one video that tops energy up by a third of the maximum. The popup
/// stays open after the video, so the bar can be seen to rise.
/// </summary>
[ScreenRole(Blocks.Walking | Blocks.LevelUp | Blocks.Panels, Escape = true)]
public class AddEnergyScreenManager : ScreenManager<AddEnergyScreenManager>, IReportState
{
    /// <summary>The popup's animations: "Show" and "Dispose" (whose end calls <see cref="Hide"/>).</summary>
    public Animator? animator;
    public Button? closeButton;
    public Button? watchButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(Dispose);
        watchButton?.onClick.AddListener(Watch);
    }

    public override void Show()
    {
        base.Show();
        if (animator.Exists()) animator!.Play("Show");
    }

    /// <summary>Closes the popup through its closing animation; without one it closes at once.</summary>
    public void Dispose()
    {
        if (!IsOpen()) return;
        if (animator.Exists() && animator!.IsActiveAndEnabled) animator.Play("Dispose");
        else Hide();
    }

    public override void OnEscape() => Dispose();

    public void Watch() => AdsManager.instance?.ShowReward(new Reward { itemName = Reward.IncreaseEnergy });

    public void Report(IDictionary<string, object?> values) => values["open"] = IsOpen();
}
