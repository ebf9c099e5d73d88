/*
 * Gathers the colours of the single-player screen in one place, so that SoloScene and other code
 * in this assembly share the same values.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes;

/// <summary>Colours of the single-player screen.</summary>
internal static class SoloPalette
{
    public static readonly Color Background = Color.FromBytes(236, 234, 250);
    public static readonly Color Purple = Color.FromBytes(108, 92, 231);
    public static readonly Color Yellow = Color.FromBytes(253, 203, 110);
    public static readonly Color Ink = Color.FromBytes(45, 52, 54);
    public static readonly Color Muted = Color.FromBytes(116, 112, 150);
    public static readonly Color Slot = Color.White;
    public static readonly Color Card = Color.White;
    /// <summary>
    /// Given as fractions, unlike the byte values above, because it needs an alpha: at 0.62 the
    /// scene behind stays partly visible.
    /// </summary>
    public static readonly Color Dim = new(0.08f, 0.07f, 0.16f, 0.62f);
    public static readonly Color Cancel = Color.FromBytes(178, 174, 204);
}
