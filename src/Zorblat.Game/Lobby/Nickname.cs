using System.Globalization;

namespace Zorblat.Game.Lobby;

/// <summary>What a nickname may be: at most <see cref="MaxLength"/> characters, so it fits every place that shows it, and not blank.</summary>
public static class Nickname
{
    /// <summary>Fits the field, the greeting and a waiting-room row at their smallest text size.</summary>
    public const int MaxLength = 24;

    /// <summary>True for a name that is empty or only spaces; such a name is refused like no name.</summary>
    public static bool IsBlank(string? name) => string.IsNullOrWhiteSpace(name);

    /// <summary>The name without surrounding spaces, cut to <see cref="MaxLength"/> without splitting a character (an emoji, an accent).</summary>
    public static string Clean(string? name)
    {
        var s = (name ?? "").Trim();
        if (s.Length <= MaxLength) return s;
        var e = StringInfo.GetTextElementEnumerator(s);
        int end = 0;
        while (e.MoveNext() && e.ElementIndex + e.GetTextElement().Length <= MaxLength) end = e.ElementIndex + e.GetTextElement().Length;
        return s[..end].TrimEnd();
    }
}
