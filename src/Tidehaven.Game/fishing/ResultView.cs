using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The number of one push: once its appear animation starts the flight it flies to the gauge on real time, barely
/// moving at first, and adds its damage there on arrival, half a second later.
/// </summary>
public class ResultView : Component
{
    public Text? dmgText;
    /// <summary>The number's own box.</summary>
    public RectTransform? thisRect => GetComponent<RectTransform>();
    /// <summary>Where it flies; its arrival adds the damage to <see cref="gauge"/>.</summary>
    [NonSerialized] public SceneObject? target;
    [NonSerialized] public BattleValue? gauge;
    [NonSerialized] public Vector3 defaultPos;
    [NonSerialized] public bool startEffect;
    [NonSerialized] public int damageReference;
    [NonSerialized] public float time;
    /// <summary>Real seconds of the appear animation before the flight starts.</summary>
    public float appearTime = 0.3f;
    float appearFor;
    // The template it was copied from and the side that keeps it once it has landed.
    internal SceneObject? madeFrom;
    internal BattleEntity? keeper;

    public void Build(int value, SceneObject? to, Color colour)
    {
        damageReference = value;
        target = to;
        string shown = FightNumbers.Whole(value);
        if (dmgText.Exists())
        {
            dmgText.SetIfChanged(shown);
            dmgText!.color = colour;
        }
        defaultPos = PositionOf(Owner);
    }

    // On a canvas the box's screen point is its position; elsewhere the world position.
    static Vector3 PositionOf(SceneObject o) =>
        o.GetComponent<RectTransform>() is { } box ? new Vector3(box.Position, 0f) : o.Position;

    void MoveTo(Vector3 at)
    {
        if (Owner.GetComponent<RectTransform>() is { } box) box.Position = new Vector2(at.X, at.Y);
        else Owner.Position = at;
    }

    public void StartEffect() => startEffect = true;

    /// <summary>Puts back what a flight changed, so a kept number flies as a fresh copy of its template.</summary>
    internal void Restore(SceneObject template)
    {
        startEffect = false;
        time = 0f;
        appearFor = 0f;
        Owner.LocalPosition = template.LocalPosition;
        if (Owner.GetComponent<RectTransform>() is { } box && template.GetComponent<RectTransform>() is { } original)
            box.anchoredPosition = original.anchoredPosition;
    }

    protected override void OnUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        // Stands in for the authored appear animation, which calls StartEffect.
        if (!startEffect && appearTime >= 0f)
        {
            appearFor += dt;
            if (appearFor >= appearTime) StartEffect();
            return;
        }
        if (!startEffect || !target.Exists()) return;
        time += 2f * dt;
        var to = PositionOf(target!);
        var at = defaultPos + (to - defaultPos) * MathF.Min(MathF.Pow(time, 6f), 1f);
        MoveTo(at);
        if (Vector3.Distance(at, to) < 1f)
        {
            gauge.OrNull()?.addValue(damageReference);
            if (keeper.Exists()) keeper!.Keep(this);
            else Destroy(Owner);
        }
    }
}
