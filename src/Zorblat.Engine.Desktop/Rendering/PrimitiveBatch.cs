using Raylib_cs;
using Zorblat.Engine.Scenes;
using EColor = Zorblat.Engine.UI.Color;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>
/// Emits triangles through rlgl. Shapes are built in an object's local units and carried to the
/// window by its world matrix, so rotations, scales and the y-turn squeeze of card flips all come
/// out of the same path; window y (up) is flipped to Raylib's y (down) here and nowhere else.
/// Everything goes out as quads (a triangle repeats its last corner): rlgl resets the texture of
/// a batch whenever the primitive mode changes, and textured drawing in Raylib is quads.
/// </summary>
internal sealed class PrimitiveBatch
{
    private readonly List<Vector2> points = [];
    private readonly List<Vector2> inner = [];
    private readonly List<Vector2> clipped = [];
    private float screenHeight;
    private uint solidTexture;
    private Vector2 solidUv;

    /// <summary>Call at the start of each frame, inside drawing.</summary>
    public void BeginFrame(float windowHeight)
    {
        screenHeight = windowHeight;
        // Untextured fills sample the white texel Raylib keeps for shapes; "no texture" keeps the last one bound.
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        solidTexture = shapes.Id;
        solidUv = new Vector2((rect.X + rect.Width / 2) / shapes.Width, (rect.Y + rect.Height / 2) / shapes.Height);
    }

    /// <summary>Window point (origin bottom-left) to Raylib's top-left space.</summary>
    public Vector2 ToScreen(Vector3 world) => new(world.X, screenHeight - world.Y);

    private Vector2 ToScreen(Vector2 local, in Matrix4x4 m) => ToScreen(Vector3.Transform(new Vector3(local, 0), m));

    /// <summary>Window pixels per local unit along y (picks font atlases and curve detail).</summary>
    public static float PixelScale(in Matrix4x4 m) => MathF.Max(new Vector2(m.M21, m.M22).Length(), 1e-3f);

