using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The tug-of-war gauge: a value in [-B, B] (B the fish's resistance) that the fish pulls down every second of
/// real time and the pushes raise. Won at B - 0.01, lost at -B + 0.01.
/// </summary>
public class BattleValue : Component
{
    public Text? valueText;
    public Text? minText;
    public Text? maxText;
    /// <summary>The marker that moves along the gauge.</summary>
    public RectTransform? valueView;
    public SceneObject? arrowLeft;
    public SceneObject? arrowRight;
    /// <summary>The gauge's own box; its width shrinks as the bounds narrow.</summary>
    public RectTransform? rect;
    public float resizeSmooth = 8f;
    public float valueMoveSmooth = 6f;

    [NonSerialized] public float value;
    [NonSerialized] public float pullForce;
    [NonSerialized] public float resistance;
    [NonSerialized] public float subResistance = 1f;
    [NonSerialized] public float lastValue;
    [NonSerialized] public bool stoped = true;
    [NonSerialized] public bool freezed;
    [NonSerialized] public bool end;
    [NonSerialized] public float fixedTime;
    [NonSerialized] public Vector2 startBarSize;

    /// <summary>Summed intensity of the exhaust effects on each side: on the fish it weakens the pull, on the player it strengthens it.</summary>
    [NonSerialized] public float exaustOnFish;
    [NonSerialized] public float exaustOnPlayer;

    /// <summary>The push cooldown of the battle, during which the fish does not pull.</summary>
    [NonSerialized] public Func<bool>? pausedByPush;

    // The value as last written, in tenths, so the text is rebuilt only when what it shows changes.
    long shownTenths = long.MinValue;
    int shownBound = int.MinValue;

    float R => subResistance == 0f ? resistance : resistance / subResistance;

    public void start(float resistance, float pullForce)
    {
        this.resistance = resistance;
        this.pullForce = pullForce;
        freezed = false;
        end = false;
        subResistance = 1f;
        lastValue = 0f;
        value = 0f;
        if (rect.Exists())
        {
            if (startBarSize == Vector2.Zero) startBarSize = rect!.sizeDelta;
            rect!.sizeDelta = startBarSize;
        }
        if (valueView.Exists()) valueView!.anchoredPosition = valueView.anchoredPosition with { X = 0f };
        MakeTexts(Math.Min(getResistance(), 1000));
        updateSubResistance();
        stoped = true;
    }

    public void play() => stoped = false;
    public void stop() => stoped = true;
    public void freeze() => freezed = true;
    public void unfreeze() => freezed = false;

    public bool win() => value >= getResistance() - 0.01f;
    public bool lose() => value <= -getResistance() + 0.01f;
    public float getNormalized() => R == 0f ? 0.5f : (value + R) / (2f * R);
    public int getResistance() => (int)MathF.Floor(R);

    public void setPull(float pull, float pullDir)
    {
        pullForce = pull;
        arrowLeft.OrNull()?.SetActive(pullDir > 0f);
        arrowRight.OrNull()?.SetActive(pullDir < 0f);
    }

    /// <summary>A push's damage, counted even while the gauge is stopped or ended.</summary>
    public void addValue(float d)
    {
        value += d;
        updateValue();
        updateValueText();
    }

    public void updateValue()
    {
        end = value >= R || value <= -R;
        int b = getResistance();
        value = Math.Clamp(value, -b, b);
    }

    public void updateValueText()
    {
        // The sign joins the key: 0.04 and -0.04 show the same tenths but not the same text.
        long tenths = (long)Math.Round(value * 10.0, MidpointRounding.AwayFromZero) * 2 + (value > 0f ? 1 : 0);
        if (tenths == shownTenths || !valueText.Exists()) return;
        shownTenths = tenths;
        valueText!.text = FightNumbers.Tenths(value, signed: true);
    }

    // Every value the gauge can show between its bounds is made as the battle opens, so the frames of the fight
    // allocate nothing for it.
    static void MakeTexts(int bound)
    {
        FightNumbers.MakeTenths(-bound, bound, signed: true);
        // A value above zero that shows as zero.
        FightNumbers.Tenths(0.01f, signed: true);
    }

    public void updateSubResistance()
    {
        int b = getResistance();
        if (b != shownBound)
        {
            shownBound = b;
            string bound = FightNumbers.Whole(b);
            if (minText.Exists()) minText!.text = "-" + bound;
            if (maxText.Exists()) maxText!.text = "+" + bound;
        }
        if (value <= -b) value = 1 - b;
        if (value >= b) value = b - 1;
        updateValueText();
    }

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of real time <paramref name="dt"/>.</summary>
    public void Step(float dt)
    {
        if (Global.instance is { freezeBattle: true }) return;
        if (!stoped && !freezed && !end && pausedByPush?.Invoke() != true)
        {
            value -= dt * (1f + exaustOnPlayer) * (1f - exaustOnFish) * pullForce;
            updateValue();
            updateValueText();
            lastValue = value;
        }
        fixedTime += dt;
        float step = Time.FixedDeltaTime;
        while (step > 0f && fixedTime > step)
        {
            fixedTime -= step;
            FixedStep();
        }
    }

    void FixedStep()
    {
        float width = startBarSize.X;
        if (rect.Exists())
        {
            float target = startBarSize.X / (subResistance == 0f ? 1f : subResistance);
            width = rect!.sizeDelta.X;
            float next = width + (target - width) / resizeSmooth;
            if (next != width) rect.sizeDelta = rect.sizeDelta with { X = next };
            width = next;
        }
        if (valueView.Exists() && R != 0f)
        {
            float x = valueView!.anchoredPosition.X;
            float next = x + (width * (value / R) * 0.5f - x) / valueMoveSmooth;
            if (next != x) valueView.anchoredPosition = valueView.anchoredPosition with { X = next };
        }
    }
}
