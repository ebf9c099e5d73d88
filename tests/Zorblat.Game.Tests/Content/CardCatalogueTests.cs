/*
 * Pins down how loosely typed catalogue JSON is read: which cards belong to a pack, what counts as
 * a true flag, how ids turn into text, and how example cards and the fallback news item are
 * written out. The methods under test are static and take parsed nodes, so no host or scene is
 * needed.
 */
using System.Text.Json.Nodes;
using Zorblat.Game.Content;

namespace Zorblat.Game.Tests.Content;

public class CardCatalogueTests
{
    /// <summary>
    /// The pack is compared by numeric value, so 2, 2.0 and 2e0 are equal, while the string "2" is
    /// refused. Roots that are not objects, such as [2], must give false and not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"pack": 2}""", true)]
    [InlineData("""{"pack": 2.0}""", true)]
    [InlineData("""{"pack": 2e0}""", true)]
    [InlineData("""{"pack": "2"}""", false)]
    [InlineData("""{"pack": 3}""", false)]
    [InlineData("""{"pack": 2.5}""", false)]
    [InlineData("""{"pack": null}""", false)]
    [InlineData("""{"pack": true}""", false)]
    [InlineData("""{"zorblat": "no pack"}""", false)]
    [InlineData("""[2]""", false)]
    [InlineData("""2""", false)]
    public void A_card_belongs_to_pack_2_only_when_its_pack_is_the_number_2(string card, bool belongs) =>
        Assert.Equal(belongs, CardCatalogue.BelongsToPack(JsonNode.Parse(card), 2));

    /// <summary>
    /// Only false, its text in any of the tried casings, empty text and null read as false. The
    /// number 0 is therefore true, unlike in many languages.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("0", true)]
    [InlineData("\"yes\"", true)]
    [InlineData("\"\"", false)]
    [InlineData("null", false)]
    public void Flags_read_booleans_and_their_texts_and_count_other_values_as_true(string json, bool expected) =>
        Assert.Equal(expected, CardCatalogue.ReadFlag(JsonNode.Parse("{\"v\":" + json + "}")!["v"]));

    [Fact]
    public void A_missing_flag_is_false() => Assert.False(CardCatalogue.ReadFlag(null));

    /// <summary>
    /// A whole number written with a fraction loses it, so 17.0 and "17" name the same card.
    /// </summary>
    [Theory]
    [InlineData("17", "17")]
    [InlineData("\"17\"", "17")]
    [InlineData("17.0", "17")]
    [InlineData("\"a-7\"", "a-7")]
    public void Card_ids_as_numbers_and_as_strings_give_the_same_text(string json, string expected) =>
        Assert.Equal(expected, CardCatalogue.IdText(JsonNode.Parse("{\"id\":" + json + "}")!["id"]));

    [Fact]
    public void Deck_examples_escape_quotes_and_backslashes_keep_apostrophes_and_letters_and_read_null_when_missing()
    {
        var catalogue = JsonNode.Parse("""
            {"cards": [
              {"zorblat": "Say \"cheese\"", "pack": 4},
              {"zorblat": "ignored, pack is a string", "pack": "4"},
              {"zorblat": "It's café\\time\n", "pack": 4},
              {"zorblat": "other deck", "pack": 1}
            ], "metadata": {}}
            """);

        // Results are JSON string literals, quotes included, ready to be placed in JSON text. Deck
        // 4 has two usable cards, as the one with pack "4" is skipped, so the third place is
        // filled with the word null.
        var examples = CardCatalogue.DeckExamples(catalogue, 4);

        Assert.Equal(["\"Say \\\"cheese\\\"\"", "\"It's café\\\\time\\n\"", "null"], examples);
    }

    [Fact]
    public void The_default_news_item_points_at_the_card_host()
    {
        // The two hosts differ so that a link built from the wrong one would show. The card host
        // is given without a closing slash, which the links must add.
        var news = CardCatalogue.DefaultNewsItem(new ContentHosts("http://cards.test:81", "http://web.test"));

        Assert.Equal("""{"title":"Oof","description":"something went wrong","icon_link":"http://cards.test:81/","icon_image_link":"http://cards.test:81/RingIcon.png"}""",
            news.ToJsonString());
    }
}
