/*
 * Guards the table between window keys and engine keys: an engine key left without a window code,
 * or one code used by two pairs, fails here.
 */
using Raylib_cs;
using Tidehaven.Desktop.Platform;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Platform;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_comes_from_a_distinct_window_key()
    {
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.CodeOf(k) == KeyboardKey.Null).ToList();
        Assert.Empty(missing);
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.code).Distinct().Count());
        Assert.Equal(KeyboardKey.Seven, KeyMap.CodeOf(Key.Digit7));
    }
}
