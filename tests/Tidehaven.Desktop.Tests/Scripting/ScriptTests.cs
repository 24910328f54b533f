using System.Numerics;
using Tidehaven.Desktop.Scripting;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Scripting;

public class ScriptTests
{
    static Script Parse(params string[] lines) => Script.Parse(lines, "s.txt", "/play");

    [Fact]
    public void Steps_become_frames_of_pointer_keys_and_actions()
    {
        var s = Parse("tap 10 20", "  # comment", "", "drag 0 0 100 50 4", "key Space 3", "type  olá mundo", "scroll -1.5", "wait 2", "screenshot shots/a.png", "quit");
        var f = s.Frames;
        Assert.Equal(2 + 6 + 4 + 1 + 1 + 2 + 1 + 1, f.Count);

        Assert.Equal((new Vector2(10, 20), true), (f[0].Pointer, f[0].Button));
        Assert.Equal((new Vector2(10, 20), false), (f[1].Pointer, f[1].Button));
        Assert.Equal((Vector2.Zero, true), (f[2].Pointer, f[2].Button));
        Assert.Equal(new Vector2(50, 25), f[4].Pointer);
        Assert.Equal((new Vector2(100, 50), true), (f[6].Pointer, f[6].Button));
        Assert.Equal((new Vector2(100, 50), false), (f[7].Pointer, f[7].Button));
        Assert.All(f.Skip(8).Take(3), x => Assert.Equal(Key.Space, x.HeldKey));
        Assert.Equal(Key.None, f[11].HeldKey);
        Assert.Equal("olá mundo", f[12].Typed);
        Assert.Equal(-1.5f, f[13].Scroll);
        Assert.Equal(Path.GetFullPath("/play/shots/a.png"), f[16].Screenshot);
        Assert.True(f[17].Quit);
        Assert.Equal(10, f[17].Line);
        Assert.All(f.Skip(12), x => Assert.Equal(new Vector2(100, 50), x.Pointer)); // the pointer stays where it was left
    }

    [Theory]
    [InlineData("tap 10", "s.txt:2: 'tap' needs more numbers")]
    [InlineData("tap ten 10", "s.txt:2: 'ten' is not a number")]
    [InlineData("drag 0 0 1 1 0", "s.txt:2: '0' is not a frame count of at least 1")]
    [InlineData("key Hyper", "s.txt:2: 'Hyper' is not a key")]
    [InlineData("key None", "s.txt:2: 'None' is not a key")]
    [InlineData("wait", "s.txt:2: 'wait' needs a frame count")]
    [InlineData("wait -3", "s.txt:2: '-3' is not a frame count of at least 1")]
    [InlineData("quit now", "s.txt:2: too many values for 'quit'")]
    [InlineData("screenshot", "s.txt:2: 'screenshot' needs a file")]
    [InlineData("jump", "s.txt:2: unknown step 'jump'")]
    [InlineData("wait-scene", "s.txt:2: 'wait-scene' needs a scene name and at most a frame limit")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => Parse("wait 1", line));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Waiting_for_a_scene_holds_its_frame_until_the_scene_is_active_and_gives_up_after_its_limit()
    {
        using var runtime = new Runtime(new ManualClock());
        var player = new ScriptPlayer(Parse("wait-scene Harbour 3", "quit"));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(player.Feed(out var held));
            Assert.Equal("Harbour", held.UntilScene);
        }
        Assert.Throws<ScriptException>(() => player.Feed(out _));

        var patient = new ScriptPlayer(Parse("wait-scene Harbour 3", "quit"));
        Assert.True(patient.Feed(out _));
        runtime.CreateScene("Harbour");
        Assert.True(patient.Feed(out var passed));
        Assert.Equal("Harbour", passed.UntilScene);
        Assert.True(patient.Feed(out var last));
        Assert.True(last.Quit);
    }
}
