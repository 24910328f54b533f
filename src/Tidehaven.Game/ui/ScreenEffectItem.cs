using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>One flying icon: flies on real time along an accelerating curve to its HUD element, then ends itself.</summary>
public class ScreenEffectItem : Component
{
    public Image? image;
    [NonSerialized] public ScreenEffectValues? referenceValues;
    [NonSerialized] public ScreenEffectObjects? referenceObjects;
    [NonSerialized] public Vector3 defaultPosition;
    [NonSerialized] public float time;
    [NonSerialized] public float speedOffset;
    /// <summary>The experience this icon credits on arrival; paid once, also when the icon is destroyed early.</summary>
    [NonSerialized] public int credit;
    /// <summary>The part of a money or gem change this icon brings to its counter on arrival; also paid once.</summary>
    [NonSerialized] public int shown;

    RectTransform? rect;

    public void Build(ScreenEffectValues values)
    {
        referenceValues = values;
        referenceObjects = values.GetScreenEffect();
        rect = GetComponent<RectTransform>();
        if (image.Exists() && referenceObjects?.itemSprite is { } sprite) image!.sprite = sprite;
        PlaceAtStart(values);
        speedOffset = Rand.Range(1.4f, 2.5f);
        defaultPosition = Position;
        time = 0;
        StartRoutine(Fly());
    }

    Vector3 Position
    {
        get => rect.Exists() ? new Vector3(rect!.Position, 0) : Owner.Position;
        set
        {
            if (rect.Exists()) rect!.Position = new Vector2(value.X, value.Y);
            else Owner.Position = value;
        }
    }

    void PlaceAtStart(ScreenEffectValues values)
    {
        bool currency = values.type is Types.ScreenEffectType.MONEY or Types.ScreenEffectType.GEM;
        if (values.type == Types.ScreenEffectType.EXP || (currency && !values.target.Exists()))
        {
            if (Player.instance is { } player && Camera.Main is { } cam)
            {
                var p = player.Owner.Position + RandomOffset(1.5f);
                Position = cam.WorldToScreen(p);
            }
        }
        else if (currency && values.quantity > 0)
            Position = ScreenPointOf(values.target!) + RandomOffset(40f);
        else if (currency && values.quantity < 0 && referenceObjects?.target is { } target && target.Exists())
            Position = new Vector3(target.Position, 0) + RandomOffset(20f);
    }

    // A card on a canvas has a screen point of its own; anything else is a world object seen by the camera.
    static Vector3 ScreenPointOf(SceneObject o)
    {
        if (o.GetComponent<RectTransform>() is { } r) return new Vector3(r.Position, 0);
        return Camera.Main?.WorldToScreen(o.Position) ?? o.Position;
    }

    static Vector3 RandomOffset(float range)
    {
        float x = Rand.Range(-range, range), y = Rand.Range(-range, range), z = Rand.Range(-range, range);
        return new Vector3(x, y, z);
    }

    IEnumerator Fly()
    {
        var values = referenceValues!;
        var target = referenceObjects?.target;
        bool toward = values.type == Types.ScreenEffectType.EXP || (values.type != Types.ScreenEffectType.ENERGY && values.quantity > 0);
        bool shrink = values.type is Types.ScreenEffectType.MONEY or Types.ScreenEffectType.GEM && values.quantity < 0;
        while (time < 1f)
        {
            time += speedOffset * Time.UnscaledDeltaTime * (1f + time) * (4f * time + 0.01f);
            float p = Math.Clamp(time, 0f, 1f);
            // A hidden or missing element ends the flight at once, so the credit never waits on it.
            if ((toward || shrink) && (target is null || !target.Exists() || (toward && !target.Owner.ActiveInHierarchy))) break;
            if (toward || shrink) Position = defaultPosition + (new Vector3(target!.Position, 0) - defaultPosition) * p;
            if (shrink) Owner.LocalScale += (Vector3.Zero - Owner.LocalScale) * p;
            yield return null;
        }
        Arrive();
    }

    void Arrive()
    {
        PayCredit();
        Destroy(Owner);
    }

    void PayCredit()
    {
        int owed = credit, landed = shown;
        credit = shown = 0;
        ScreenEffectManager.Credit(owed);
        if (landed != 0 && referenceValues is { } values) ScreenEffectManager.instance?.Land(values.type, landed);
    }

    // An icon switched off with the HUD would never arrive: it credits and goes at once.
    protected override void OnDisable()
    {
        PayCredit();
        Destroy(Owner);
    }

    protected override void OnDestroy() => PayCredit();
}
