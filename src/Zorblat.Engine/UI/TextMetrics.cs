namespace Zorblat.Engine.UI;

/// <summary>Measures text in layout units; the window installs one backed by its font.</summary>
public interface ITextMetrics
{
    /// <summary>Width of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);
}

/// <summary>A fixed-ratio estimate for headless runs: every character is 0.55 of the size wide.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);
}
