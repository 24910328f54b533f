namespace Tidehaven.Engine;

/// <summary>A plain record that checks itself once the loader has set its fields (a binding names a real operation).</summary>
public interface IContentValidated
{
    /// <summary>Null when the record is sound, else the reason the load fails.</summary>
    string? Validate();
}
