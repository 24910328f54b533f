using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// Walks its object over a <see cref="NavGrid"/> in the x-z plane each frame (scaled time); height stays.
/// Paths are found at once inside <see cref="SetDestination"/>, so <see cref="pathPending"/> is never true.
/// The agent speeds up by <see cref="acceleration"/>, brakes so as to stop on the end point, and on arrival
/// (within <see cref="stoppingDistance"/> of the end) stops with a velocity of exactly zero.
/// Without a path, a <see cref="velocity"/> set from outside moves it (kept on the walkable area) and then
/// fades by the acceleration.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    /// <summary>The grid to walk on; by default the enabled grid under the agent.</summary>
    public NavGrid? grid;

    readonly NavPath path = new();
    int corner;
    bool following, arrived, stopped;
    Vector3 target, requested, currentVelocity;
    NavGrid? pathGrid;
    int pathVersion;

    NavGrid? Grid => grid.OrNull() ?? NavRegistry.Instance.GridFor(Owner.Position);

    public Vector3 destination
    {
        get => following ? target : Owner.Position;
        set => SetDestination(value);
    }

    public bool pathPending => false;
    public bool hasPath => following;
    public NavPathStatus pathStatus => following ? path.status : NavPathStatus.Invalid;
    /// <summary>The corners of the current path, from where the path was found.</summary>
    public IReadOnlyList<Vector3> corners => path.corners;

    public Vector3 velocity
    {
        get => currentVelocity;
        set => currentVelocity = new Vector3(value.X, 0, value.Z);
    }

    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) currentVelocity = Vector3.Zero;
        }
    }

    /// <summary>Distance left along the path; at most <see cref="stoppingDistance"/> once arrived, 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!following) return 0f;
            float d = Remaining();
            return arrived ? MathF.Min(d, stoppingDistance) : d;
        }
    }

    /// <summary>Finds a path to <paramref name="point"/> (snapped to the nearest reachable point) and starts walking.</summary>
    public bool SetDestination(Vector3 point)
    {
        var g = Grid;
        if (g is null || !g.CalculatePath(Owner.Position, point, path))
        {
            ResetPath();
            return false;
        }
        following = true;
        arrived = false;
        corner = 1;
        target = path.corners[^1];
        requested = point;
        pathGrid = g;
        pathVersion = g.Version;
        CheckArrival();
        return true;
    }

    /// <summary>A path from the agent to the point, without walking it.</summary>
    public bool CalculatePath(Vector3 point, NavPath into)
    {
        var g = Grid;
        if (g is null) { into.Clear(); return false; }
        return g.CalculatePath(Owner.Position, point, into);
    }

    public void ResetPath()
    {
        following = false;
        arrived = false;
        path.Clear();
        corner = 0;
    }

    /// <summary>Places the agent at the nearest walkable point to <paramref name="point"/> and drops its path.</summary>
    public bool Warp(Vector3 point)
    {
        ResetPath();
        currentVelocity = Vector3.Zero;
        var g = Grid;
        if (g is null || !g.SamplePosition(point, float.PositiveInfinity, out var hit))
        {
            Owner.Position = point;
            return false;
        }
        Owner.Position = new Vector3(hit.X, point.Y, hit.Z);
        return true;
    }

    protected override void OnDisable() => currentVelocity = Vector3.Zero;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (stopped) { currentVelocity = Vector3.Zero; return; }
        if (following)
        {
            // The map changed under the path (a tree planted, a tile painted): find the way again.
            if (!arrived && pathGrid is not null && pathGrid.Exists())
            {
                pathGrid.ApplyChanges();
                if (pathGrid.Version != pathVersion && !SetDestination(requested)) return;
            }
            Walk(dt);
            return;
        }
        Drift(dt);
    }

    float Remaining()
    {
        var p = Flat(Owner.Position);
        float sum = 0;
        for (int i = corner; i < path.corners.Count; i++)
        {
            var c = Flat(path.corners[i]);
            sum += Vector2.Distance(p, c);
            p = c;
        }
        return sum;
    }

    void CheckArrival()
    {
        if (Remaining() <= stoppingDistance)
        {
            arrived = true;
            currentVelocity = Vector3.Zero;
        }
    }

    void Walk(float dt)
    {
        if (arrived) { currentVelocity = Vector3.Zero; return; }
        float left = Remaining() - stoppingDistance;
        float current = currentVelocity.Length();
        float wanted = speed;
        if (autoBraking && acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * MathF.Max(left, 0f)));
        float v = acceleration > 0 ? Mathx.MoveTowards(current, wanted, acceleration * dt) : wanted;
        // Never crawl: a braking agent still covers at least what an accelerating start would.
        v = MathF.Max(v, MathF.Min(speed, acceleration * dt));
        float step = v * dt;

        if (step >= left)
        {
            Advance(left);
            arrived = true;
            currentVelocity = Vector3.Zero;
            return;
        }
        var dir = Advance(step);
        currentVelocity = dir * v;
    }

    /// <summary>Moves the object along the path by <paramref name="distance"/>; returns the last direction moved.</summary>
    Vector3 Advance(float distance)
    {
        var pos = Owner.Position;
        var dir = Vector3.Zero;
        while (corner < path.corners.Count)
        {
            var c = path.corners[corner];
            var to = new Vector3(c.X - pos.X, 0, c.Z - pos.Z);
            float len = to.Length();
            if (len > 1e-6f) dir = to / len;
            if (distance < len)
            {
                pos += dir * distance;
                break;
            }
            distance -= len;
            pos = new Vector3(c.X, pos.Y, c.Z);
            corner++;
        }
        Owner.Position = pos;
        return dir;
    }

    void Drift(float dt)
    {
        if (currentVelocity.LengthSquared() < 1e-20f) { currentVelocity = Vector3.Zero; return; }
        var g = Grid;
        var pos = Owner.Position;
        var move = currentVelocity * dt;
        if (g is null || g.IsWalkable(pos + move)) pos += move;
        else if (g.IsWalkable(pos + new Vector3(move.X, 0, 0))) pos += new Vector3(move.X, 0, 0);
        else if (g.IsWalkable(pos + new Vector3(0, 0, move.Z))) pos += new Vector3(0, 0, move.Z);
        Owner.Position = pos;
        float speedNow = currentVelocity.Length();
        float slowed = Mathx.MoveTowards(speedNow, 0f, acceleration * dt);
        currentVelocity = slowed <= 0 ? Vector3.Zero : currentVelocity * (slowed / speedNow);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
