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
    public SceneObject? rodBone;
    public List<SceneObject> fishingTarget = new();
    [NonSerialized] public float time;
    [NonSerialized] public float offsetTime;
    /// <summary>Held still by a conversation.</summary>
    [NonSerialized] public bool stop;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public bool tempLockChangeDirection;

    /// <summary>Below this speed the body shows its idle animation.</summary>
    public const float RunSpeed = 0.3f;

    /// <summary>Whether the NPC's fishing line is out.</summary>
    [NonSerialized] public bool lineOut;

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
            if (animator is { } idle && !idle.GetBool("Iddle"))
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
        if (animator is { } an)
        {
            bool slow = v.Length() < RunSpeed;
            if (slow) an.speed = 1f;
            an.SetBool("Iddle", slow);
            an.SetBool("Running", !slow);
        }
        Follow(body, a);

        if (!stop && timeToChangePosition != 0f)
        {
            time += Engine.Time.DeltaTime;
            if (time > timeToChangePosition + offsetTime && !isCinematicNpc)
            {
                time = 0f;
                float dx = Rand.Range(-positionOffset, positionOffset);
                float dz = Rand.Range(-positionOffset, positionOffset);
                a.SetDestination(startPosition + new Vector3(dx, 0f, dz));
                offsetTime = Rand.Range(0f, timeToChangePosition * 0.5f);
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

    public void CallFishingLine() => lineOut = true;
    public void DisableLine() => lineOut = false;
    /// <summary>May play the bite animation; the chance comes with the NPCs.</summary>
    public void NpcBaitChance() { }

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
