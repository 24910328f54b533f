using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// A fill clipped by a mask: scaling the mask's width shows that share of the fill. The UI clips whatever sits under
/// a mask by itself, so nothing needs registering here.
/// </summary>
public class BarView : Component
{
    public RectMask? mask;
    public SceneObject? fill;

    /// <summary>Shows <paramref name="factor"/> (0 to 1) of the fill.</summary>
    public void Build(float factor)
    {
        if (mask.Exists()) mask!.Owner.LocalScale = new Vector3(factor, 1f, 1f);
    }
}
