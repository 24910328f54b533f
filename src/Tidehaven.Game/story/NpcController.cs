using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Island;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Story;

/// <summary>
/// An NPC's body on the map: it follows its walking agent, plays idle or run by speed, wanders around where it was
/// placed, turns by its walking direction, and halts facing the player while it talks. Cinematics and routines hold
/// it (<see cref="isCinematicNpc"/>) so that nothing else picks its targets.
/// </summary>
public class NpcController : Component, IReportState
{
    /// <summary>The body's animation; its object is the visible body that follows the agent.</summary>
    public Animator? animator;
    public NavAgent? agent;
    public Character? anim;
    public Vector3 offsetLine;
    /// <summary>Scaled seconds between two wander moves; 0 keeps the NPC where it stands.</summary>
    public float timeToChangePosition;
    /// <summary>Half the side of the square around <see cref="startPosition"/> that wander targets come from.</summary>
    public float positionOffset;
    /// <summary>Held by a cinematic or a routine: no wander targets, and the distance pass leaves it alone.</summary>
    public bool isCinematicNpc;
    /// <summary>The fishing line, two points from the rod's tip to the water.</summary>
    public LineRenderer? line;
    /// <summary>The bait float at the line's far end; shown while a cast is out.</summary>
    public Animator? lineAnimator;
    public List<SceneObject> fishingTarget = new();
    public SceneObject? rodBone;
    [NonSerialized] public float time;
    [NonSerialized] public float offsetTime;
    /// <summary>Held still by a conversation.</summary>
    [NonSerialized] public bool stop;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public bool tempLockChangeDirection;

    /// <summary>Below this speed the body shows its idle animation.</summary>
    public const float RunSpeed = 0.3f;

    /// <summary>The chance of the bite animation at each bite check.</summary>
    public const float BiteChance = 0.15f;

    /// <summary>The bite check's draw in 0..1; tests fix it.</summary>
    internal static Func<float> Draw = () => Own(() => Rand.Value);

    // The NPCs draw from a sequence of their own, so where they wander and cast never shifts the game's shared
    // draws: what bites and what drops stay the same whether or not NPCs stand on the map.
    static Rand.State own = Seed();

    static Rand.State Seed()
    {
        var kept = Rand.CurrentState;
        Rand.InitState(0x4E5043);
        var seeded = Rand.CurrentState;
        Rand.CurrentState = kept;
        return seeded;
    }

    static T Own<T>(Func<T> draw)
    {
        var kept = Rand.CurrentState;
        Rand.CurrentState = own;
        try { return draw(); }
        finally
        {
            own = Rand.CurrentState;
            Rand.CurrentState = kept;
        }
    }

    static float Range(float min, float max)
    {
        var kept = Rand.CurrentState;
        Rand.CurrentState = own;
        float v = Rand.Range(min, max);
        own = Rand.CurrentState;
        Rand.CurrentState = kept;
        return v;
    }

    /// <summary>Whether a cast is out: the bait float is shown.</summary>
    public bool lineOut => lineAnimator.OrNull()?.Owner.ActiveSelf ?? false;

    // The turn lock ends by the clock rather than a routine: a routine would die with the NPC switched off far
    // from the player and leave it locked; this way it also allocates nothing per turn.
    [NonSerialized] double lockEnds;

    SceneObject? Body => animator.OrNull()?.Owner;

    protected override void OnCreate()
    {
        agent ??= GetComponentInChildren<NavAgent>(includeInactive: true);
        startPosition = Owner.Position;
    }

    protected override void OnUpdate()
    {
        if (tempLockChangeDirection && Engine.Time.RealtimeSinceStartup >= lockEnds) tempLockChangeDirection = false;
        if (agent.OrNull() is not { } a) return;
        var body = Body;
        if (EditMapManager.instance is { } edit && edit.IsOpen())
        {
            if (animator.OrNull() is { } idle && !idle.GetBool("Iddle"))
            {
                idle.speed = 1f;
                idle.SetBool("Iddle", true);
                idle.SetBool("Running", false);
            }
            Follow(body, a);
            startPosition = a.Owner.Position;
            return;
        }

        var v = a.velocity;
        if (animator.OrNull() is { } an)
        {
            bool slow = v.Length() < RunSpeed;
            if (slow) an.speed = 1f;
            an.SetBool("Iddle", slow);
            an.SetBool("Running", !slow);
        }
        Follow(body, a);
        // Back to idle, the cast is over.
        if (line.OrNull() is { } l && l.Owner.ActiveSelf && lineOut && animator.OrNull() is { } state && state.IsInState("Iddle")) DisableLine();

        if (!stop && timeToChangePosition != 0f)
        {
            time += Engine.Time.DeltaTime;
            if (time > timeToChangePosition + offsetTime && !isCinematicNpc)
            {
                time = 0f;
                float dx = Range(-positionOffset, positionOffset);
                float dz = Range(-positionOffset, positionOffset);
                a.SetDestination(startPosition + new Vector3(dx, 0f, dz));
                offsetTime = Range(0f, timeToChangePosition * 0.5f);
            }
            Turn(body, v);
        }
    }

