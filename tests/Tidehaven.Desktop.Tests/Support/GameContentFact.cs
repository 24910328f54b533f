using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>
/// A test of the game's own content without a window: skipped, with the reason, while the content does not open
/// (the game's content test names the broken file).
/// </summary>
public sealed class GameContentFactAttribute : FactAttribute
{
    static readonly Lazy<string?> problem = new(() =>
    {
        using var log = Log.Capture();
        using var runtime = new Runtime();
        try
        {
            ContentLibrary.Open(Path.Combine(AppContext.BaseDirectory, "content"));
            return null;
        }
        catch (ContentException ex)
        {
            return "the game's content does not open: " + ex.Message;
        }
    });

    public GameContentFactAttribute()
    {
        if (problem.Value is { } why) Skip = why;
    }
}
