/*
 * Moves a value between two bounds and draws it as fills, texts, colour and width. A round begins
 * with start, which sets the bounds and leaves the bar stopped in the middle; play sets it moving,
 * and stop or hit halts it. Step does the work: it tints the bar, moves the value by the current
 * speed, then runs fixed steps that ease speed, turbulence and width toward their targets. Callers
 * therefore change targets and bounds, and the motion follows gradually.
 */
using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// One side's power bar: a value that swings between its bounds at a speed that changes at random moments and
/// bounces off the bounds. Runs on real time and ignores <c>Global.freezeBattle</c>, so it keeps swinging while a
/// cinematic holds the battle.
/// </summary>
public class BattleBar : Component
{
    public RectTransform? rect;
    /// <summary>The fill: value / max.</summary>
    public Image? bar;
    /// <summary>Optional second fill: min / max.</summary>
    public Image? barMin;
    public float minSpeedDelay = 0.4f;
    public float maxSpeedDelay = 1.2f;
    public float minSpeed = 2f;
    public float maxSpeed = 6f;
    public Image? barImage;
    public Text? barValueText;
    public Text? minText;
    public Text? maxText;
    public float resizeSmooth = 8f;
    public float speedSmooth = 6f;
    public float minBarSize = 260f;
    public float maxBarSize = 520f;
    public float minBarValue = 5f;
    public float maxBarValue = 40f;
    public float freezeColorSpeed = 3f;
    public Gradient assistColor = new();

    [NonSerialized] public float value;
    [NonSerialized] public float minValue;
    [NonSerialized] public float maxValue;
    [NonSerialized] public float speedTime;
    [NonSerialized] public float toSpeed;
    [NonSerialized] public float speed;
    /// <summary>
    /// Real time not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    [NonSerialized] public float fixedTime;
    [NonSerialized] public float factor = 1f;
    /// <summary>
    /// Kept apart from freezed: the value moves only with both off, so unfreezing does not release
    /// a stopped bar.
    /// </summary>
    [NonSerialized] public bool stoped = true;
    [NonSerialized] public bool freezed;
    [NonSerialized] public bool assist;
    [NonSerialized] public float balance;
    [NonSerialized] public float turbulence;
    [NonSerialized] public float toTurbulence;
    [NonSerialized] public Color startColor = Color.White;
    [NonSerialized] public float freezeTime;

    bool colourTaken;
    // Bounds shown last, so the texts are written only when they change.
    int shownMin = int.MinValue, shownMax = int.MinValue;

    protected override void OnCreate() => TakeStartColor();

    void TakeStartColor()
    {
        // Read once, before the first tint: Colour overwrites the image's colour, so a later read
        // could take a faded one as the base.
        if (colourTaken) return;
        colourTaken = true;
        if (barImage.Exists()) startColor = barImage!.color;
    }

    public void start(float min, float max, float factor)
    {
        TakeStartColor();
        minValue = min;
        maxValue = max;
        this.factor = factor;
        // The width jumps to its target here; later changes of the bounds ease it in FixedStep.
        if (rect.Exists()) rect!.sizeDelta = rect.sizeDelta with { X = TargetWidth() };
        barValueText.OrNull()?.Owner.SetActive(false);
        // The values a push can show, made now rather than at the pushes; twice the top, for a bar a spell raises.
        if (barValueText.Exists() && max - min < 500f) FightNumbers.MakeTenths((int)MathF.Floor(Math.Min(min, 0f)), (int)MathF.Ceiling(Math.Max(max, 0f) * 2f), signed: false);
        ShowBounds();
        value = (min + max) / 2f;
        ShowFill();
        freezeTime = speedTime = toSpeed = speed = turbulence = toTurbulence = 0f;
        stoped = true;
        freezed = false;
    }

    public void play(float startValue, float startSpeedFactor)
    {
        // A frozen bar ignores the start value and keeps its speed; it is only marked as running
        // and moves on once unfrozen.
        if (!freezed)
        {
            value = Math.Clamp(startValue, minValue, Math.Max(minValue, maxValue));
            ShowFill();
            speed = 0f;
            toSpeed = Rand.Range(minSpeed, maxSpeed) * startSpeedFactor;
            speedTime = Rand.Range(minSpeedDelay * factor, maxSpeedDelay * factor);
        }
        stoped = false;
    }

    public void stop() => stoped = true;

    /// <summary>Shows the value after a push and stops the bar.</summary>
    public void hit()
    {
        if (barValueText.Exists())
        {
            // Off and on again restarts the text's appear animation.
            barValueText!.Owner.SetActive(false);
            barValueText.Owner.SetActive(true);
            barValueText.text = FightNumbers.Tenths(value, signed: false);
        }
        stoped = true;
    }

    public void freeze() { freezeTime = 0f; freezed = true; }
    public void unfreeze() { freezeTime = 0f; freezed = false; }

    /// <summary>
    /// Repeating the same state leaves the fade running, whereas freeze and unfreeze restart it at
    /// each call.
    /// </summary>
    public void setFreeze(bool freeze)
    {
        if (freeze != freezed) freezeTime = 0f;
        freezed = freeze;
    }

