namespace Tidehaven.Engine;

/// <summary>
/// Runs authored binding entries. The content side supplies one; until it does, authored entries are reported and
/// skipped, while listeners added from code still run.
/// </summary>
public interface IBindingInvoker
{
    /// <summary>Calls the entry; <paramref name="value"/> is the event's own value (a slider's number), if any.</summary>
    void Invoke(BindingEntry entry, object? value);
}
