using Raylib_cs;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// One off-screen target per engine render texture, made on first use and remade when the engine texture is
/// resized. Like every Raylib render texture its picture is stored bottom row first: whoever draws it on screen
/// flips it (a negative source height). A target whose last pass was its clear colour alone remembers that colour,
/// so the pass need not run again while it holds, and a multiply of it can be folded into what it darkens.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    sealed class Entry
    {
        public RenderTexture2D Target;
        public int Version;
        public Raylib_cs.Color? Plain;
    }

    readonly Dictionary<Engine.RenderTexture, Entry> targets = new(ReferenceEqualityComparer.Instance);

    public int Count => targets.Count;

    public RenderTexture2D Get(Engine.RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var known))
        {
            if (known.Version == texture.Version) return known.Target;
            Raylib.UnloadRenderTexture(known.Target);
        }
        else targets[texture] = known = new Entry();
        known.Target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(known.Target.Texture, TextureFilter.Point);
        known.Version = texture.Version;
        known.Plain = null;
        return known.Target;
    }

    /// <summary>The picture a camera last drew into this engine texture, if any camera has.</summary>
    public bool TryGetTexture(Engine.RenderTexture texture, out Texture2D picture)
    {
        bool ok = targets.TryGetValue(texture, out var known) && known.Version == texture.Version;
        picture = ok ? known!.Target.Texture : default;
        return ok;
    }

    /// <summary>Whether the picture is this one colour throughout (its last pass cleared it and drew nothing).</summary>
    public bool TryGetPlain(Engine.RenderTexture texture, out Raylib_cs.Color colour)
    {
        bool ok = targets.TryGetValue(texture, out var known) && known.Version == texture.Version && known.Plain is not null;
        colour = ok ? known!.Plain!.Value : default;
        return ok;
    }

    /// <summary>Notes what the last pass left: one colour, or (null) a picture of anything.</summary>
    public void SetPlain(Engine.RenderTexture texture, Raylib_cs.Color? colour)
    {
        if (targets.TryGetValue(texture, out var known)) known.Plain = colour;
    }

    public void Dispose()
    {
        foreach (var entry in targets.Values) Raylib.UnloadRenderTexture(entry.Target);
        targets.Clear();
    }
}
