// Shared by the test projects (linked into the game's and the desktop's).
using System.Collections.Concurrent;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Support;

/// <summary>
/// Whether a content folder opens, asked once a folder a run. Tests on the repository's own content skip with the
/// reason while it does not: the all-content test names the broken file, and one failure is enough.
/// </summary>
public static class ContentOpens
{
    static readonly ConcurrentDictionary<string, string?> problems = new();

    /// <summary>Null when the folder opens; else why not.</summary>
    public static string? WhyNot(string root) => problems.GetOrAdd(Path.GetFullPath(root), static folder =>
    {
        using var log = Log.Capture();
        using var runtime = new Runtime(new ManualClock());
        try
        {
            ContentLibrary.Open(folder);
            return null;
        }
        catch (ContentException ex)
        {
            return $"the content in {folder} does not open: {ex.Message}";
        }
    });
}
