/*
 * Holds the gallery's shared colours, each parsed once from its hex string when the type is
 * initialised and read-only afterwards.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>The gallery's colours: dark navy ground, warm accents, one cool complement.</summary>
public static class GalleryPalette
{
    public static readonly Color Background = Hex("#121A2E");
    public static readonly Color Header = Hex("#18223A");
    public static readonly Color Panel = Hex("#1D2742");
    public static readonly Color PanelEdge = Hex("#33416A");
    public static readonly Color Inset = Hex("#151D33");
    public static readonly Color Orange = Hex("#F29E4C");
    public static readonly Color Coral = Hex("#E8655A");
    public static readonly Color Gold = Hex("#F6C85F");
    public static readonly Color Teal = Hex("#4FB6A8");
    public static readonly Color Plum = Hex("#9B6FB5");
    public static readonly Color Cream = Hex("#F4EBDD");
    public static readonly Color Muted = Hex("#8C98B8");
    public static readonly Color Slate = Hex("#3A4668");

    /// <summary>
    /// A string that cannot be parsed becomes black instead of throwing. An exception here would
    /// surface as a type initialisation failure and make every colour in the class unusable, not
    /// just the mistyped one.
    /// </summary>
    private static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.Black;
}
