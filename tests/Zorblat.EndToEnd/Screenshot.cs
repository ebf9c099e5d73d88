using StbImageSharp;
using Zorblat.Engine.UI;

namespace Zorblat.EndToEnd;

/// <summary>A PNG screenshot read back for pixel checks.</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    private Screenshot(ImageResult image, byte[] png)
    {
        this.image = image;
        Png = png;
    }

    public int Width => image.Width;
    public int Height => image.Height;
    /// <summary>The file as it was read.</summary>
    public byte[] Png { get; }

    public static Screenshot Load(string path)
    {
        var png = File.ReadAllBytes(path);
        return new Screenshot(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha), png);
    }

    public Color Pixel(int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return Color.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels in the box from (left, top) to (right, bottom), both ends included, that match.</summary>
    public int Count(int left, int top, int right, int bottom, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = top; y <= bottom; y++)
            for (int x = left; x <= right; x++)
                if (match(Pixel(x, y))) n++;
        return n;
    }

    public bool IsNear(int x, int y, Color expected, int tolerance = 14) => Near(Pixel(x, y), expected, tolerance);

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;
}
