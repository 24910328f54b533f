using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>The layer under which dragged item images are made.</summary>
public class MainScreen : Component
{
    public static MainScreen? instance;

    public RectTransform? dragDropView;

    protected override void OnCreate() => instance = this;
}
