/*
 * Tests the catalogue validator by breaking one thing at a time. Each case builds a fresh sound
 * catalogue in memory, applies a small change to it, turns it into JSON text and validates that
 * text. Allowed changes must give no problems, and faults must give a problem with the right
 * subject and reason. Text that can't be read as a catalogue object must give exactly one problem,
 * about the catalogue as a whole.
 */
using System.Text.Json.Nodes;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

public class CatalogueValidatorTests
{
    /// <summary>Ten decks of forty cards, ids 1 to 400, every card of deck p at ids 40p+1 to 40p+40.</summary>
    private static JsonObject SoundCatalogue()
    {
        var metadata = new JsonObject();
        for (var p = 0; p < 10; p++)
            metadata[$"deck{p}"] = new JsonObject { ["title"] = $"Deck {p}", ["color"] = "3FA9F5", ["isNew"] = p < 2 };

        // Forty cards is the least a deck may hold, so each deck sits right on the limit and
        // losing one card is enough to make it short.
        var cards = new JsonArray();
        for (var id = 1; id <= 400; id++)
        {
            // Integer division puts ids 1 to 40 in pack 0, 41 to 80 in pack 1 and 361 to 400 in
            // pack 9. The answers differ only in their number, so the validator's check for
            // repeated answers has to take digits into account.
            cards.Add(new JsonObject
            {
                ["id"] = id, ["zorblat"] = $"Zorb {id}", ["answer"] = $"Answer {id}",
                ["hint"] = "a hint", ["category"] = "Thing", ["pack"] = (id - 1) / 40,
            });
        }
        return new JsonObject { ["version"] = 1, ["metadata"] = metadata, ["cards"] = cards };
    }

    /// <summary>
    /// Looks up by position, not by the stored id, so it still finds a card whose id was changed.
    /// Once an earlier card is removed, it returns the wrong one.
    /// </summary>
    private static JsonObject Card(JsonObject catalogue, int id) => catalogue["cards"]![id - 1]!.AsObject();

    /// <summary>
    /// A deck's id is its position within "metadata", not its property name, so the order in which
    /// the decks are added matters.
    /// </summary>
    private static JsonObject Pack(JsonObject catalogue, int p) => catalogue["metadata"]![p]!.AsObject();

    [Fact]
    public void SoundCatalogueHasNoProblems()
    {
        Assert.Empty(CatalogueValidator.Validate(SoundCatalogue().ToJsonString()));
    }

    /// <summary>
    /// Card 121 already belongs to pack 3, since (121 - 1) / 40 = 3, so writing its pack as 3.0
    /// leaves every deck at forty cards.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> SoundVariants => new()
    {
        { "8-digit colour", c => Pack(c, 0)["color"] = "3fa9f5ff" },
        { "pack as 3.0", c => Card(c, 121)["pack"] = 3.0 },
        { "string ids", c => Card(c, 7)["id"] = "seven" },
        { "no isNew", c => Pack(c, 4).Remove("isNew") },
        { "no version", c => c.Remove("version") },
    };

    [Theory]
    [MemberData(nameof(SoundVariants))]
    public void AllowedVariantsAreSound(string variant, Action<JsonObject> change)
    {
        var catalogue = SoundCatalogue();
        change(catalogue);

        Assert.True(CatalogueValidator.Validate(catalogue.ToJsonString()).Count == 0, variant);
    }

