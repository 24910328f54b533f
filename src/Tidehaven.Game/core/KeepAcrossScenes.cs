using Tidehaven.Engine;

namespace Tidehaven.Game.Core;

/// <summary>Marks its object, and everything under it, as surviving scene loads.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void OnCreate() => Runtime.Current.KeepAcrossLoads(Owner);
}
