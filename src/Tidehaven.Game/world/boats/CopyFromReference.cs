using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>An emitter holder that jumps to the anchor of the boat's active view.</summary>
public class CopyFromReference : Component
{
    public SceneObject?[] references = Array.Empty<SceneObject?>();

    /// <summary>Moves to each active reference in turn, so the last active one in array order wins.</summary>
    public void UpdateToActiveReferences()
    {
        foreach (var r in references)
            if (r.Exists() && r!.ActiveInHierarchy) Owner.Position = r.Position;
    }
}
