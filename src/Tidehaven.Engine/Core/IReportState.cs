namespace Tidehaven.Engine;

/// <summary>
/// A component that tells outside observers (the desktop's state file at the end of a scripted run) what it holds.
/// Called once, just before the run quits; values should be numbers, strings, booleans or null.
/// </summary>
public interface IReportState
{
    void Report(IDictionary<string, object?> values);
}
