using Tidehaven.Engine;

namespace Tidehaven.Game.Island;

/// <summary>
/// The trigger over a decoration's footprint that says whether it may be put down; for now only which decoration it
/// belongs to. The overlap count and the drags come with the edit screen.
/// </summary>
public class WorldSpaceChecker : Component
{
    public EnvironmentDecoration? env;

    protected override void OnEnable() => env ??= GetComponentInParent<EnvironmentDecoration>(includeInactive: true);
}
