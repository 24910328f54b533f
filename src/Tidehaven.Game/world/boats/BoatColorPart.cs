using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>One colourable part of a boat, as drawn in an interface preview (images) or in the world (sprite renderers).</summary>
[Serializable]
public class BoatColorPart
{
    /// <summary>The part's name inside the saved value.</summary>
    public string partUniqueName = "";
    public Image? partImage;
    public Image? part2Image;
    public SpriteRenderer? partRenderer;
    public SpriteRenderer? part2Renderer;
}
