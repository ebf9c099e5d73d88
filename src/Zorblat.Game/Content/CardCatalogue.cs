using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorblat.Game.Content;

/// <summary>
/// How the catalogue document is read: cards tied to packs, card ids as text, the "isNew" flag,
/// deck examples in JSON text form, and the news item used when the settings carry none.
/// </summary>
public static class CardCatalogue
{
    /// <summary>True when the card's "pack" is a JSON number equal to <paramref name="pack"/>; a string never matches.</summary>
    public static bool BelongsToPack(JsonNode? card, int pack) =>
        card is JsonObject o && o["pack"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        && value == pack;

    /// <summary>The cards of "cards" that belong to <paramref name="pack"/>, in catalogue order; empty without a catalogue.</summary>
    public static List<JsonNode> CardsOfPack(JsonNode? catalogue, int pack) =>
        Cards(catalogue).Where(c => BelongsToPack(c, pack)).Select(c => c!).ToList();

    /// <summary>Number of cards of "cards" that belong to <paramref name="pack"/>.</summary>
    public static int CountCards(JsonNode? catalogue, int pack) => Cards(catalogue).Count(c => BelongsToPack(c, pack));

    /// <summary>A card "id" as text: a number in plain invariant decimal (17, not 17.0), a string as it is.</summary>
    public static string IdText(JsonNode? id)
    {
        if (id is not JsonValue v) return id?.ToJsonString() ?? "";
        if (v.TryGetValue<string>(out var s)) return s;
        var raw = v.ToJsonString();
        if (v.GetValueKind() != JsonValueKind.Number) return raw;
        if (long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole.ToString(CultureInfo.InvariantCulture);
        return decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d.ToString("0.############################", CultureInfo.InvariantCulture)
            : raw;
    }

    /// <summary>
    /// Reads a flag such as "isNew": JSON booleans and the texts "true"/"false" in any case as they say;
    /// missing, null or empty text is false; any other value is true (the number 0 included).
    /// </summary>
    public static bool ReadFlag(JsonNode? value)
    {
        if (value is not JsonValue v) return value != null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False:
            case JsonValueKind.Null: return false;
            case JsonValueKind.String:
                var s = v.GetValue<string>();
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                return s.Length > 0;
            default: return true;
        }
    }

    /// <summary>
    /// The JSON text form of a value: a string in double quotes with only quotes, backslashes and control
    /// characters escaped (apostrophes and letters stay as they are); a missing value reads null.
    /// </summary>
    public static string JsonTextForm(JsonNode? value)
    {
        if (value == null) return "null";
        if (value is not JsonValue v || !v.TryGetValue<string>(out var s)) return value.ToJsonString();
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                default:
                    if (ch < ' ') b.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(ch);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>The three deck examples of a pack: the JSON text form of the "zorblat" of its first three cards, "null" where a card is missing.</summary>
    public static string[] DeckExamples(JsonNode? catalogue, int pack)
    {
        var cards = CardsOfPack(catalogue, pack);
        return [.. Enumerable.Range(0, 3).Select(k => JsonTextForm(k < cards.Count ? cards[k]["zorblat"] : null))];
    }

    /// <summary>The news item shown when the settings carry none: "Oof", "something went wrong", the card host's root and its ring icon.</summary>
    public static JsonObject DefaultNewsItem(ContentHosts hosts) => new()
    {
        ["title"] = "Oof",
        ["description"] = "something went wrong",
        ["icon_link"] = hosts.CardHostRoot,
        ["icon_image_link"] = hosts.NewsIconAddress,
    };

    private static IEnumerable<JsonNode?> Cards(JsonNode? catalogue) =>
        catalogue is JsonObject o && o["cards"] is JsonArray cards ? cards : [];
}
