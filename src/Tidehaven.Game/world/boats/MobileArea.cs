using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>The anchors of one boat under which the normal and the mirrored exterior containers are placed.</summary>
[Serializable]
public class MobileArea
{
    public SceneObject? mobileNormal;
    public SceneObject? mobileInverted;
}