    /// <summary>
    /// Each row holds a name, the change, and the subject and part of the reason expected. A card
    /// is named by its id when that can be used, otherwise by its zero-based index: the card with
    /// id 9 becomes "card at index 8". A repeat is reported on the later card, so giving card 9 the
    /// id 8 is reported as "card 8". RemoveAt(130) takes out id 131, which is in pack 3.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Faults => new()
    {
        { "pack as a string", c => Card(c, 81)["pack"] = "2", "card 81", "is a string" },
        { "pack not a whole number", c => Card(c, 81)["pack"] = 2.5, "card 81", "not a deck id" },
        { "pack beyond the decks", c => Card(c, 81)["pack"] = 10, "card 81", "not a deck id" },
        { "pack missing", c => Card(c, 81).Remove("pack"), "card 81", "\"pack\" is missing" },
        { "colour with #", c => Pack(c, 2)["color"] = "#3FA9F5", "pack 2", "6 or 8 hex digits" },
        { "colour of 3 digits", c => Pack(c, 2)["color"] = "3FA", "pack 2", "6 or 8 hex digits" },
        { "colour of 7 digits", c => Pack(c, 2)["color"] = "3FA9F5F", "pack 2", "6 or 8 hex digits" },
        { "colour not hex", c => Pack(c, 2)["color"] = "GGGGGG", "pack 2", "6 or 8 hex digits" },
        { "colour a number", c => Pack(c, 2)["color"] = 123456, "pack 2", "\"color\" must be a string" },
        { "title missing", c => Pack(c, 5).Remove("title"), "pack 5", "\"title\"" },
        { "isNew a string", c => Pack(c, 5)["isNew"] = "yes", "pack 5", "\"isNew\"" },
        { "repeated id", c => Card(c, 9)["id"] = 8, "card 8", "repeats the id" },
        { "number and string id alike", c => Card(c, 9)["id"] = "8", "card 8", "repeats the id" },
        { "id missing", c => Card(c, 9).Remove("id"), "card at index 8", "\"id\" is missing" },
        { "id a boolean", c => Card(c, 9)["id"] = true, "card at index 8", "number or a string" },
        { "answer without a letter", c => Card(c, 12)["answer"] = "1, 2 - 3!", "card 12", "has no letter" },
        { "answer repeated", c => { Card(c, 12)["answer"] = "Ice Cream"; Card(c, 300)["answer"] = "ice-cream!"; }, "card 300", "repeats the answer of card 12" },
        { "hint missing", c => Card(c, 12).Remove("hint"), "card 12", "\"hint\" must be a string" },
        { "zorblat a number", c => Card(c, 12)["zorblat"] = 5, "card 12", "\"zorblat\" must be a string" },
        { "category empty", c => Card(c, 12)["category"] = " ", "card 12", "\"category\" is empty" },
        { "card not an object", c => c["cards"]![3] = "card", "card at index 3", "must be a JSON object" },
        { "deck too small", c => c["cards"]!.AsArray().RemoveAt(130), "pack 3", "has 39 cards" },
        { "nine decks", c => c["metadata"]!.AsObject().Remove("deck9"), "catalogue", "has 9 decks" },
        { "metadata an array", c => c["metadata"] = new JsonArray(), "catalogue", "\"metadata\" must be a JSON object" },
        { "cards missing", c => c.Remove("cards"), "catalogue", "\"cards\" is missing" },
        { "version a string", c => c["version"] = "1", "catalogue", "\"version\" must be a number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReportedWithItsCard(string fault, Action<JsonObject> spoil, string subject, string reason)
    {
        var catalogue = SoundCatalogue();
        spoil(catalogue);

        var problems = CatalogueValidator.Validate(catalogue.ToJsonString());

        // Looks for one matching problem among several, because a fault can cause others. Removing
        // deck9, for example, also leaves cards 361 to 400 pointing at a deck that is gone.
        Assert.True(problems.Any(p => p.Subject == subject && p.Reason.Contains(reason)),
            $"{fault}: expected \"{subject}: …{reason}…\" among:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void StringPackLeavesItsDeckShort()
    {
        var catalogue = SoundCatalogue();
        Card(catalogue, 81)["pack"] = "2";

        // A card whose pack is a string isn't counted for any deck, so pack 2 drops from 40 to 39.
        // The comparison relies on CatalogueProblem being equal by value.
        Assert.Contains(new CatalogueProblem("pack 2", "has 39 cards; it needs at least 40"), CatalogueValidator.Validate(catalogue.ToJsonString()));
    }

    /// <summary>
    /// Repeated property names are reported as invalid JSON too, both at the top level and inside a
    /// card.
    /// </summary>
    [Theory]
    [InlineData("{\"cards\": [", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"cards\": [], \"cards\": [], \"metadata\": {}}", "not valid JSON")]
    [InlineData("{\"cards\": [{\"id\": 1, \"id\": 2}], \"metadata\": {}}", "not valid JSON")]
    public void UnreadableDocumentIsOneProblem(string text, string reason)
    {
        // Single also proves that validation stops here, with no follow-on problems about missing
        // decks or cards.
        var problem = Assert.Single(CatalogueValidator.Validate(text));

        Assert.Equal("catalogue", problem.Subject);
        Assert.Contains(reason, problem.Reason);
    }
}
