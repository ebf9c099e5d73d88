using Zorblat.Engine.UI;

namespace Zorblat.Game.Content;

/// <summary>One deck of the pack list: id, colour (as received and parsed), title, icon and "new" mark.</summary>
public sealed class Pack
{
    public int packID;
    public string color = "";
    public Color colorValue = Color.White;
    public string title = "";
    public Sprite? sprite;
    public bool isNew;

    /// <summary>
    /// Reading gives <see cref="colorValue"/> as RRGGBBAA in upper case. Writing parses "#" followed by
    /// the value as a CSS hex colour and, only when that succeeds, sets <see cref="color"/> and <see cref="colorValue"/>.
    /// </summary>
    public string ColorHex
    {
        get => colorValue.ToHex();
        set
        {
            if (!Color.TryParseHtml("#" + value, out var parsed)) return;
            color = value;
            colorValue = parsed;
        }
    }
}
