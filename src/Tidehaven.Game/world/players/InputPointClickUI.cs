using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Island;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.World.Players;

// The fishing area's namespace shares the cast's name: the aliases name the types.
using Fishing = Tidehaven.Game.Fishing.Fishing;
using FishingSpotManager = Tidehaven.Game.Fishing.FishingSpotManager;
using FishCatchManager = Tidehaven.Game.Fishing.FishCatchManager;

/// <summary>
/// Taps on the world: from what the tap hits it decides between acting on an object, fishing the tapped water,
/// boarding the boat and walking to the tapped point, then walks the player, queues the action and shows the
/// marker. A click is a press and release in about the same place that did not start over the interface.
/// </summary>
public class InputPointClickUI : Component
{
    /// <summary>Screen position (pixels from the bottom left) of the last click.</summary>
    [NonSerialized] public Vector2 eventDataReference;
    /// <summary>How far the pointer may wander between press and release for the release to count as a click.</summary>
    public float clickSlop = 12f;

    [NonSerialized] Vector2 pressedAt;
    [NonSerialized] bool pressCounts;
    readonly NavPath probe = new();

    public const string ActionObjectTag = "ActionObject";
    public const string FishingWaterTag = "FishingWater";
    public const string ShipTag = "Ship";
    /// <summary>The short refusal when energy is short (its key).</summary>
    public const string NoEnergyKey = "no_energy";

    static readonly Vector3[] NeighbourOffsets =
    {
        new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(-1, 0, 1), new(-1, 0, 0), new(-1, 0, -1), new(0, 0, -1), new(1, 0, -1),
    };

    protected override void OnUpdate()
    {
        if (Input.PointerPressed)
        {
            pressedAt = Input.PointerPosition;
            pressCounts = !UiSystem.IsPointerOverUi();
        }
        if (Input.PointerReleased && pressCounts)
        {
            pressCounts = false;
            if (Vector2.Distance(pressedAt, Input.PointerPosition) <= clickSlop) OnPointerClick(Input.PointerPosition);
        }
    }

    /// <summary>A click on the world at a screen point.</summary>
    public void OnPointerClick(Vector2 screenPosition)
    {
        if (IsWorldLocked()) return;
        eventDataReference = screenPosition;
        CheckClick();
    }

    public bool CanClick() => true;

    static bool IsWorldLocked()
    {
        var global = Global.instance;
        if (global is { lockGame: true }) return true;
        var cinematics = CinematicSystem.instance;
        return cinematics is { isOnCinematic: true } && !(global?.forceUnlockFishing ?? false) && !cinematics.freePlayer;
    }

    static bool ForceUnlockFishing => Global.instance?.forceUnlockFishing ?? false;

    /// <summary>The tapped point on the ground plane.</summary>
    public Vector3 TappedPoint()
    {
        var cam = Camera.Main;
        if (cam is null) return Vector3.Zero;
        var p = cam.ScreenToWorld(new Vector3(eventDataReference.X, eventDataReference.Y, 0));
        return new Vector3(p.X, 0, p.Z);
    }

    public void CheckClick()
    {
        if (IsWorldLocked()) return;
        var marker = TargetManager.instance;
        var player = Player.instance;
        var obj = GetActionObject();
        if (obj is not null)
        {
            if (ForceUnlockFishing)
            {
                marker?.SetTarget(Types.ActionType.INVALID, TappedPoint());
                return;
            }
            switch (obj.type)
            {
                case Types.ActionType.CHOP: case Types.ActionType.MINE: case Types.ActionType.NPC:
                case Types.ActionType.JUST_SHINNY: case Types.ActionType.PLANTING: case Types.ActionType.GROWING_PLANT:
                case Types.ActionType.COLLECT: case Types.ActionType.SIGN:
                    if (SetDestination(obj.Owner, 1f))
                    {
                        marker?.SetTarget(obj.type, Vector3.Zero);
                        player?.AddAction(obj);
                    }
                    else marker?.SetTarget(Types.ActionType.INVALID, TappedPoint());
                    return;
                case Types.ActionType.FISHING:
                    marker?.SetTarget(Types.ActionType.FISHING, Vector3.Zero);
                    player?.AddAction(obj);
                    return;
                default:
                    marker?.SetTarget(Types.ActionType.INVALID, TappedPoint());
                    return;
            }
        }

        if (FishCatchManager.instance?.IsOpen() ?? false) return;
        if (ForceUnlockFishing || (Fishing.instance?.isFishing ?? false)) return;
        bool walked = SetDestination(null, 0f);
        if (marker is not null)
        {
            if (walked) marker.SetTarget(Types.ActionType.NONE, Vector3.Zero);
            else marker.SetTarget(Types.ActionType.INVALID, TappedPoint());
        }
        if (player is not null && player.HasAction()) player.CancelAction(null);
    }

