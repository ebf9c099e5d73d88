/*
 * Sets two colour readers side by side that accept different texts. HexToColor, used for deck
 * rows, takes six or eight digits with or without a hash and answers null otherwise.
 * Pack.ColorHex, used by the pack list, also takes three digits but no hash, and keeps its old
 * colour when the text does not parse.
 */
using Zorblat.Engine.UI;
using Zorblat.Game.Content;

namespace Zorblat.Game.Tests.Content;

public class ColourRuleTests
{
    [Theory]
    [InlineData("3FA9F5", "3FA9F5FF")]
    [InlineData("3FA9F5FF", "3FA9F5FF")]
    [InlineData("#3FA9F5", "3FA9F5FF")]
    [InlineData("3fa9f580", "3FA9F580")]
    [InlineData("#00000000", "00000000")]
    [InlineData("3FA", null)]
    [InlineData("3FA9F", null)]
    [InlineData("3FA9F5F", null)]
    [InlineData("3FA9F5FFF", null)]
    [InlineData("##3FA9F5", null)]
    [InlineData("3FA9G5", null)]
    [InlineData("", null)]
    public void Deck_row_colours_take_six_or_eight_digits_with_an_optional_hash(string text, string? expectedHex) =>
        Assert.Equal(expectedHex, CardDataSingleton.HexToColor(text)?.ToHex());

    /// <summary>
    /// Colours are compared exactly, so the division has to be by 255f: 0x3F is 63, which gives
    /// about 0.247.
    /// </summary>
    [Fact]
    public void Components_are_bytes_over_255() =>
        Assert.Equal(new Color(0x3F / 255f, 0xA9 / 255f, 0xF5 / 255f, 1f), CardDataSingleton.HexToColor("3FA9F5"));

    [Theory]
    [InlineData("3FA9F5", "3FA9F5", "3FA9F5FF")]
    [InlineData("3FA9F5FF", "3FA9F5FF", "3FA9F5FF")]
    [InlineData("3fa", "3fa", "33FFAAFF")]
    [InlineData("#3FA9F5", "112233", "112233FF")]
    [InlineData("3FA9F", "112233", "112233FF")]
    [InlineData("nothex", "112233", "112233FF")]
    public void The_pack_list_reads_css_forms_and_keeps_its_colour_when_the_text_does_not_parse(string written, string color, string hex)
    {
        // Text and value start out matching, so a refused text such as "#3FA9F5" can be seen to
        // leave both at 112233. An accepted "3fa" is kept as written while its value widens to
        // 33FFAAFF.
        var pack = new Pack { color = "112233", colorValue = Color.FromBytes(0x11, 0x22, 0x33) };

        pack.ColorHex = written;

        Assert.Equal(color, pack.color);
        Assert.Equal(hex, pack.ColorHex);
    }
}
