using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// One GPU texture per engine image, built on first use and refreshed when the image's version moves on.
/// Nearest-neighbour filtering keeps pixel art square. Textures unused for a while are released.
/// </summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsedFrame;
    }

    const int ReleaseAfterFrames = 600;

    readonly Dictionary<ImageData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    ImageData? lastImage;
    Entry? lastEntry;
    int frame;

    public int Count => entries.Count;
    /// <summary>Textures built or refreshed since the cache was made: a test can see that an unchanged image is not re-sent.</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(ImageData image)
    {
        var entry = ReferenceEquals(image, lastImage) ? lastEntry! : Lookup(image);
        if (entry.Version != image.Version) Refresh(image, entry);
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    Entry Lookup(ImageData image)
    {
        if (!entries.TryGetValue(image, out var entry))
        {
            entry = new Entry { Texture = Build(image), Version = image.Version };
            entries.Add(image, entry);
        }
        lastImage = image;
        lastEntry = entry;
        return entry;
    }

    unsafe Texture2D Build(ImageData image)
    {
        Uploads++;
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Raylib_cs.Image { Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    unsafe void Refresh(ImageData image, Entry entry)
    {
        Uploads++;
        fixed (byte* pixels = image.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
        entry.Version = image.Version;
    }

    /// <summary>Called once per drawn frame; lets go of textures no image has asked for in a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % ReleaseAfterFrames != 0) return;
        List<ImageData>? stale = null;
        foreach (var (image, entry) in entries)
            if (frame - entry.LastUsedFrame > ReleaseAfterFrames) (stale ??= new()).Add(image);
        if (stale is null) return;
        foreach (var image in stale)
        {
            Raylib.UnloadTexture(entries[image].Texture);
            entries.Remove(image);
        }
        lastImage = null;
        lastEntry = null;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
        lastImage = null;
        lastEntry = null;
    }
}
