/*
 * Fixed colours as shared constants, plus a method that picks a text colour by weighing a
 * background's brightness.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>Colours shared by toasts, dialogs and their buttons.</summary>
public static class FeedbackPalette
{
    public static readonly Color Ink = Color.FromBytes(34, 31, 52);
    public static readonly Color SoftInk = Color.FromBytes(84, 80, 104);
    public static readonly Color Paper = Color.FromBytes(252, 251, 255);
    public static readonly Color Accent = Color.FromBytes(108, 92, 231);
    public static readonly Color AccentLight = Color.FromBytes(236, 233, 252);
    public static readonly Color Backdrop = new(0.06f, 0.05f, 0.12f, 0.6f);
    public static readonly Color ToastNeutral = Color.FromBytes(48, 45, 66);

    /// <summary>Dark ink on light backgrounds, white on dark ones.</summary>
    public static Color ReadableOn(Color background)
    {
        // The weights sum to 1, so channels in 0 to 1 keep the result there; alpha is ignored.
        float luminance = 0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B;
        // Accent gives about 0.41, so white; AccentLight about 0.92, so Ink. Exactly 0.6 gives
        // white.
        return luminance > 0.6f ? Ink : Color.White;
    }
}
