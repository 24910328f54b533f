using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>One direction view of the sailing boat, with a seat per boat of the catalogue (by <c>Ships.actual</c>).</summary>
[Serializable]
public class BoatDirections
{
    public SceneObject? dir;
    public SceneObject?[] sit = Array.Empty<SceneObject?>();
}