    static void Follow(SceneObject? body, NavAgent a)
    {
        if (body is null) return;
        var p = a.Owner.Position;
        body.Position = new Vector3(p.X, body.Position.Y, p.Z);
    }

    void Turn(SceneObject? body, Vector3 v)
    {
        if (body is null) return;
        // The body's art faces negative x when unflipped.
        var scale = new Vector3(v.X < 0 ? 1f : -1f, 1f, 1f);
        if ((body.LocalScale - scale).LengthSquared() < 1e-10f) return;
        float len = v.Length();
        float n = len <= 1e-5f ? 0f : v.X / len;
        if (MathF.Abs(n) >= 0.1f && !tempLockChangeDirection)
        {
            body.LocalScale = scale;
            tempLockChangeDirection = true;
            lockEnds = Engine.Time.RealtimeSinceStartup + 1.0;
        }
        else if (MathF.Abs(n) >= 0.5f) body.LocalScale = scale;
    }

    /// <summary>Halts where it stands and faces the player.</summary>
    public void Stop()
    {
        stop = true;
        if (agent.OrNull() is { } a) a.SetDestination(a.Owner.Position);
        if (Body is not { } body || agent.OrNull() is not { } held || Player.instance?.anim.OrNull() is not { } player) return;
        float ax = held.Owner.Position.X, px = player.Owner.Position.X;
        if (ax == px) return;
        var s = body.LocalScale;
        body.LocalScale = new Vector3(ax > px ? 1f : -1f, s.Y, s.Z);
    }

    public void Continue() => stop = false;

    public void SetDestination(Vector3 pos) => agent.OrNull()?.SetDestination(pos);

    /// <summary>Casts towards one of the fishing targets, drawn at random (an animation event).</summary>
    public void CallFishingLine()
    {
        if (fishingTarget.Count == 0) return;
        lineAnimator.OrNull()?.Owner.SetActive(true);
        var target = fishingTarget[Own(() => Rand.Range(0, fishingTarget.Count))];
        if (target.OrNull() is { } t) StartRoutine(RunLine(t.Position));
    }

    // The line runs out over half a second of real time from each cast, as the player's does, and follows the rod
    // while the float is out.
    IEnumerator RunLine(Vector3 target)
    {
        yield return null;
        float progress = 0f;
        while (lineAnimator.OrNull() is { } bait && bait.Owner.ActiveInHierarchy)
        {
            if (line.OrNull() is not { } l || rodBone.OrNull() is not { } rod) yield break;
            progress += 2f * Engine.Time.UnscaledDeltaTime;
            float p = Math.Clamp(progress, 0f, 1f);
            var r = rod.Position;
            if (l.PositionCount != 2) l.PositionCount = 2;
            l.points[0] = new Vector3(r.X + offsetLine.X, 0f, r.Z + offsetLine.Z);
            l.points[1] = new Vector3(r.X + (target.X - r.X) * p, 0f, target.Z + bait.Owner.LocalPosition.Z);
            // A float held under its own holder rides the line's end out to the water; its bob is its local z.
            if (bait.Owner.Parent is { } holder && holder != Owner) holder.Position = new Vector3(l.points[1].X, holder.Position.Y, target.Z);
            if (!l.Owner.ActiveSelf) l.Owner.SetActive(true);
            yield return null;
        }
    }

    public void DisableLine()
    {
        line.OrNull()?.Owner.SetActive(false);
        lineAnimator.OrNull()?.Owner.SetActive(false);
    }

    /// <summary>Now and then plays the bite (an animation event).</summary>
    public void NpcBaitChance()
    {
        if (Draw() <= BiteChance) animator.OrNull()?.Play("Fishing3", 0, 0f);
    }

    /// <summary>What the NPC is doing, for the state file.</summary>
    public string State => lineOut ? "fishing" : agent.OrNull() is { } a && a.velocity.Length() >= RunSpeed ? "walking" : "idle";

    public void Report(IDictionary<string, object?> values)
    {
        values["state"] = State;
        var p = agent.OrNull()?.Owner.Position ?? Owner.Position;
        values["x"] = p.X;
        values["z"] = p.Z;
        values["stopped"] = stop;
        values["held"] = isCinematicNpc;
    }
}
