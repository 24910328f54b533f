using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>One sprite a piece may switch to: where it moves and how it flips.</summary>
[Serializable]
public class RotationObject
{
    public SpriteRenderer? renderer;
    public Vector3 posOffset;
    public Types.FlipType flipX;
    public Types.FlipType flipY;
    /// <summary>Shown instead of <see cref="renderer"/> when set.</summary>
    public SpriteRenderer? activeThis;
}

/// <summary>A small sprite switcher: the first shown entry moves by its offset and takes its flips.</summary>
public class FurnitureRotationController : Component
{
    public RotationObject[] rotationObjects = Array.Empty<RotationObject>();

    public void Set()
    {
        var entry = rotationObjects.FirstOrDefault(e => e?.renderer is { } r && r.Exists() && r.Owner.ActiveInHierarchy);
        if (entry is null) return;
        var target = entry.renderer!;
        if (entry.activeThis.Exists())
        {
            entry.renderer!.Owner.SetActive(false);
            entry.activeThis!.Owner.SetActive(true);
            target = entry.activeThis;
        }
        target.Owner.LocalPosition += entry.posOffset;
        target.flipX = Flip(entry.flipX, target.flipX);
        target.flipY = Flip(entry.flipY, target.flipY);
    }

    static bool Flip(Types.FlipType flip, bool current) => flip switch
    {
        Types.FlipType.FLIP_TRUE => true,
        Types.FlipType.FLIP_FALSE => false,
        _ => current,
    };
}
