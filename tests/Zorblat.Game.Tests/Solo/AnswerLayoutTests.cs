/*
 * Checks how an answer is laid out in cells and how its letter row is built. BreakLines is tested
 * alone as a string function, while the other tests read the cells and tiles of a running
 * SoloGame.
 */
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

public class AnswerLayoutTests
{
    /// <summary>
    /// With five cells, "ICE" and its space fill cells 0 to 3, so a second space pads cell 4 and
    /// CREAM starts the next line. WATERMELON gives up each fifth cell to a hyphen: WATE-, RMEL-,
    /// ON.
    /// </summary>
    [Theory]
    [InlineData("ICE CREAM", 5, "ICE  CREAM")]
    [InlineData("WATERMELON", 5, "WATE-RMEL-ON")]
    [InlineData("CAT", 5, "CAT")]
    [InlineData("BIG RED BUS", 4, "BIG RED BUS")]
    public void Long_words_are_hyphenated_and_words_never_start_in_a_line_s_last_cell(string answer, int perLine, string expected) =>
        Assert.Equal(expected, AnswerSlotManager.BreakLines(answer, perLine));

    [Fact]
    public void Spaces_and_punctuation_are_fixed_cells_and_hyphens_fill_line_ends()
    {
        using var game = SoloGame.Start("WATERMELON");
        using (game.Host.Enter())
        {
            game.Slots.RemoveAllTiles();
            game.Slots.CreateNewRound("Ice cream!");
            Assert.Equal("___ _____!", game.AnswerText);
            Assert.True(game.Cells[3].isTaken && !game.Cells[3].outline.Enabled);
            Assert.Equal("!", game.Cells[9].letter.Content);

            game.Slots.RemoveAllTiles();
            game.Slots.maxLetterPerLine = 5;
            game.Slots.CreateNewRound("WATERMELON");
            // Cells 4 and 9 hold the hyphens and count as taken, so no letter can land there.
            Assert.Equal("____-____-__", game.AnswerText);
            Assert.All(new[] { 4, 9 }, i => Assert.True(game.Cells[i].isTaken));
        }
    }

    [Fact]
    public void The_scramble_holds_every_letter_plus_three_fillers_upper_case_and_sorted()
    {
        using var game = SoloGame.Start("Ice cream!");
        var row = game.ScrambledText;
        // Eight letters of ICECREAM plus three fillers; the space and "!" get no tile.
        Assert.Equal(11, row.Length);
        Assert.Equal(AnswerSlotManager.SortStringAlphabetically(row), row);
        Assert.All(row, c => Assert.InRange(c, 'A', 'Z'));
        var left = row.ToList();
        // Remove takes out one occurrence, so both Cs and both Es must be present.
        foreach (char c in "ICECREAM") Assert.True(left.Remove(c), $"missing {c}");
        Assert.Equal(3, left.Count);
        Assert.All(game.Tiles, t => Assert.True(t.Background.Enabled && !t.outline.Enabled));
    }
}
