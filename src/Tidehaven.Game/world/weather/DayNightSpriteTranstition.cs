using Tidehaven.Engine;
using Tidehaven.Game.Core;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.World.Weather;

/// <summary>
/// Cross-fades a map object's day picture into its night picture by the hour, through the alpha of the clock's
/// colour over the day. Looked at again on one frame in 20 only.
/// </summary>
public class DayNightSpriteTranstition : Component
{
    public const int Every = 20;

    public SpriteRenderer? daySpriteRenderer;
    public SpriteRenderer? nightSpriteRenderer;

    protected override void OnStart() => SetTimeColor();

    protected override void OnUpdate()
    {
        if (EngineTime.FrameCount % Every == 0) SetTimeColor();
    }

    public void SetTimeColor()
    {
        if (!daySpriteRenderer.Exists() || !nightSpriteRenderer.Exists()) return;
        float a = NightAlpha();
        var day = daySpriteRenderer!.color;
        daySpriteRenderer.color = new Color(day.R, day.G, day.B, 1f - a);
        nightSpriteRenderer!.color = new Color(day.R, day.G, day.B, a);
    }

    /// <summary>
    /// How much of the night picture shows now, 0 to 1: the clock gradient's alpha at the hour. The authored clock
    /// multiplies its colour over the map and keeps its alpha at 1 (a lower alpha would brighten the map), so a
    /// gradient without alpha keys below 1 gives its darkness instead: none in white, all in its darkest key.
    /// </summary>
    public static float NightAlpha()
    {
        var gradient = TimeSystem.instance?.timeColor;
        if (gradient is null) return 0f;
        var c = gradient.Evaluate(Math.Clamp(TimeSystem.getTime() / 24f, 0f, 1f));
        bool hasAlpha = false;
        foreach (var key in gradient.alphaKeys) hasAlpha |= key.alpha < 1f;
        if (hasAlpha) return Math.Clamp(c.A, 0f, 1f);
        float darkest = 1f;
        foreach (var key in gradient.colorKeys) darkest = MathF.Min(darkest, Brightness(key.color));
        if (darkest >= 1f) return 0f;
        return Math.Clamp((1f - Brightness(c)) / (1f - darkest), 0f, 1f);
    }

    static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}
