/*
 * Passes authored entries one by one to a shared invoker and runs code listeners, logging
 * exceptions instead of letting them reach the caller, so later entries still run.
 */
namespace Tidehaven.Engine;

/// <summary>Where authored click-list entries go to be run, and the guarded calls of listeners.</summary>
public static class UiBindings
{
    public static IBindingInvoker? Invoker { get; set; }

    internal static void Run(List<BindingEntry> entries, object? value)
    {
        foreach (var e in entries)
        {
            // Checked per entry, so with no invoker each skipped entry gets its own log line.
            if (Invoker is null)
            {
                Log.Error($"UI binding '{e.component}.{e.method}' has no invoker to run it");
                continue;
            }
            try { Invoker.Invoke(e, value); }
            catch (Exception ex) { Log.Exception(ex, $"Exception in UI binding '{e.component}.{e.method}'"); }
        }
    }

    /// <summary>
    /// Only call is run; listener just supplies the names for the log.
    /// </summary>
    internal static void Call(Delegate listener, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, $"Exception in UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}"); }
    }
}
