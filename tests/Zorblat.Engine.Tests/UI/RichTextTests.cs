/*
 * Checks the two stages of text display: RichText.Parse turns markup into styled runs, and
 * TextLayout.Build places those runs in a box. The arguments after the input to Parse give the
 * base style that applies outside any tag. Layout tests use approximate metrics with a fixed width
 * per character, so expected positions can be worked out by hand.
 */
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void Size_colour_and_bold_style_their_runs_and_nest()
    {
        var runs = RichText.Parse("Hi <size=70><color=#FDCB6E>Ana</color></size> and <b>Bo</b>", 20, Color.White, false);
        Assert.Equal(["Hi ", "Ana", " and ", "Bo"], runs.Select(r => r.Text));
        Assert.Equal(70, runs[1].Size);
        Assert.Equal(Color.FromBytes(0xFD, 0xCB, 0x6E), runs[1].Color);
        // Closing the tags brings back the base size of 20.
        Assert.Equal(20, runs[2].Size);
        Assert.True(runs[3].Bold);
        Assert.False(runs[2].Bold);
    }

    /// <summary>
    /// A tag that cannot be understood stays in the text unchanged. In "&lt;&lt;b&gt;&gt;" the
    /// inner &lt;b&gt; is a real tag and vanishes, leaving the outer "&lt;" and "&gt;". An
    /// eight-digit colour is valid, so its tags vanish too.
    /// </summary>
    [Theory]
    [InlineData("a <b c", "a <b c")]
    [InlineData("x</b>y", "x</b>y")]
    [InlineData("<size=abc>t</size>", "<size=abc>t</size>")]
    [InlineData("<color=red>t</color>", "<color=red>t</color>")]
    [InlineData("<color=#12>t", "<color=#12>t")]
    [InlineData("<unknown>t", "<unknown>t")]
    [InlineData("<<b>>", "<>")]
    [InlineData("<color=#ffffffff>w</color>", "w")]
    [InlineData("<size=-3>t", "<size=-3>t")]
    public void Malformed_tags_show_as_text(string input, string shown)
    {
        var runs = RichText.Parse(input, 10, Color.White, false);
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void Escaped_player_text_cannot_restyle_the_text_around_it()
    {
        var name = RichText.Escape("<size=200><color=#FF0000>Evil</color>");
        var runs = RichText.Parse($"Hi <b>{name}</b>", 20, Color.White, false);
        Assert.All(runs, r => Assert.Equal(20, r.Size));
        Assert.All(runs, r => Assert.Equal(Color.White, r.Color));
        // The escaped markup must still be visible as text, not stripped.
        Assert.Contains("size=200", string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void Layout_wraps_words_to_the_box_and_aligns_lines()
    {
        var metrics = new ApproximateTextMetrics(); // 0.55 × size per character
        var runs = RichText.Parse("aaaa bbbb cccc", 10, Color.White, false);
        // At 5.5 per character, two words with their space need 9 × 5.5 = 49.5, more than 40, so
        // each word gets its own line.
        var layout = TextLayout.Build(runs, new Vector2(40, 100), TextAnchor.UpperRight, true, 1f, metrics);
        var lines = layout.Runs.Where(r => r.Text.Trim().Length > 0).ToList();
        Assert.Equal(3, lines.Count);
        Assert.True(lines[1].Top > lines[0].Top && lines[2].Top > lines[1].Top);
        Assert.Equal(40 - 22, lines[0].X, 3); // right aligned: 4 chars × 5.5
    }

    [Fact]
    public void A_word_too_long_for_a_wrapped_box_shrinks_the_text_until_it_fits()
    {
        var metrics = new ApproximateTextMetrics();
        var runs = RichText.Parse(new string('W', 24), 10, Color.White, false);
        // 24 × 5.5 = 132 is twice the box width, so a scale near 0.5 fits, which is above the
        // minimum of 0.3.
        var layout = TextLayout.Build(runs, new Vector2(66, 100), TextAnchor.MiddleCenter, true, 1f, metrics, minScale: 0.3f);
        // The lower bound catches text that was shrunk much further than needed.
        Assert.InRange(layout.Width, 50, 66.5f);
        Assert.True(layout.SizeScale < 1);
    }
}
