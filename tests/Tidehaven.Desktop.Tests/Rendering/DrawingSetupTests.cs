/*
 * Checks which drawer a renderer type resolves to and in which order canvas hooks run, comparing
 * names rather than anything drawn.
 */
using Tidehaven.Desktop.Rendering;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests.Rendering;

[Collection(InProcess.Name)]
public class DrawingSetupTests
{
    class Ground : Renderer { public override Bounds WorldBounds => default; }
    sealed class Shore : Ground { }
    sealed class Wave : Renderer { public override Bounds WorldBounds => default; }

    sealed class Named(string name) : IRendererDrawer
    {
        public readonly string Name = name;
        public void Draw(Renderer renderer, DrawContext context) { }
    }

    [Fact]
    public void A_renderer_type_uses_its_own_drawer_else_its_nearest_base_types()
    {
        var drawers = new RendererDrawers();
        drawers.Register<Ground>(new Named("ground"));
        Assert.Equal("ground", ((Named)drawers.For(typeof(Shore))!).Name);
        // Wave derives straight from Renderer, which has no drawer registered here, so the lookup
        // finds no base to fall back on.
        Assert.Null(drawers.For(typeof(Wave)));

        // Registering later replaces what was looked up before.
        drawers.Register<Shore>(new Named("shore"));
        Assert.Equal("shore", ((Named)drawers.For(typeof(Shore))!).Name);
        Assert.Equal("ground", ((Named)drawers.For(typeof(Ground))!).Name);
        Assert.Throws<ArgumentException>(() => drawers.Register(typeof(string), new Named("no")));
    }

    [Fact]
    public void Canvas_hooks_run_by_sort_order_read_each_frame_then_by_registration_and_can_be_removed()
    {
        var pass = new CanvasPass();
        var calls = new List<string>();
        int hudOrder = 5;
        pass.Add(10, () => calls.Add("menu"));
        // The order is a function, so the pass asks for it on each run: 5 puts hud before menu,
        // and 20 later puts it after.
        pass.Add(() => hudOrder, () => calls.Add("hud"));
        var fade = pass.Add(10, () => calls.Add("fade"));
        // Order 0 makes the failing hook run first, so the three names recorded after it show that
        // its exception is logged and the rest still run.
        pass.Add(0, () => throw new InvalidOperationException("broken hook"));

        using (var log = Log.Capture())
        {
            pass.Run();
            Assert.Contains(log.Errors, e => e.StartsWith("Exception in a canvas drawing hook: InvalidOperationException: broken hook"));
        }
        Assert.Equal(new[] { "hud", "menu", "fade" }, calls);

        calls.Clear();
        hudOrder = 20;
        fade.Dispose();
        // The broken hook is still registered and throws again, hence the second capture.
        using (Log.Capture()) pass.Run();
        Assert.Equal(new[] { "menu", "hud" }, calls);
    }
}
