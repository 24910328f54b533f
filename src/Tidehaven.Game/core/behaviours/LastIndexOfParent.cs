using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Keeps its object last among its siblings (drawn in front of them), checked every tenth frame.</summary>
public class LastIndexOfParent : Component
{
    protected override void OnEnable() => Owner.SetAsLastSibling();

    protected override void OnUpdate()
    {
        if (Engine.Time.FrameCount % 10 == 0) Owner.SetAsLastSibling();
    }
}
