using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>Puts a scroll bar back to a set place shortly after its list is shown or rebuilt (game time).</summary>
public class AutoScroll : Component
{
    public const float Delay = 0.1f;

    public float value;
    public Scrollbar? scrollBar;

    protected override void OnEnable() => forceRestartScrollBar();

    public void forceRestartScrollBar()
    {
        CancelInvoke(nameof(restartScrollBar));
        Invoke(nameof(restartScrollBar), Delay);
    }

    public void restartScrollBar()
    {
        if (scrollBar.Exists()) scrollBar!.value = value;
    }
}
