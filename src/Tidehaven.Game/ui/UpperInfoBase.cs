/*
 * Build, called on each copy UpperInfoManager makes of its template, sets the text and starts
 * Fade, which ends by destroying that copy.
 */
using System.Collections;
using Tidehaven.Engine;

namespace Tidehaven.Game.UI;

/// <summary>One floating text: holds for half a second of real time, fades out, then ends itself.</summary>
public class UpperInfoBase : Component
{
    public const float HoldSeconds = 0.5f;

    public WorldText? text;
    public float fadeSpeed = 1f;
    [NonSerialized] public Color defColor;
    [NonSerialized] public Color newColor;
    [NonSerialized] public float time;

    public void Build(string txt, Color color)
    {
        if (text.Exists())
        {
            text!.text = txt;
            text.color = color;
        }
        defColor = color;
        newColor = color.WithAlpha(0f);
        StartRoutine(Fade());
    }

    public IEnumerator Fade()
    {
        yield return Wait.RealSeconds(HoldSeconds);
        while (text.Exists() && text!.color.A > 0f)
        {
            // Unscaled, so the fade also runs while game time is paused; with fadeSpeed 2, time
            // reaches 1 in half a second.
            time += Time.UnscaledDeltaTime * fadeSpeed;
            text.color = Color.Lerp(defColor, newColor, Math.Clamp(time, 0f, 1f));
            yield return null;
        }
        // Also reached right after the hold when there is no text to fade.
        Destroy(Owner);
    }
}
