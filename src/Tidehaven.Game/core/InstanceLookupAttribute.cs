namespace Tidehaven.Game.Core;

/// <summary>Chooses how a <see cref="ScreenManager{T}"/>'s instance is found; without it, <see cref="ManagerLookup.IncludeInactive"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InstanceLookupAttribute : Attribute
{
    public InstanceLookupAttribute(ManagerLookup lookup) => Lookup = lookup;

    public ManagerLookup Lookup { get; }
}