    /// <summary>A filled, optionally rounded and textured rectangle; <paramref name="fill"/> keeps that share of the width from the left.</summary>
    public void Rect(RectF r, in Matrix4x4 m, EColor color, float radius = 0, uint texture = 0, RectF? uv = null, float fill = 1f)
    {
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0 || fill <= 0) return;
        Contour(points, r, radius, Segments(radius, m));
        var poly = points;
        if (fill < 1f)
        {
            ClipRight(points, clipped, r.Min.X + r.Width * fill);
            poly = clipped;
        }
        if (poly.Count < 3) return;
        var uvRect = texture == 0 ? new RectF(solidUv, Vector2.Zero) : uv ?? new RectF(0, 0, 1, 1);
        var c = ToRaylib(color);
        Rlgl.SetTexture(texture == 0 ? solidTexture : texture);
        Rlgl.CheckRenderBatchLimit(poly.Count * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var center = Centroid(poly);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            Vertex(center, r, uvRect, m);
            Vertex(a, r, uvRect, m);
            Vertex(b, r, uvRect, m);
            Vertex(b, r, uvRect, m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A band of <paramref name="thickness"/> around the outside of a (rounded) rectangle.</summary>
    public void Border(RectF r, in Matrix4x4 m, EColor color, float radius, float thickness)
    {
        if (color.A <= 0 || thickness <= 0) return;
        float rr = ClampRadius(r, radius);
        int seg = Segments(rr + thickness, m);
        var outer = new RectF(r.Min - new Vector2(thickness), r.Size + new Vector2(thickness * 2));
        Contour(inner, r, rr, seg);
        Contour(points, outer, rr + thickness, seg);
        var c = ToRaylib(color);
        Rlgl.SetTexture(solidTexture);
        Rlgl.CheckRenderBatchLimit(points.Count * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < points.Count; i++)
        {
            int j = (i + 1) % points.Count;
            Plain(points[i], m); Plain(points[j], m); Plain(inner[j], m); Plain(inner[i], m);
        }
        Rlgl.End();
    }

    /// <summary>A textured quad (a glyph): local corners and texture coordinates of its top-left and bottom-right.</summary>
    public void Quad(uint texture, Vector2 localMin, Vector2 localMax, Vector2 uvTopLeft, Vector2 uvBottomRight, in Matrix4x4 m, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var bl = ToScreen(localMin, m);
        var tl = ToScreen(new Vector2(localMin.X, localMax.Y), m);
        var tr = ToScreen(localMax, m);
        var br = ToScreen(new Vector2(localMax.X, localMin.Y), m);
        Emit(tl, uvTopLeft.X, uvTopLeft.Y); Emit(bl, uvTopLeft.X, uvBottomRight.Y);
        Emit(br, uvBottomRight.X, uvBottomRight.Y); Emit(tr, uvBottomRight.X, uvTopLeft.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled circle in window pixels (origin bottom-left).</summary>
    public void Circle(Vector2 center, float radius, EColor color)
    {
        if (color.A <= 0 || radius <= 0) return;
        int n = Math.Clamp((int)MathF.Ceiling(radius), 12, 64);
        var c = ToRaylib(color);
        var mid = new Vector2(center.X, screenHeight - center.Y);
        Rlgl.SetTexture(solidTexture);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            var a = mid + Dir(i * MathF.Tau / n) * radius;
            var b = mid + Dir((i + 1) * MathF.Tau / n) * radius;
            Emit(mid, solidUv.X, solidUv.Y); Emit(a, solidUv.X, solidUv.Y); Emit(b, solidUv.X, solidUv.Y); Emit(b, solidUv.X, solidUv.Y);
        }
        Rlgl.End();
    }

    public static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private void Vertex(Vector2 p, RectF r, RectF uv, in Matrix4x4 m)
    {
        // Texture rows run top first while local y points up.
        float u = uv.X + (p.X - r.Min.X) / r.Width * uv.Width;
        float v = uv.Y + (r.Max.Y - p.Y) / r.Height * uv.Height;
        var s = ToScreen(p, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private void Plain(Vector2 p, in Matrix4x4 m)
    {
        var s = ToScreen(p, m);
        Rlgl.TexCoord2f(solidUv.X, solidUv.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private static void Emit(Vector2 s, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    private static float ClampRadius(RectF r, float radius) => Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);

    private static int Segments(float radius, in Matrix4x4 m)
    {
        float px = radius * PixelScale(m);
        return px <= 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(px / 1.5f), 3, 24);
    }

    /// <summary>The outline of a rounded rectangle, counter-clockwise from the bottom-right; each corner has segments+1 points.</summary>
    private static void Contour(List<Vector2> list, RectF r, float radius, int segments)
    {
        list.Clear();
        float rad = ClampRadius(r, radius);
        Span<Vector2> centers = [
            new(r.Max.X - rad, r.Min.Y + rad), new(r.Max.X - rad, r.Max.Y - rad),
            new(r.Min.X + rad, r.Max.Y - rad), new(r.Min.X + rad, r.Min.Y + rad)];
        Span<Vector2> corners = [new(r.Max.X, r.Min.Y), r.Max, new(r.Min.X, r.Max.Y), r.Min];
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            if (segments == 0) { list.Add(corners[corner]); continue; }
            for (int s = 0; s <= segments; s++)
            {
                float a = start + s * (MathF.PI / 2) / segments;
                list.Add(centers[corner] + Dir(a) * rad);
            }
        }
    }

    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>Keeps the part of a convex polygon left of x.</summary>
    private static void ClipRight(List<Vector2> poly, List<Vector2> result, float x)
    {
        result.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            bool ain = a.X <= x, bin = b.X <= x;
            if (ain) result.Add(a);
            if (ain != bin)
            {
                float t = (x - a.X) / (b.X - a.X);
                result.Add(new Vector2(x, a.Y + (b.Y - a.Y) * t));
            }
        }
    }

    private static Vector2 Centroid(List<Vector2> poly)
    {
        var sum = Vector2.Zero;
        foreach (var p in poly) sum += p;
        return sum / poly.Count;
    }
}