    public bool isFreeze() => freezed;
    public void setAssist(bool assist) => this.assist = assist;
    public void setBalance(float balance) => this.balance = balance;
    public void setTurbulence(float t) => toTurbulence = t;
    /// <summary>
    /// Moves only the upper bound; the value is clamped to it at the next Move. Undo it with
    /// unboost and the same amount.
    /// </summary>
    public void boost(int n) => maxValue += n;
    public void unboost(int n) => maxValue -= n;
    public void set(float min, float max) { minValue = min; maxValue = max; }

    /// <summary>
    /// The place between the bounds, 0 for an empty range: 15 within 10 to 30 gives 0.25, though
    /// the fill, measured from zero, shows 0.5.
    /// </summary>
    public float getNormalized() => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of real time <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        Colour(dt);
        if (!stoped && !freezed) Move(dt);
        fixedTime += dt;
        float step = Time.FixedDeltaTime;
        // Whole steps only: with a step of 0.02, a gathered 0.05 runs two and keeps 0.01. Easing
        // goes on while the bar is stopped or frozen. A step of 0 would never end the loop, hence
        // the guard.
        while (step > 0f && fixedTime > step)
        {
            fixedTime -= step;
            FixedStep();
        }
    }

    void Colour(float dt)
    {
        freezeTime += dt;
        if (!barImage.Exists()) return;
        var c = assist ? assistColor.Evaluate(Math.Clamp(balance, 0f, 1f)) : startColor;
        float k = freezeTime * freezeColorSpeed;
        // Freezing fades halfway to white; unfreezing starts from that same half, so a finished
        // fade does not jump. At a freezeColorSpeed of 3, half white is reached after about 0.17
        // s, and the way back holds it that long before reaching full colour at about 0.33 s.
        var shown = freezed
            ? Color.Lerp(c, Color.White, Math.Min(k, 0.5f))
            : Color.Lerp(Color.White, c, Math.Min(Math.Max(k, 0.5f), 1f));
        if (barImage!.color != shown) barImage.color = shown;
    }

    void Move(float dt)
    {
        speedTime -= dt;
        if (speedTime < 0f)
        {
            speedTime = Rand.Range(minSpeedDelay, maxSpeedDelay);
            // Sets only the target, with a random direction; the speed itself drifts there in
            // FixedStep.
            toSpeed = Rand.Range(minSpeed, maxSpeed) * (Rand.Range(0, 2) == 0 ? 1f : -1f);
        }
        value += speed * factor * (1f + turbulence) * dt;
        // Only outward movement bounces. Without the speed test, a bar resting on its bound would
        // turn its target round again every frame.
        if ((value >= maxValue && speed > 0f) || (value <= minValue && speed < 0f)) Bounce();
        // Math.Clamp throws when its bounds are reversed, so a maximum below the minimum pins the
        // value to the minimum.
        value = Math.Clamp(value, minValue, Math.Max(minValue, maxValue));
        ShowBounds();
        ShowFill();
    }

    // Stops dead and lets the bar accelerate away from the bound.
    void Bounce()
    {
        // A target of 4 becomes something between -2 and -8, then is capped at maxSpeed, so -6 at
        // most with a maxSpeed of 6.
        toSpeed = Math.Clamp(-toSpeed * Rand.Range(0.5f, 2f), -maxSpeed, maxSpeed);
        speed = 0f;
    }

    void FixedStep()
    {
        // Each step closes one part in speedSmooth of the gap: with 6, a speed of 0 heading for 6
        // goes to 1, then about 1.83. The divisor must not be 0.
        speed += (toSpeed - speed) / speedSmooth;
        turbulence += (toTurbulence - turbulence) / speedSmooth;
        if (rect.Exists())
        {
            float width = rect!.sizeDelta.X;
            float next = width + (TargetWidth() - width) / resizeSmooth;
            if (next != width) rect.sizeDelta = rect.sizeDelta with { X = next };
        }
    }

    float TargetWidth()
    {
        // Maps the upper bound to a width: with limits 5 to 40, a maximum of 22.5 gives 0.5, so
        // 390 between 260 and 520. Equal limits give full width instead of dividing by zero.
        float t = maxBarValue == minBarValue ? 1f : Math.Clamp((maxValue - minBarValue) / (maxBarValue - minBarValue), 0f, 1f);
        return minBarSize + (maxBarSize - minBarSize) * t;
    }

    void ShowBounds()
    {
        int min = (int)MathF.Floor(minValue), max = (int)MathF.Floor(maxValue);
        if (min != shownMin && minText.Exists()) minText!.text = FightNumbers.Whole(min);
        if (max != shownMax && maxText.Exists()) maxText!.text = FightNumbers.Whole(max);
        shownMin = min;
        shownMax = max;
    }

    void ShowFill()
    {
        // A maximum of 0 cannot be divided by, so the fills keep their last state.
        if (maxValue == 0f) return;
        if (bar.Exists()) bar!.fillAmount = Math.Clamp(value / maxValue, 0f, 1f);
        if (barMin.Exists()) barMin!.fillAmount = Math.Clamp(minValue / maxValue, 0f, 1f);
    }
}
