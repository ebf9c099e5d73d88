using System.Numerics;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes.Start;

/// <summary>Paints white shapes, described by signed distances, into a square picture with soft edges.</summary>
public sealed class ShapePainter(int size)
{
    private readonly float[] coverage = new float[size * size];

    /// <summary>Picture side in pixels; shapes are given in units from 0 to 1 across it, y down.</summary>
    public int Size { get; } = size;

    /// <summary>Adds (or, with <paramref name="cut"/>, removes) the region where <paramref name="distance"/> is below zero.</summary>
    public ShapePainter Add(Func<Vector2, float> distance, bool cut = false)
    {
        float pixel = 1f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
            float a = Math.Clamp(0.5f - distance(p) / pixel, 0, 1);
            int i = y * Size + x;
            coverage[i] = cut ? Math.Min(coverage[i], 1 - a) : Math.Max(coverage[i], a);
        }
        return this;
    }

    public ShapePainter Circle(float cx, float cy, float r, bool cut = false) => Add(p => Vector2.Distance(p, new(cx, cy)) - r, cut);

    public ShapePainter Ring(float cx, float cy, float r, float width) => Add(p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - width / 2);

    public ShapePainter Box(float cx, float cy, float hw, float hh, float round = 0, bool cut = false) => Add(p =>
    {
        var d = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - round, hh - round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - round;
    }, cut);

    public ShapePainter Segment(Vector2 a, Vector2 b, float width, bool cut = false) => Add(p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - width / 2;
    }, cut);

    /// <summary>A convex polygon, corners in order (either way round).</summary>
    public ShapePainter Polygon(params Vector2[] corners)
    {
        float area = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // Positive area winds so that (dy, -dx) points out of the shape.
        float side = area > 0 ? 1 : -1;
        return Add(p =>
        {
            float inside = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
                var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X)) * side;
                inside = MathF.Max(inside, Vector2.Dot(p - a, n));
            }
            return inside;
        });
    }

    /// <summary>The picture: white with the painted coverage as alpha.</summary>
    public Texture ToTexture()
    {
        var texture = new Texture(Size, Size);
        for (int i = 0; i < coverage.Length; i++)
        {
            texture.Pixels[i * 4] = texture.Pixels[i * 4 + 1] = texture.Pixels[i * 4 + 2] = 255;
            texture.Pixels[i * 4 + 3] = (byte)MathF.Round(coverage[i] * 255);
        }
        texture.MarkChanged();
        return texture;
    }
}
