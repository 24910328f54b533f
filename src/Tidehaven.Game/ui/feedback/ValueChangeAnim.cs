using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.UI.Feedback;

/// <summary>
/// A counter's feedback for a change: a text that waits at where the change came from, flies to the counter and
/// fades, then a pulse of the counter's own text in the colour of the change, out to <see cref="animScale"/> and
/// back. All on real time, so it also plays while the game's time stands still.
/// </summary>
public class ValueChangeAnim : Component
{
    public const string GoodState = "Good", BadState = "Bad", IdleState = "Idle";
    const float Tolerance = 1e-10f;

    /// <summary>Where the flying text goes.</summary>
    public RectTransform? endPos;
    /// <summary>The counter's animator, with the states "Good", "Bad" and "Idle".</summary>
    public Animator? anim;
    /// <summary>The counter's own text, which pulses.</summary>
    public Text? animText;
    /// <summary>The flying text.</summary>
    public Text? text;
    public float startDelay = 1f;
    public float duration = 2f;
    public float animDuration = 2f;
    public bool positiveChar = true;
    public bool moneyFormat;
    public Color positiveColor = new(0, 1, 0, 1);
    public Color negativeColor = new(1, 0, 0, 1);
    public float animScale = 2f;
    [NonSerialized] public Color startColor;
    [NonSerialized] public Vector3 startScale;
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public float t;
    [NonSerialized] public float hit_t;
    [NonSerialized] public float value;
    [NonSerialized] public bool hit;

    protected override void OnEnable()
    {
        text.OrNull()?.Owner.SetActive(false);
        if (animText.Exists())
        {
            if (startScale.LengthSquared() < Tolerance)
            {
                startScale = animText!.Owner.LocalScale;
                startColor = animText.color;
            }
            Rest();
        }
        hit = false;
    }

    /// <summary>Starts the feedback of a change; <paramref name="trans"/> is where it came from, or none for the pulse only.</summary>
    public void Animate(float value, SceneObject? trans)
    {
        this.value = value;
        // Without a flying text there is nothing to wait for: the counter pulses at once.
        if (trans is null || !text.Exists())
        {
            PlayBySign();
            StartPulse();
            return;
        }
        startPos = trans.GetComponent<RectTransform>() is { } rect
            ? new Vector3(rect.Position, 0f)
            : Camera.Main?.WorldToScreen(trans.Position) ?? trans.Position;
        if (text.Exists())
        {
            text!.color = value > 0 ? positiveColor : negativeColor;
            Place(text, 0f);
            text.Owner.SetActive(true);
        }
        hit = false;
        t = -startDelay;
    }

    /// <summary>Whether the flying text is shown now.</summary>
    public bool isEnd() => text.Exists() && text!.Owner.ActiveInHierarchy;

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (isEnd()) Fly(dt);
        if (hit && animText.Exists()) Pulse(dt);
    }

    void Fly(float dt)
    {
        t += dt;
        float u = duration > 0 ? Math.Clamp(t / duration, 0f, 1f) : (t >= 0 ? 1f : 0f);
        if (t > duration)
        {
            text!.Owner.SetActive(false);
            PlayBySign();
            StartPulse();
        }
        float k = u * u * u;
        Place(text!, k);
        text!.color = text.color with { A = 1f - k };
    }

    void Place(Text flying, float k)
    {
        if (!endPos.Exists() || flying.GetComponent<RectTransform>() is not { } rect) return;
        var end = endPos!.Position;
        var start = new Vector2(startPos.X, startPos.Y);
        rect.Position = start + (end - start) * k;
    }

    void Pulse(float dt)
    {
        hit_t += dt;
        float w = animDuration > 0 ? Math.Clamp(hit_t / animDuration, 0f, 1f) : 1f;
        if (w >= 1f)
        {
            // The last frame before the end only comes near the resting look: put it there exactly.
            Rest();
            hit = false;
            return;
        }
        var target = value > 0 ? positiveColor : negativeColor;
        var peak = startScale * animScale;
        if (w < 0.5f) Look(Color.Lerp(startColor, target, 2 * w), Vector3.Lerp(startScale, peak, 2 * w));
        else Look(Color.Lerp(target, startColor, (w - 0.5f) * 2), Vector3.Lerp(peak, startScale, (w - 0.5f) * 2));
    }

    void StartPulse()
    {
        hit_t = 0f;
        hit = true;
    }

    void PlayBySign()
    {
        if (!anim.Exists()) return;
        var state = value > 0 ? GoodState : value < 0 ? BadState : IdleState;
        if (anim!.HasState(state)) anim.Play(state, 0, 0f);
    }

    void Rest() => Look(startColor, startScale);

    void Look(Color color, Vector3 scale)
    {
        animText!.color = color;
        animText.Owner.LocalScale = scale;
    }
}
