using Raylib_cs;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Rendering;

/// <summary>
/// The GPU pictures of the engine's images, made on first use and refreshed when an image's version moves on.
/// Small images (the content's text-grid sprites, the pixel font's glyphs, a white texel for plain colour) share
/// atlas pages, so quads from different sprites follow each other in one draw call; larger ones get a texture of
/// their own, released after a while unused. Nearest-neighbour filtering keeps pixel art square; each image in a page
/// has its edge pixels repeated around it, so it samples at its border as a clamped texture of its own would.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Side of an atlas page in pixels, and the largest image side that goes into one.</summary>
    public const int PageSize = 1024, MaxAtlasImage = 256;
    const int MaxPages = 4;
    const int ReleaseAfterFrames = 600;

    sealed class Entry
    {
        public TextureRegion Region;
        public bool InAtlas;
        public int Version;
        public int LastUsedFrame;
    }

    sealed class Page
    {
        public Texture2D Texture;
        // Shelves from the top: each has a height and how far along it is filled.
        public readonly List<(int y, int height, int used)> Shelves = new();
        public int Top;
    }

    readonly Dictionary<ImageData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Page> pages = new();
    readonly ImageData whiteImage = White1x1();
    ImageData? lastImage;
    Entry? lastEntry;
    int frame;

    /// <summary>Images with a GPU picture now, in pages or of their own.</summary>
    public int Count => entries.Count;
    public int Pages => pages.Count;
    /// <summary>Textures built or refreshed since the cache was made: a test can see that an unchanged image is not re-sent.</summary>
    public int Uploads { get; private set; }

    /// <summary>A white texel for plain colour: sample it at <see cref="WhiteU"/>, <see cref="WhiteV"/>.</summary>
    public TextureRegion White => Get(whiteImage);
    public float WhiteU => White.U(0.5f);
    public float WhiteV => White.V(0.5f);

    public TextureRegion Get(ImageData image)
    {
        var entry = ReferenceEquals(image, lastImage) ? lastEntry! : Lookup(image);
        if (entry.Version != image.Version) Refresh(image, entry);
        entry.LastUsedFrame = frame;
        return entry.Region;
    }

    static ImageData White1x1()
    {
        var white = new ImageData(1, 1);
        white.SetPixel(0, 0, Engine.Color.White);
        return white;
    }

    Entry Lookup(ImageData image)
    {
        if (!entries.TryGetValue(image, out var entry))
        {
            entry = new Entry { Version = image.Version };
            if (Place(image.Width, image.Height, out var page, out int x, out int y))
            {
                entry.Region = new TextureRegion(page.Texture, x, y);
                entry.InAtlas = true;
                Upload(image, entry);
            }
            else entry.Region = TextureRegion.Whole(BuildOwn(image));
            entries.Add(image, entry);
        }
        lastImage = image;
        lastEntry = entry;
        return entry;
    }

    // A spot for the image and its one-pixel rim, on the first shelf it fits, else a new shelf or page.
    bool Place(int width, int height, out Page page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (width > MaxAtlasImage || height > MaxAtlasImage) return false;
        int w = width + 2, h = height + 2;
        foreach (var p in pages)
            for (int s = 0; s < p.Shelves.Count; s++)
            {
                var (sy, sh, used) = p.Shelves[s];
                // A shelf takes images up to its height, and not much lower ones, so little of it goes unused.
                if (h > sh || h * 2 < sh || used + w > PageSize) continue;
                p.Shelves[s] = (sy, sh, used + w);
                (page, x, y) = (p, used + 1, sy + 1);
                return true;
            }
        foreach (var p in pages)
            if (p.Top + h <= PageSize) return NewShelf(p, w, h, out page, out x, out y);
        if (pages.Count >= MaxPages)
        {
            // Full of images that came and went: start the pages afresh, and those still in use come back on their next use.
            ClearPages();
            return NewShelf(pages[0], w, h, out page, out x, out y);
        }
        var fresh = new Page { Texture = BlankPage() };
        pages.Add(fresh);
        return NewShelf(fresh, w, h, out page, out x, out y);
    }

    void ClearPages()
    {
        Rlgl.DrawRenderBatchActive(); // quads already batched sample the pages as they are now
        List<ImageData>? placed = null;
        foreach (var (image, entry) in entries) if (entry.InAtlas) (placed ??= new()).Add(image);
        if (placed is not null) foreach (var image in placed) entries.Remove(image);
        foreach (var page in pages)
        {
            page.Shelves.Clear();
            page.Top = 0;
        }
        lastImage = null;
        lastEntry = null;
    }

    static bool NewShelf(Page p, int w, int h, out Page page, out int x, out int y)
    {
        p.Shelves.Add((p.Top, h, w));
        (page, x, y) = (p, 1, p.Top + 1);
        p.Top += h;
        return true;
    }

    static Texture2D BlankPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    unsafe Texture2D BuildOwn(ImageData image)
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

    // The image with its edge pixels repeated once all round, into its spot on the page.
    unsafe void Upload(ImageData image, Entry entry)
    {
        Uploads++;
        int w = image.Width, h = image.Height, pw = w + 2;
        var padded = new byte[pw * (h + 2) * 4];
        var source = image.Pixels;
        for (int y = -1; y <= h; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            int row = (y + 1) * pw * 4;
            Buffer.BlockCopy(source, sy * w * 4, padded, row + 4, w * 4);
            Buffer.BlockCopy(source, sy * w * 4, padded, row, 4);
            Buffer.BlockCopy(source, (sy * w + w - 1) * 4, padded, row + (w + 1) * 4, 4);
        }
        var r = entry.Region;
        fixed (byte* pixels = padded)
            Raylib.UpdateTextureRec(r.Texture, new Rectangle(r.X - 1, r.Y - 1, pw, h + 2), pixels);
    }

    unsafe void Refresh(ImageData image, Entry entry)
    {
        entry.Version = image.Version;
        if (entry.InAtlas)
        {
            Upload(image, entry);
            return;
        }
        Uploads++;
        fixed (byte* pixels = image.Pixels) Raylib.UpdateTexture(entry.Region.Texture, pixels);
    }

    /// <summary>
    /// Called once per drawn frame; lets go of images nothing has asked for in a while: an own texture is released,
    /// a spot in a page stays taken until the pages fill up and start afresh.
    /// </summary>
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
            if (!entries[image].InAtlas) Raylib.UnloadTexture(entries[image].Region.Texture);
            entries.Remove(image);
        }
        lastImage = null;
        lastEntry = null;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) if (!entry.InAtlas) Raylib.UnloadTexture(entry.Region.Texture);
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        entries.Clear();
        pages.Clear();
        lastImage = null;
        lastEntry = null;
    }
}
