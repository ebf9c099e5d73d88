/*
 * Checks the catalogue committed in the repository's content folder, not a made-up one. The
 * validator must find nothing wrong with it, its backup must match byte for byte, and two
 * editorial rules that the tests count for themselves must hold. The tests only read the files, so
 * they can run in any order.
 */
using System.Text.Json.Nodes;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

public class CatalogueContentTests
{
    private static readonly string Primary = Path.Combine(RepoPaths.ContentFolder, "zorblat5.json");
    private static readonly string Backup = Path.Combine(RepoPaths.ContentFolder, "static", "main", "Images", "zorblat4.json");

    [Fact]
    public void OurCatalogueHasNoProblems()
    {
        var problems = CatalogueValidator.Validate(File.ReadAllText(Primary));

        Assert.True(problems.Count == 0, "Catalogue problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void BackupCopyIsTheSameDocument()
    {
        Assert.Equal(File.ReadAllBytes(Primary), File.ReadAllBytes(Backup));
    }

    [Fact]
    public void ExactlyTwoDecksAreNewAndNoCardGivesItsAnswerAway()
    {
        var catalogue = JsonNode.Parse(File.ReadAllText(Primary))!;
        // A deck without "isNew" yields null here and counts as not new.
        var newDecks = catalogue["metadata"]!.AsObject().Count(pack => pack.Value!["isNew"]?.GetValue<bool>() == true);
        var giveaways = catalogue["cards"]!.AsArray()
            .Where(card => Letters(card!["zorblat"]!.GetValue<string>()) == Letters(card["answer"]!.GetValue<string>()))
            .Select(card => card!["id"]!.ToJsonString())
            .ToList();

        Assert.Equal(2, newDecks);
        Assert.True(giveaways.Count == 0, "Cards whose phrase spells the answer: " + string.Join(", ", giveaways));
    }

    /// <summary>
    /// Keeps lower-cased letters only, so "Ice Cream" and "ice-cream!" both become "icecream" and
    /// count as the same phrase.
    /// </summary>
    private static string Letters(string text) => new(text.Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());
}
