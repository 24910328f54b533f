using Tidehaven.Engine;

namespace Tidehaven.Desktop.Diagnostics;

/// <summary>Small images made in code for the diagnostic scenes.</summary>
public static class PatternArt
{
    public static ImageData Solid(int size, Color colour)
    {
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) image.SetPixel(x, y, colour);
        return image;
    }

    /// <summary>Left half one colour, right half another: shows which way a flip went.</summary>
    public static ImageData Halves(int size, Color left, Color right)
    {
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) image.SetPixel(x, y, x < size / 2 ? left : right);
        return image;
    }

    /// <summary>A frame of <paramref name="border"/> pixels around a filled centre, for 9-slicing.</summary>
    public static ImageData Frame(int size, int border, Color edge, Color centre)
    {
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool isEdge = x < border || y < border || x >= size - border || y >= size - border;
                image.SetPixel(x, y, isEdge ? edge : centre);
            }
        return image;
    }

    public static ImageData Checker(int size, Color a, Color b)
    {
        var image = new ImageData(size, size);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) image.SetPixel(x, y, ((x + y) & 1) == 0 ? a : b);
        return image;
    }
}
