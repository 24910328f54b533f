/*
 * Checks that lines written inside nested collapse scopes are held back and merged, and come out
 * only when the outermost scope closes.
 */
namespace Tidehaven.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Inside_a_collapse_scope_a_repeated_line_comes_once_with_its_count_in_the_order_first_written()
    {
        using var log = Log.Capture();
        using (Log.Collapse())
        {
            for (int i = 0; i < 100_000; i++) Log.Error("bad entry 'x'");
            Log.Info("note");
            using (Log.Collapse()) Log.Error("bad entry 'x'");
            Log.Error("other");
            Assert.Empty(log.Lines);
        }
        // Written after the scope has closed, so it is an entry of its own and not part of the
        // 100,000 + 1 count.
        Log.Error("bad entry 'x'");

        Assert.Equal(new[] { "bad entry 'x' (100001 times)", "note", "other", "bad entry 'x'" }, log.Lines.Select(l => l.Text));
        Assert.Equal(LogLevel.Info, log.Lines[1].Level);
    }
}