    /// <summary>What the tap hit, with the casts, boarding and refusals that happen at once; the object to walk to and act on, or null.</summary>
    public ActionObject? GetActionObject()
    {
        if (IsWorldLocked()) return null;
        if (AgricultureManager.instance?.IsOpen() ?? false) return null;
        if (Fishing.instance?.isFishing ?? false) return null;
        var cam = Camera.Main;
        var player = Player.instance;
        if (cam is null || player is null) return null;
        if (!Physics.RaycastFromScreen(cam, eventDataReference, out var hit)) return null;

        var hitObject = hit.Object;
        // A layer of shared fishing areas answers with the water of the tapped cell.
        if (hit.Tag == FishingSpotManager.AreaLayerTag && FishingSpotManager.instance?.WaterAt(hit.Point) is { } cellWater)
            hitObject = cellWater;
        if (hitObject.Tag == ActionObjectTag && !ForceUnlockFishing)
        {
            var action = hitObject.GetComponent<ActionObject>();
            if (action is { type: Types.ActionType.GROWING_PLANT })
            {
                var plot = hitObject.Parent?.Parent?.GetComponent<ActionObject>();
                Log.Error(plot?.type.ToString() ?? "none");
                return plot;
            }
            var progressive = hitObject.GetComponent<ProgressiveAction>();
            if (progressive is null || progressive.type == Types.ActionType.NPC) return action;
            // Compared with the cast's cost, not the object's own: the tap only asks whether the player can still act.
            if (progressive.energyPerHit <= 0 || player.curEnergy >= player.fishingEnergyCost) return action;
            Say(Language.get(NoEnergyKey));
            return null;
        }

        bool enough = player.curEnergy >= player.fishingEnergyCost;
        bool isWater = hitObject.Tag == FishingWaterTag;
        bool nearWater = isWater && player.HasWaterTileClose();
        bool inReach = nearWater && Fishing.InReach(player, hitObject);

        if (inReach)
        {
            if (!enough)
            {
                Say(Language.get("without_energy"));
                return null;
            }
            Fishing.Cast(player, hitObject);
            player.Stop();
        }
        else if (hitObject.Tag == ShipTag && !ForceUnlockFishing
                 && (CinematicSystem.instance is not { isOnCinematic: true } || (Global.instance?.tutorialShipEnter ?? false)))
        {
            FadeController.instance?.Fade(Types.FadeAction.ENTER_SHIP, hitObject, true, Types.PlayerInternalExternal.NONE);
        }

        if (!isWater) return null;
        if (!nearWater)
        {
            if (!enough)
            {
                Say(Language.get(NoEnergyKey));
                return null;
            }
            var p = hitObject.Position;
            player.MoveTo(new Vector3(p.X, 0, p.Z), false);
            return hitObject.GetComponent<ActionObject>();
        }
        if (inReach) return null;
        Say(enough ? Language.get("far_away") : Language.get(NoEnergyKey));
        return null;
    }

    /// <summary>Walks the player to the object (or the tapped point); with an object it may stop beside it on one of its eight neighbours.</summary>
    public bool SetDestination(SceneObject? target, float stoppingDistance)
    {
        if (Global.instance is { lockGame: true }) return false;
        if (CinematicSystem.instance is { isOnCinematic: true, freePlayer: false }) return false;
        var player = Player.instance;
        var agent = player?.agent;
        if (player is null || agent is null) return false;

        var goal = target.Exists() ? target!.Position : TappedPoint();
        goal.Y = 0;
        if (CompletePath(agent, goal))
        {
            agent.stoppingDistance = stoppingDistance;
            player.MoveTo(goal, false);
            return true;
        }
        if (!target.Exists()) return false;

        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var offset in NeighbourOffsets)
        {
            var around = target!.Position + offset;
            var candidate = new Vector3(around.X, 0, around.Z);
            if (!CompletePath(agent, candidate)) continue;
            float d = Vector3.Distance(agent.Owner.Position, around);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        if (best is null) return false;
        agent.stoppingDistance = stoppingDistance;
        player.MoveTo(best.Value, false);
        return true;
    }

    bool CompletePath(NavAgent agent, Vector3 to)
    {
        var at = agent.Owner.Position;
        var from = new Vector3(at.X, 0, at.Z);
        // The agent's own height may differ from the ground plane the paths are asked on.
        var grid = agent.grid.OrNull() ?? NavRegistry.Instance.GridFor(from);
        if (grid is null) return false;
        return grid.CalculatePath(from, to, probe) && probe.status == NavPathStatus.Complete;
    }

    static void Say(string text) => UpperInfoManager.Say(text, Color.White);
}
