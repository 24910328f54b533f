using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>A direction view of the sailing boat with one model variant per boat, indexed by <c>ShipSettings.id</c>.</summary>
public class ShipState : Component
{
    public SceneObject?[] boats = Array.Empty<SceneObject?>();

    /// <summary>Switches every variant off, then the view itself.</summary>
    public void DisableAll()
    {
        foreach (var b in boats) b.OrNull()?.SetActive(false);
        Owner.SetActive(false);
    }

    /// <summary>Switches the variant of boat <paramref name="id"/> on or off; an id without a variant does nothing.</summary>
    public void SetVariant(int id, bool on)
    {
        if (id >= 0 && id < boats.Length) boats[id].OrNull()?.SetActive(on);
    }
}
