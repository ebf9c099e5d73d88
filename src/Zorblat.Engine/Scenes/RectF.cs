/*
 * Holds a rectangle as corner plus size and derives its far corner and centre on each read.
 */
namespace Zorblat.Engine.Scenes;

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct RectF(Vector2 Min, Vector2 Size)
{
    public RectF(float x, float y, float width, float height) : this(new Vector2(x, y), new Vector2(width, height)) { }

    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>
    /// All four edges count as inside, so rectangles that touch both contain a point on their
    /// shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
