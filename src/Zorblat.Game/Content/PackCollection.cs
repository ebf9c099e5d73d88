using System.Text.Json.Nodes;
using Zorblat.Engine.Scenes;

namespace Zorblat.Game.Content;

/// <summary>The pack list: the start scene's known packs in id order (pack i at index i), updated from each catalogue.</summary>
public sealed class PackCollection : Component
{
    public List<Pack> packs = [];

    /// <summary>
    /// Updates the list from the catalogue's "metadata" (an object, or an array read the same way):
    /// member i updates pack i or appends a new one; a colour that does not parse keeps the old one.
    /// </summary>
    public void UpdateFromJsonNode2(JsonNode? metadata)
    {
        var members = metadata switch
        {
            JsonObject o => o.Select(m => m.Value).ToList(),
            JsonArray a => a.ToList(),
            _ => null,
        };
        if (members == null)
        {
            Device.Log.Warning("The catalogue's \"metadata\" is neither an object nor an array; the pack list was not updated.");
            return;
        }
        var byId = new Dictionary<int, Pack>();
        foreach (var pack in packs)
            if (!byId.TryAdd(pack.packID, pack)) Device.Log.Error($"The pack list holds pack id {pack.packID} twice; the first one is updated.");
        var added = new List<Pack>();
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i] is not JsonObject member)
            {
                Device.Log.Warning($"Pack {i} of the catalogue is not an object; it was skipped.");
                continue;
            }
            if (!byId.TryGetValue(i, out var pack))
            {
                pack = new Pack { packID = i };
                added.Add(pack);
            }
            pack.title = member["title"] is JsonValue t && t.TryGetValue<string>(out var title) ? title : "";
            pack.ColorHex = member["color"] is JsonValue c && c.TryGetValue<string>(out var color) ? color : "";
            pack.isNew = CardCatalogue.ReadFlag(member["isNew"]);
        }
        packs = [.. packs, .. added];
    }
}
