using Raylib_cs;

namespace Tidehaven.Desktop.Tests.Support;

/// <summary>A screenshot read back for pixel checks; points are window pixels from the top left.</summary>
public sealed class Picture : IDisposable
{
    // The native library makes no promise for calls from several threads at once.
    static readonly Lock loading = new();

    readonly Image image;

    public Picture(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        lock (loading) image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0 && image.Height > 0, $"the screenshot {png} does not decode");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>How many pixels of the rectangle differ from the colour at its top-left corner.</summary>
    public int InkIn(int x0, int y0, int x1, int y1)
    {
        var ground = At(x0, y0);
        int ink = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (At(x, y) != ground) ink++;
        return ink;
    }

    /// <summary>How many pixels of the rectangle (right and bottom edges left out) pass <paramref name="test"/>.</summary>
    public int Count(Func<(int R, int G, int B), bool> test, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (test(At(x, y))) n++;
        return n;
    }

    /// <summary>How many pixels of the rectangle are within a small distance of <paramref name="colour"/>.</summary>
    public int CountNear((int R, int G, int B) colour, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 24) n++;
            }
        return n;
    }

    public void Dispose()
    {
        lock (loading) Raylib.UnloadImage(image);
    }
}
