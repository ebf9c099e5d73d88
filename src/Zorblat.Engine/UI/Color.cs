/*
 * Holds a colour as four floats and converts it to and from bytes and hexadecimal text.
 * Construction, tinting by multiplication and WithAlpha do not limit the channels, so values
 * outside 0 to 1 can occur until ToByte clamps them for the byte properties and ToHex. Parsing
 * runs the other way, from digits through FromBytes to floats.
 */
using System.Globalization;

namespace Zorblat.Engine.UI;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 8-bit components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0 to 1 would run past a or b.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamping comes before the cast so that large values cannot wrap: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Reads the CSS hexadecimal forms #RGB, #RGBA, #RRGGBB and #RRGGBBAA (leading "#" required).
    /// Returns false for anything else.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text[1..];
        // Checking every digit first means Nib and Pair cannot throw on bad characters.
        foreach (char ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        // Multiplying by 17 repeats the digit, as the short forms require: 8 becomes 136, which is
        // 0x88.
        byte Nib(int i) => (byte)(Uri.FromHex(hex[i]) * 17);
        byte Pair(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        switch (hex.Length)
        {
            case 3: color = FromBytes(Nib(0), Nib(1), Nib(2)); return true;
            case 4: color = FromBytes(Nib(0), Nib(1), Nib(2), Nib(3)); return true;
            case 6: color = FromBytes(Pair(0), Pair(2), Pair(4)); return true;
            case 8: color = FromBytes(Pair(0), Pair(2), Pair(4), Pair(6)); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Red gives FF0000FF; there is no leading "#", which TryParseHtml needs to read it back.
    /// </summary>
    public string ToHex() => $"{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
}
