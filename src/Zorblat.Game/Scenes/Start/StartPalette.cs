using Zorblat.Engine.UI;

namespace Zorblat.Game.Scenes.Start;

/// <summary>Colours of the start scene: dark navy ground, warm accents.</summary>
public static class StartPalette
{
    public static readonly Color Night = Color.FromBytes(16, 20, 43);
    public static readonly Color Navy = Color.FromBytes(27, 33, 68);
    public static readonly Color Card = Color.FromBytes(35, 42, 84);
    public static readonly Color CardRaised = Color.FromBytes(47, 55, 104);
    public static readonly Color Field = Color.FromBytes(20, 25, 54);
    public static readonly Color Line = Color.FromBytes(72, 82, 140);
    public static readonly Color Sun = Color.FromBytes(253, 203, 110);
    public static readonly Color Coral = Color.FromBytes(255, 118, 87);
    public static readonly Color Violet = Color.FromBytes(108, 92, 231);
    public static readonly Color Ink = Color.FromBytes(33, 26, 20);
    public static readonly Color Text = Color.FromBytes(240, 242, 255);
    public static readonly Color Muted = Color.FromBytes(160, 168, 210);
    public static readonly Color Warning = Color.FromBytes(255, 140, 120);
    /// <summary>The track of a switch that is off: plainly grey, so it never reads as a deck colour.</summary>
    public static readonly Color SwitchOff = Color.FromBytes(88, 92, 112);
    public static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.72f);
}
