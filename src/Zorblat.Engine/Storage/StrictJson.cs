using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorblat.Engine.Storage;

/// <summary>
/// JSON parsing that refuses a repeated member name. The lenient default accepts one and then throws on the
/// first read of that object, far from where the text came in; refused here, it is one more unreadable text.
/// </summary>
public static class StrictJson
{
    public static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false };

    /// <summary>The parsed tree; throws <see cref="JsonException"/> for text that is not JSON or repeats a member name.</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: Options);
}
