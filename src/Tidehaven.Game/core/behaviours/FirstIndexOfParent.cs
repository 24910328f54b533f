using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>Keeps its object first among its siblings (drawn behind them), checked every tenth frame.</summary>
public class FirstIndexOfParent : Component
{
    protected override void OnEnable() => Owner.SetAsFirstSibling();

    protected override void OnUpdate()
    {
        if (Engine.Time.FrameCount % 10 == 0) Owner.SetAsFirstSibling();
    }
}
