using Raylib_cs;
using Zorblat.Engine.Scenes;
using EColor = Zorblat.Engine.UI.Color;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>
/// Emits shapes through rlgl. Shapes are built in an object's local units and carried to the
/// window by its world matrix, so rotations, scales and the y-turn squeeze of card flips all come
/// out of the same path; window y (up) is flipped to Raylib's y (down) here and nowhere else.
/// Edges get a one-pixel alpha ramp in window space (smooth without multisampling). Everything goes
/// into the frame's <see cref="DrawList"/> as quads, a triangle repeating its last corner: rlgl
/// resets a batch's texture whenever the primitive mode changes, and textured drawing in Raylib is quads.
/// </summary>
internal sealed class PrimitiveBatch(DrawList list)
{
    private const float Feather = 0.5f;

    private readonly List<Vector2> points = [];
    private readonly List<Vector2> inner = [];
    private readonly List<Vector2> clipped = [];
    private readonly List<Vector2> screen = [];
    private readonly List<Vector2> screenInner = [];
    private readonly List<Vector2> normals = [];
    private readonly List<Vector2> normalsInner = [];
    private readonly List<Vector2> uvs = [];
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
    public void Rect(RectF r, in Matrix4x4 m, EColor color, float radius = 0, uint texture = 0, float fill = 1f)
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
        screen.Clear();
        uvs.Clear();
        foreach (var p in poly)
        {
            screen.Add(ToScreen(p, m));
            // Texture rows run top first while local y points up.
            uvs.Add(texture == 0 ? solidUv : new Vector2((p.X - r.Min.X) / r.Width, (r.Max.Y - p.Y) / r.Height));
        }
        FillConvex(texture == 0 ? solidTexture : texture, ToRaylib(color));
    }

    /// <summary>A band of <paramref name="thickness"/> around the outside of a (rounded) rectangle.</summary>
    public void Border(RectF r, in Matrix4x4 m, EColor color, float radius, float thickness)
    {
        if (color.A <= 0 || thickness <= 0) return;
        float rr = ClampRadius(r, radius);
        int seg = Math.Max(1, Segments(rr + thickness, m));
        var outer = new RectF(r.Min - new Vector2(thickness), r.Size + new Vector2(thickness * 2));
        Contour(inner, r, rr, seg);
        Contour(points, outer, rr + thickness, seg);
        screen.Clear();
        screenInner.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            screen.Add(ToScreen(points[i], m));
            screenInner.Add(ToScreen(inner[i], m));
        }
        if (!Normals(screen, normals) || !Normals(screenInner, normalsInner)) return;
        var c = ToRaylib(color);
        var clear = c with { A = 0 };
        list.Texture(solidTexture);
        int n = screen.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 a0 = screen[i] - normals[i] * Feather, a1 = screen[j] - normals[j] * Feather;
            // The band reaches half a pixel under the graphic it surrounds, so the two feathered edges leave no seam.
            Vector2 b0 = screenInner[i] - normalsInner[i] * Feather, b1 = screenInner[j] - normalsInner[j] * Feather;
            Solid(a0, c); Solid(a1, c); Solid(b1, c); Solid(b0, c);
            Solid(a0, c); Solid(screen[i] + normals[i] * Feather, clear); Solid(screen[j] + normals[j] * Feather, clear); Solid(a1, c);
            Solid(b0, c); Solid(b1, c); Solid(b1 - normalsInner[j] * 2 * Feather, clear); Solid(b0 - normalsInner[i] * 2 * Feather, clear);
        }
    }

    /// <summary>A textured quad (a glyph): local corners and texture coordinates of its top-left and bottom-right.</summary>
    public void Quad(uint texture, Vector2 localMin, Vector2 localMax, Vector2 uvTopLeft, Vector2 uvBottomRight, in Matrix4x4 m, Raylib_cs.Color c)
    {
        list.Texture(texture);
        var bl = ToScreen(localMin, m);
        var tl = ToScreen(new Vector2(localMin.X, localMax.Y), m);
        var tr = ToScreen(localMax, m);
        var br = ToScreen(new Vector2(localMax.X, localMin.Y), m);
        list.Vertex(tl, uvTopLeft, c); list.Vertex(bl, new Vector2(uvTopLeft.X, uvBottomRight.Y), c);
        list.Vertex(br, uvBottomRight, c); list.Vertex(tr, new Vector2(uvBottomRight.X, uvTopLeft.Y), c);
    }

    /// <summary>A filled circle in window pixels (origin bottom-left).</summary>
    public void Circle(Vector2 center, float radius, EColor color)
    {
        if (color.A <= 0 || radius <= 0) return;
        int n = Math.Clamp((int)MathF.Ceiling(radius), 12, 64);
        screen.Clear();
        uvs.Clear();
        for (int i = 0; i < n; i++)
        {
            var p = center + Dir(i * MathF.Tau / n) * radius;
            screen.Add(new Vector2(p.X, screenHeight - p.Y));
            uvs.Add(solidUv);
        }
        FillConvex(solidTexture, ToRaylib(color));
    }

    public static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Fills the convex polygon in <see cref="screen"/>/<see cref="uvs"/>, half a pixel in from its edge, ramping to clear half a pixel out.</summary>
    private void FillConvex(uint texture, Raylib_cs.Color c)
    {
        if (!Normals(screen, normals)) return;
        var clear = c with { A = 0 };
        var center = Vector2.Zero;
        var centerUv = Vector2.Zero;
        for (int i = 0; i < screen.Count; i++) { center += screen[i]; centerUv += uvs[i]; }
        center /= screen.Count;
        centerUv /= screen.Count;
        list.Texture(texture);
        int n = screen.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var in0 = screen[i] - normals[i] * Feather;
            var in1 = screen[j] - normals[j] * Feather;
            list.Vertex(center, centerUv, c); list.Vertex(in0, uvs[i], c); list.Vertex(in1, uvs[j], c); list.Vertex(in1, uvs[j], c);
            list.Vertex(in0, uvs[i], c);
            list.Vertex(screen[i] + normals[i] * Feather, uvs[i], clear); list.Vertex(screen[j] + normals[j] * Feather, uvs[j], clear);
            list.Vertex(in1, uvs[j], c);
        }
    }

    /// <summary>
    /// Outward vertex normals of a closed convex contour in window space, lengthened at corners
    /// (miter) and shared by repeated points; false when the contour has no area.
    /// </summary>
    private static bool Normals(List<Vector2> pts, List<Vector2> result)
    {
        result.Clear();
        int n = pts.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-4f) return false;
        float sign = MathF.Sign(area);
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var prev = Distinct(pts, i, -1);
            var next = Distinct(pts, i, +1);
            var n1 = Outward(p - prev, sign);
            var n2 = Outward(next - p, sign);
            var v = n1 + n2;
            v = v.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(v);
            result.Add(v / MathF.Max(Vector2.Dot(v, n1), 0.25f));
        }
        return true;
    }

    private static Vector2 Distinct(List<Vector2> pts, int i, int step)
    {
        int n = pts.Count;
        for (int k = 1; k < n; k++)
        {
            var q = pts[((i + step * k) % n + n) % n];
            if (Vector2.DistanceSquared(q, pts[i]) > 1e-6f) return q;
        }
        return pts[i];
    }

    private static Vector2 Outward(Vector2 edge, float sign)
    {
        float len = edge.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) * (sign / len);
    }

    private void Solid(Vector2 s, Raylib_cs.Color c) => list.Vertex(s, solidUv, c);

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
}
