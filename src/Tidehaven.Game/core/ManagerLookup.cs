namespace Tidehaven.Game.Core;

/// <summary>Where a manager's <c>instance</c> comes from while none has registered itself at creation.</summary>
public enum ManagerLookup
{
    /// <summary>The first one in the loaded scenes, on inactive objects too.</summary>
    IncludeInactive,
    /// <summary>The first one on an object active in the hierarchy.</summary>
    ActiveOnly,
    /// <summary>No search: only the one created last, while it exists.</summary>
    RegisteredOnly,
}
