using System.Globalization;

namespace Zorblat.Game.Solo;

/// <summary>Which characters of an answer are letters to spell and which are fixed cells.</summary>
public static class AnswerChars
{
    /// <summary>Only U+0020 counts as a space.</summary>
    public static bool IsSpace(char c) => c == ' ';

    /// <summary>Connector, dash, open, close, quote and other punctuation.</summary>
    public static bool IsPunctuation(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.ConnectorPunctuation
        or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
        or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation;

    /// <summary>A space or punctuation: shown as a fixed cell, never spelled.</summary>
    public static bool IsFixed(char c) => IsSpace(c) || IsPunctuation(c);
}
