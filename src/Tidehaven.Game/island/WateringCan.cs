using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// The agriculture screen's watering can or shovel: held, the widget eases after the pointer and the can waters the
/// first plant under its spout; let go, the shovel digs up the plant under its blade and the widget speeds home.
/// </summary>
public class WateringCan : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IReportState
{
    public const string CatchState = "Catch", CatchBackState = "CatchBack", WaterState = "Water", WaterBackState = "WaterBack";
    /// <summary>How near, in x and z, a plant must be to the tool's point.</summary>
    public const float Reach = 1f;

    public RectTransform? rect;
    public Animator? animator;
    public SceneObject? wateringCheckPoint;
    public float waterFillFactor = 10f;
    public Types.DraggableAction action;
    [NonSerialized] public Vector3 startPos;
    [NonSerialized] public bool dragging;
    [NonSerialized] public bool returning;
    [NonSerialized] Routine? move;

    protected override void OnStart()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect.Exists()) startPos = new Vector3(rect!.Position, 0);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        dragging = true;
        returning = false;
        if (move is { IsRunning: true }) StopRoutine(move);
        Play(CatchState);
        AgricultureManager.instance?.HideSeeds();
        move = StartRoutine(Follow());
    }

    public void OnDrag(PointerEventData data) { }

    public void OnEndDrag(PointerEventData data)
    {
        if (action == Types.DraggableAction.SHOVEL
            && AgricultureManager.instance is { } agriculture
            && FirstPlantUnder(agriculture, agriculture.shovel) is { } plot)
            plot.RemoveSeed();
        AgricultureManager.instance?.ShowSeeds();
        dragging = false;
        returning = true;
    }

    void Play(string state)
    {
        if (animator.Exists() && animator!.HasState(state)) animator.Play(state);
    }

    bool InState(string state) => animator.Exists() && animator!.IsInState(state);

    /// <summary>The first plot of the list with a plant within reach of the tool's point, or null.</summary>
    public static PlantController? FirstPlantUnder(AgricultureManager agriculture, WateringCan? tool)
    {
        if (tool?.wateringCheckPoint is not { } point || !point.Exists() || MainCamera.instance?.mainCam() is not { } camera) return null;
        var screen = point.GetComponent<RectTransform>() is { } r ? r.Position : new Vector2(point.Position.X, point.Position.Y);
        var w = camera.ScreenToWorld(new Vector3(screen, 0));
        foreach (var plot in agriculture.allPlantControllers)
        {
            if (!plot.Exists() || !plot.stagesReference.Exists()) continue;
            var p = plot.Owner.Position;
            float dx = p.X - w.X, dz = p.Z - w.Z;
            if (dx * dx + dz * dz < Reach * Reach) return plot;
        }
        return null;
    }

    IEnumerator Follow()
    {
        while (dragging)
        {
            float dt = Engine.Time.UnscaledDeltaTime;
            if (rect.Exists())
            {
                var p = rect!.Position;
                rect.Position = p + (Input.PointerPosition - p) * Math.Min(1f, dt * 30f);
            }
            if (action == Types.DraggableAction.WATERING_CAN && AgricultureManager.instance is { } agriculture)
            {
                if (FirstPlantUnder(agriculture, agriculture.wateringCan) is { } plot)
                {
                    plot.FillWater(dt * waterFillFactor, this);
                    if (!InState(WaterState)) Play(WaterState);
                }
                else if (InState(WaterState)) Play(WaterBackState);
            }
            yield return null;
        }
        returning = true;
        // The return speeds up as it goes; the widgets live on the screen's plane, so only x and y decide its end.
        float t = 0;
        var home = new Vector2(startPos.X, startPos.Y);
        while (rect.Exists())
        {
            var p = rect!.Position;
            if (Vector2.DistanceSquared(p, home) < 1e-10f)
            {
                rect.Position = home;
                Play(CatchBackState);
                break;
            }
            t += Engine.Time.UnscaledDeltaTime * MathF.Pow(t + 1, 5);
            rect.Position = p + (home - p) * Math.Min(1f, t);
            if (InState(WaterState)) Play(WaterBackState);
            yield return null;
        }
        returning = false;
    }

    /// <summary>"rest", "catch" (held, not watering), "water" or "back".</summary>
    public string State() =>
        dragging ? (InState(WaterState) ? "water" : "catch") : returning ? "back" : "rest";

    public void Report(IDictionary<string, object?> values) => values["state"] = State();
}
