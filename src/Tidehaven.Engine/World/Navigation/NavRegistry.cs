using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>The enabled walkable grids and obstacles of the runtime.</summary>
public sealed class NavRegistry : FrameSystem
{
    readonly List<NavGrid> grids = new();
    readonly List<NavObstacle> obstacles = new();

    public static NavRegistry Instance => Runtime.Current.System<NavRegistry>();

    public override FramePhase Phase => FramePhase.PostLateUpdate;
    public override void Run() { }

    public IReadOnlyList<NavGrid> Grids => grids;
    public IReadOnlyList<NavObstacle> Obstacles => obstacles;
    /// <summary>Bumped when an obstacle is enabled or disabled.</summary>
    internal int ObstacleVersion { get; private set; }

    internal void Add(NavGrid g) { if (!grids.Contains(g)) grids.Add(g); }
    internal void Remove(NavGrid g) => grids.Remove(g);
    internal void Add(NavObstacle o) { obstacles.Add(o); ObstacleVersion++; NoteChanged(o); }
    internal void Remove(NavObstacle o) { obstacles.Remove(o); ObstacleVersion++; NoteChanged(o); }

    /// <summary>An obstacle appeared, went, or its object moved: each grid patches it before its next query.</summary>
    internal void NoteChanged(NavObstacle o)
    {
        foreach (var g in grids) g.NoteObstacle(o);
    }

    /// <summary>The enabled grid whose area holds the point, else the first enabled grid.</summary>
    public NavGrid? GridFor(Vector3 point)
    {
        foreach (var g in grids) if (g.Covers(point)) return g;
        return grids.Count > 0 ? grids[0] : null;
    }
}
