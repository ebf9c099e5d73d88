/*
 * Draws a deck's icon from basic shapes and returns it as a sprite. For calls Paint, which picks
 * the shapes by pack id, and turns the result into a new texture on each call. Coordinates are
 * fractions of the square picture, with y growing downwards. Shapes add to what is drawn, those
 * marked cut take away from it, and Add takes a distance function that is negative inside the
 * shape.
 */
using System.Numerics;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes.Start;

/// <summary>One simple, distinct icon per known deck, drawn in code.</summary>
public static class DeckIcons
{
    private const int Pixels = 96;

    /// <summary>Number of decks with an icon.</summary>
    public const int Count = 10;

    /// <summary>The icon of deck <paramref name="packId"/> (0–9), white on transparent; a plain dot for any other id.</summary>
    public static Sprite For(int packId) => new(Paint(packId).ToTexture(), $"deck-{packId}");

    private static ShapePainter Paint(int packId)
    {
        var s = new ShapePainter(Pixels);
        static Vector2 V(float x, float y) => new(x, y);
        switch (packId)
        {
            case 0: // food: a cherry pair
                return s.Circle(0.33f, 0.68f, 0.17f).Circle(0.67f, 0.68f, 0.17f)
                    .Segment(V(0.33f, 0.52f), V(0.55f, 0.15f), 0.05f).Segment(V(0.67f, 0.52f), V(0.55f, 0.15f), 0.05f)
                    .Box(0.64f, 0.17f, 0.11f, 0.04f, 0.04f);
            case 1: // animals: a paw
                return s.Circle(0.5f, 0.66f, 0.2f).Circle(0.22f, 0.42f, 0.09f).Circle(0.4f, 0.25f, 0.09f)
                    .Circle(0.6f, 0.25f, 0.09f).Circle(0.78f, 0.42f, 0.09f);
            case 2: // world: a globe
                // The added function draws the meridian: scaling x by 2.4 squeezes a circle of
                // radius 0.36 into an ellipse 0.36 / 2.4 = 0.15 wide on each side of the centre.
                return s.Ring(0.5f, 0.5f, 0.36f, 0.07f).Segment(V(0.14f, 0.5f), V(0.86f, 0.5f), 0.06f)
                    .Add(p => MathF.Abs(Vector2.Distance(new Vector2((p.X - 0.5f) * 2.4f + 0.5f, p.Y), V(0.5f, 0.5f)) - 0.36f) - 0.05f);
            case 3: // tales: a star
                var star = Star(5, 0.44f, 0.19f);
                // The star is put together from convex pieces: the odd, inner corners form the
                // middle pentagon, and each outer corner makes a triangle with its two neighbours.
                // For i = 0 the previous corner wraps round to (0 + 9) % 10 = 9.
                s.Polygon([.. star.Where((_, i) => i % 2 == 1)]);
                for (int i = 0; i < star.Length; i += 2) s.Polygon(star[(i + star.Length - 1) % star.Length], star[i], star[i + 1]);
                return s;
            case 4: // sayings: a speech bubble
                return s.Box(0.5f, 0.44f, 0.38f, 0.26f, 0.12f).Polygon(V(0.3f, 0.6f), V(0.46f, 0.66f), V(0.24f, 0.88f))
                    .Circle(0.33f, 0.44f, 0.05f, cut: true).Circle(0.5f, 0.44f, 0.05f, cut: true).Circle(0.67f, 0.44f, 0.05f, cut: true);
            case 5: // sports: a trophy
                // The larger of two distances is the overlap of two shapes, here a disc and the
                // area below y = 0.22, which leaves a bowl from 0.22 down to 0.5.
                return s.Add(p => MathF.Max(Vector2.Distance(p, V(0.5f, 0.2f)) - 0.3f, 0.22f - p.Y))
                    .Ring(0.2f, 0.36f, 0.1f, 0.05f).Ring(0.8f, 0.36f, 0.1f, 0.05f)
                    .Box(0.5f, 0.62f, 0.05f, 0.1f).Box(0.5f, 0.8f, 0.2f, 0.06f, 0.03f);
            case 6: // music: a note
                return s.Circle(0.34f, 0.74f, 0.13f).Box(0.45f, 0.44f, 0.035f, 0.3f).Polygon(V(0.42f, 0.14f), V(0.78f, 0.26f), V(0.78f, 0.38f), V(0.42f, 0.27f));
            case 7: // home: a house
                return s.Polygon(V(0.5f, 0.12f), V(0.9f, 0.48f), V(0.1f, 0.48f)).Box(0.5f, 0.66f, 0.3f, 0.2f)
                    .Box(0.5f, 0.74f, 0.08f, 0.13f, cut: true);
            case 8: // science: a leaf
                // Two overlapping discs leave a pointed lens running from lower left to upper
                // right. The vein is cut along it, and the stem continues the vein's line outside
                // the leaf.
                return s.Add(p => MathF.Max(Vector2.Distance(p, V(0.72f, 0.72f)) - 0.5f, Vector2.Distance(p, V(0.28f, 0.28f)) - 0.5f))
                    .Segment(V(0.3f, 0.7f), V(0.66f, 0.34f), 0.05f, cut: true).Segment(V(0.1f, 0.9f), V(0.3f, 0.7f), 0.06f);
            case 9: // holidays: a snowflake
                for (int k = 0; k < 3; k++)
                {
                    // Three bars through the centre, at 0, 60 and 120 degrees, make six arms.
                    float a = k * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.38f;
                    s.Segment(V(0.5f, 0.5f) - d, V(0.5f, 0.5f) + d, 0.07f);
                }
                return s.Circle(0.5f, 0.5f, 0.1f);
            default:
                return s.Circle(0.5f, 0.5f, 0.3f);
        }
    }

    /// <summary>
    /// Returns the corners in order, outer ones at even indexes and inner ones at odd; Paint relies
    /// on this. The first points straight up, and five points give steps of 36 degrees.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            // The centre lies at 0.53 because a five-pointed star reaches further up than down:
            // with an outer radius of 0.44 it spans about 0.09 to 0.89.
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        return corners;
    }
}
