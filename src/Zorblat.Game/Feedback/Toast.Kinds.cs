using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

public static partial class Toast
{
    /// <summary>The kind of a toast; it sets the background colour.</summary>
    public enum Type
    {
        ERROR = 0,
        WARNING = 1,
        MESSAGE = 2,
    }

    /// <summary>Where a toast appears; each value names a placement animation.</summary>
    public enum Gravity
    {
        BOTTOM = 0,
        CENTER = 1,
        TOP = 2,
        TOP_RIGHT = 3,
        BOTTOM_RIGHT = 4,
    }

    /// <summary>The placement animation's name for <paramref name="gravity"/>; "Bottom" for anything unknown.</summary>
    public static string getGravityString(Gravity gravity) => gravity switch
    {
        Gravity.CENTER => "Middle",
        Gravity.TOP => "Top",
        Gravity.TOP_RIGHT => "TopRight",
        Gravity.BOTTOM_RIGHT => "BottomRight",
        _ => "Bottom",
    };

    /// <summary>The background colour of a kind, or null for a value outside the enumeration (the template's colour stays).</summary>
    public static Color? KindColor(Type type) => type switch
    {
        Type.ERROR => new Color(1f, 0.011f, 0.011f, 1f),
        Type.WARNING => new Color(0.7019608f, 0.34901962f, 0.90588236f, 1f),
        Type.MESSAGE => new Color(0.95f, 0.95f, 0.95f, 1f),
        _ => null,
    };
}
