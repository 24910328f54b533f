/*
 * Sorts 300 generated renderers with one reused DrawOrder and checks each result against the
 * registry's own InDrawOrder for the same mask.
 */
using System.Numerics;
using Tidehaven.Desktop.Rendering;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

public class DrawOrderTests
{
    [Fact]
    public void The_reused_sort_gives_the_engines_draw_order_for_every_culling_mask()
    {
        using var runtime = new Runtime(new ManualClock());
        SortingLayers.Set(new[] { "Ground", "Default", "Characters" });
        try
        {
            string[] layers = { "Ground", "Default", "Characters", "Unknown" };
            var renderers = new List<SpriteRenderer>();
            for (int i = 0; i < 300; i++)
            {
                // Layer, height, sorting layer and sorting order all repeat every 60 steps, so R0,
                // R60 and R120 tie and the order among ties is compared too.
                var o = new SceneObject($"R{i}") { Layer = i % 3, LocalPosition = new Vector3(0, (i * 7 % 5) * 0.5f, 0) };
                var r = o.AddComponent<SpriteRenderer>();
                r.sortingLayerName = layers[i * 11 % 4];
                r.sortingOrder = i * 13 % 3 - 1;
                renderers.Add(r);
            }
            renderers[5].Enabled = false;
            renderers[8].Owner.SetActive(false);

            var registry = runtime.System<RenderRegistry>();
            var order = new DrawOrder();
            // Mask 0 comes last: it matches no layer, so the count checked after the loop shows
            // that nothing from the 0b110 sort remains.
            foreach (int mask in new[] { ~0, 1, 0b110, 0 })
            {
                order.Sort(registry.Renderers, mask);
                var mine = Enumerable.Range(0, order.Count).Select(i => order[i]).ToList();
                Assert.Equal(registry.InDrawOrder(mask), mine);
            }
            Assert.Equal(0, order.Count);
        }
        finally { SortingLayers.Set(Array.Empty<string>()); }
    }
}
