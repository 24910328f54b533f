using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// A horizontal fill bar with a "value/max" text. The fill is stretched across the bar and eases on real time
/// toward its target width offset: 0 is full, -<see cref="maxSize"/> empty.
/// </summary>
public class BarController : Component
{
    public RectTransform? barTransform;
    public Text? text;
    public int maxValue;
    [NonSerialized] public int currentValue;
    /// <summary>The bar's full width, taken from its own box at creation.</summary>
    [NonSerialized] public float maxSize;
    [NonSerialized] public float newSize;

    // Below this the fill is put on its target, so that a bar at rest stops touching its box.
    const float SettleDistance = 0.01f;

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is { } own) maxSize = own.Size.X;
    }

    public void Build(int newMax, int secValue)
    {
        maxValue = newMax;
        UpdateBar(secValue);
    }

    public void UpdateBar(int value)
    {
        currentValue = value;
        newSize = -maxSize * (1f - Fraction(value, maxValue));
        if (text.Exists())
        {
            var shown = $"{value}/{maxValue}";
            text.SetIfChanged(shown);
        }
    }

    /// <summary>value / max clamped to 0..1; a bar without a maximum reads empty.</summary>
    public static float Fraction(int value, int max) => max == 0 ? 0f : Math.Clamp((float)value / max, 0f, 1f);

    protected override void OnUpdate()
    {
        if (!barTransform.Exists()) return;
        var size = barTransform!.sizeDelta;
        if (size.X == newSize) return;
        float step = Math.Max(0f, Math.Min(1f, 8f * Time.UnscaledDeltaTime));
        float x = size.X + (newSize - size.X) * step;
        if (MathF.Abs(newSize - x) < SettleDistance) x = newSize;
        barTransform.sizeDelta = new System.Numerics.Vector2(x, size.Y);
    }
}
