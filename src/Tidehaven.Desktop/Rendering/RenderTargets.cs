using Raylib_cs;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// One off-screen target per engine render texture, made on first use and remade when the engine texture is
/// resized. Like every Raylib render texture its picture is stored bottom row first: whoever draws it on screen
/// flips it (a negative source height).
/// </summary>
public sealed class RenderTargets : IDisposable
{
    readonly Dictionary<Engine.RenderTexture, (RenderTexture2D target, int version)> targets = new(ReferenceEqualityComparer.Instance);

    public int Count => targets.Count;

    public RenderTexture2D Get(Engine.RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var known))
        {
            if (known.version == texture.Version) return known.target;
            Raylib.UnloadRenderTexture(known.target);
        }
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        targets[texture] = (target, texture.Version);
        return target;
    }

    /// <summary>The picture a camera last drew into this engine texture, if any camera has.</summary>
    public bool TryGetTexture(Engine.RenderTexture texture, out Texture2D picture)
    {
        bool ok = targets.TryGetValue(texture, out var known) && known.version == texture.Version;
        picture = ok ? known.target.Texture : default;
        return ok;
    }

    public void Dispose()
    {
        foreach (var (target, _) in targets.Values) Raylib.UnloadRenderTexture(target);
        targets.Clear();
    }
}
