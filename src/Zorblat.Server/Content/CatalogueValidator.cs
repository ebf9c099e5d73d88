/*
 * Collects the faults of a card catalogue as a list for the caller to report, instead of stopping
 * at the first one. Validate gives up early only when the text is not JSON or its root is not an
 * object. After that, CheckMetadata and CheckCards add to the same list, so one run shows the
 * faults of packs and cards together. CheckMetadata has to run first, because the pack count it
 * returns sets the range of pack numbers a card may use. CheckCards keeps dictionaries and
 * counters across its loop for the rules that compare or count cards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Zorblat.Server.Content;

/// <summary>
/// Checks a card catalogue document for everything the game relies on: members and their JSON
/// types, numeric packs, colours both colour readers accept, unique ids and answers, a letter in
/// every answer, and ten decks with enough cards each.
/// </summary>
public static partial class CatalogueValidator
{
    /// <summary>Number of decks a catalogue must have.</summary>
    public const int DECKS = 10;

    /// <summary>Fewest cards a deck may have.</summary>
    public const int MIN_CARDS_PER_DECK = 40;

    // The game refuses a document with a repeated member, and a lenient parse would throw on first read.
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Members that must be a non-blank string on each card; the answer is examined further in
    /// CheckAnswer.
    /// </summary>
    private static readonly string[] TextMembers = ["zorblat", "answer", "hint", "category"];

    /// <summary>Every problem of the catalogue text, in document order; empty when it is sound.</summary>
    public static IReadOnlyList<CatalogueProblem> Validate(string json)
    {
        var problems = new List<CatalogueProblem>();
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: ReaderOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new("catalogue", $"is not valid JSON: {e.Message}"));
            return problems;
        }

        if (root is not JsonObject document)
        {
            problems.Add(new("catalogue", "must be a JSON object"));
            return problems;
        }

        // The indexer gives null for an absent member and for a JSON null, so both pass: the
        // version is optional, and only its type is checked.
        if (document["version"] is { } version && version.GetValueKind() != JsonValueKind.Number)
            problems.Add(new("catalogue", "\"version\" must be a number"));

        var packCount = CheckMetadata(document["metadata"], problems);
        CheckCards(document["cards"], packCount, problems);
        return problems;
    }

    /// <summary>
    /// Returns the number of entries found, not DECKS, so cards are judged against the packs the
    /// document has: with 9 packs the count is reported once and pack 8 stays valid. Without a JSON
    /// object the result is 0, which leaves no valid pack number.
    /// </summary>
    private static int CheckMetadata(JsonNode? metadata, List<CatalogueProblem> problems)
    {
        if (metadata is not JsonObject packs)
        {
            problems.Add(new("catalogue", metadata is null ? "\"metadata\" is missing" : "\"metadata\" must be a JSON object"));
            return 0;
        }

        if (packs.Count != DECKS)
            problems.Add(new("catalogue", $"\"metadata\" has {packs.Count} decks; it must have {DECKS}"));

        // A pack's id is its position in the object, and the member names are ignored. Reordering
        // the entries therefore changes which cards belong to which pack.
        var id = 0;
        foreach (var (_, pack) in packs)
        {
            CheckPack(id, pack, problems);
            id++;
        }
        return packs.Count;
    }

    private static void CheckPack(int id, JsonNode? node, List<CatalogueProblem> problems)
    {
        var subject = $"pack {id}";
        if (node is not JsonObject pack)
        {
            problems.Add(new(subject, "must be a JSON object"));
            return;
        }

        if (!IsString(pack["title"], out var title) || title.Trim().Length == 0)
            problems.Add(new(subject, "\"title\" must be a non-empty string"));
        if (!IsString(pack["color"], out var color))
            problems.Add(new(subject, "\"color\" must be a string"));
        else if (!HexColour().IsMatch(color))
            problems.Add(new(subject, $"\"color\" \"{color}\" must be 6 or 8 hex digits without '#'"));
        // Optional like the version: absent or null passes, while the string "true" is reported.
        if (pack["isNew"] is { } isNew && isNew.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            problems.Add(new(subject, "\"isNew\" must be true or false"));
    }

    private static void CheckCards(JsonNode? cardsNode, int packCount, List<CatalogueProblem> problems)
    {
        if (cardsNode is not JsonArray cards)
        {
            problems.Add(new("catalogue", cardsNode is null ? "\"cards\" is missing" : "\"cards\" must be a JSON array"));
            return;
        }

        // Each dictionary keeps the first holder: ids maps an id's text to a card index, answers
        // maps a reduced answer to a card's name. Repeats do not replace the entry, so a third
        // duplicate is also reported against the first card.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var answers = new Dictionary<string, string>(StringComparer.Ordinal);
        var cardsPerPack = new int[packCount];
        for (var index = 0; index < cards.Count; index++)
        {
            if (cards[index] is not JsonObject card)
            {
                problems.Add(new($"card at index {index}", "must be a JSON object"));
                continue;
            }

            var subject = CheckId(card["id"], index, ids, problems);
            foreach (var member in TextMembers)
            {
                if (!IsString(card[member], out var text))
                    problems.Add(new(subject, $"\"{member}\" must be a string"));
                else if (text.Trim().Length == 0)
                    problems.Add(new(subject, $"\"{member}\" is empty"));
            }

            // A blank answer is still a string, so it is reported twice: as empty above and as
            // having no letter here.
            if (IsString(card["answer"], out var answer))
                CheckAnswer(subject, answer, answers, problems);

            var pack = CheckPackOfCard(subject, card["pack"], packCount, problems);
            // A card counts toward its deck even when its other members are faulty.
            // CheckPackOfCard has already limited p to the bounds of the array.
            if (pack is { } p) cardsPerPack[p]++;
        }

        // The counts are final only after the loop, so shortfalls follow the card problems. A deck
        // of 39 cards is reported, one of 40 passes.
        for (var p = 0; p < packCount; p++)
        {
            if (cardsPerPack[p] < MIN_CARDS_PER_DECK)
                problems.Add(new($"pack {p}", $"has {cardsPerPack[p]} cards; it needs at least {MIN_CARDS_PER_DECK}"));
        }
    }

    /// <summary>Checks the id and returns the name to report the card by.</summary>
    private static string CheckId(JsonNode? idNode, int index, Dictionary<string, int> ids, List<CatalogueProblem> problems)
    {
        var fallback = $"card at index {index}";
        // Numbers go through double and the invariant culture, so 17 and 17.0 both become "17" and
        // count as one id, whatever the machine's locale.
        string? text = idNode?.GetValueKind() switch
        {
            JsonValueKind.Number => idNode.GetValue<double>().ToString(CultureInfo.InvariantCulture),
            JsonValueKind.String => idNode.GetValue<string>(),
            _ => null,
        };
        if (text is null)
        {
            // Naming the card by its index lets the caller go on and report its other faults.
            problems.Add(new(fallback, idNode is null ? "\"id\" is missing" : "\"id\" must be a number or a string"));
            return fallback;
        }

        var subject = $"card {text}";
        // The board names a card's object after the id's text, so 17 and "17" collide.
        if (ids.TryGetValue(text, out var first))
            problems.Add(new(subject, $"id repeats the id of the card at index {first}"));
        else
            ids[text] = index;
        return subject;
    }

    private static void CheckAnswer(string subject, string answer, Dictionary<string, string> answers, List<CatalogueProblem> problems)
    {
        // An answer such as "2048" is reported here and not recorded, so it takes no part in the
        // search for repeats.
        if (!answer.Any(char.IsLetter))
        {
            problems.Add(new(subject, $"answer \"{answer}\" has no letter"));
            return;
        }

        var key = AnswerKey(answer);
        if (answers.TryGetValue(key, out var other))
            problems.Add(new(subject, $"answer \"{answer}\" repeats the answer of {other}"));
        else
            answers[key] = subject;
    }

    private static int? CheckPackOfCard(string subject, JsonNode? packNode, int packCount, List<CatalogueProblem> problems)
    {
        switch (packNode?.GetValueKind())
        {
            // Covers an explicit JSON null as well as an absent member.
            case null:
                problems.Add(new(subject, "\"pack\" is missing"));
                return null;
            case JsonValueKind.String:
                problems.Add(new(subject, "\"pack\" is a string; it must be a JSON number or the card belongs to no deck"));
                return null;
            case JsonValueKind.Number:
                break;
            default:
                problems.Add(new(subject, "\"pack\" must be a JSON number"));
                return null;
        }

        var value = packNode.GetValue<double>();
        // With 10 packs, 9 and 3.0 pass, while 2.5, -1 and 10 are refused. The test must come
        // before the cast, which would cut 2.5 down to 2 and count the card in the wrong deck.
        if (value != Math.Floor(value) || value < 0 || value >= packCount)
        {
            problems.Add(new(subject, $"\"pack\" {value.ToString(CultureInfo.InvariantCulture)} is not a deck id (0 to {packCount - 1})"));
            return null;
        }
        return (int)value;
    }

    /// <summary>The answer reduced to lower-case letters and digits, so "Ice-Cream!" and "ice cream" are one answer.</summary>
    private static string AnswerKey(string answer)
    {
        var key = new StringBuilder(answer.Length);
        // Composing first turns an "e" followed by a combining accent into the single letter "é".
        // Left apart, the accent is not a letter and would be dropped, so the answer would match
        // one spelled with a plain "e".
        foreach (var c in answer.Normalize(NormalizationForm.FormC))
        {
            if (char.IsLetterOrDigit(c)) key.Append(char.ToLowerInvariant(c));
        }
        return key.ToString();
    }

    /// <summary>
    /// Tests the kind before reading, because GetValue throws on a value of another type. On
    /// failure the text is empty rather than null.
    /// </summary>
    private static bool IsString(JsonNode? node, out string text)
    {
        if (node?.GetValueKind() == JsonValueKind.String)
        {
            text = node.GetValue<string>();
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>
    /// Two alternatives instead of a 6 to 8 range, so a seven-digit colour such as FF00AA8 is
    /// refused.
    /// </summary>
    [GeneratedRegex("^(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$")]
    private static partial Regex HexColour();
}
