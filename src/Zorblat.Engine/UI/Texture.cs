using StbImageSharp;

namespace Zorblat.Engine.UI;

/// <summary>
/// An RGBA picture held in memory, top row first. The renderer uploads it when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Draw with hard pixel edges (QR codes) rather than smoothed.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Decodes PNG or JPEG bytes; null when the data is not a picture.</summary>
    public static Texture? Decode(byte[] data)
    {
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data);
        }
        catch (Exception)
        {
            return null;
        }
    }
}

/// <summary>A picture for an image widget.</summary>
public sealed class Sprite(Texture texture, string name = "")
{
    public Texture Texture { get; } = texture;
    public string Name { get; } = name;
}
