/*
 * Feeds deck metadata to PackCollection.UpdateFromJsonNode2 and checks the resulting list. A
 * member's position, counted from zero, decides which pack it updates, and its name plays no part.
 * Packs already known are changed in place and further positions are appended.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;

namespace Zorblat.Game.Tests.Content;

public class PackCollectionTests
{
    private static PackCollection Collection(HeadlessHost host, params Pack[] known)
    {
        using (host.Enter())
        {
            // Components are created inside Enter, so that the scene object belongs to this host.
            // The known packs are copied into a new list, which the update may then extend.
            var c = new SceneObject("Packs").AddComponent<PackCollection>();
            c.packs = [.. known];
            return c;
        }
    }

    [Fact]
    public void Known_packs_are_updated_in_place_and_new_positions_are_appended_whatever_the_member_names()
    {
        using var host = new HeadlessHost();
        var icon = new Sprite(new Texture(1, 1));
        // Carries a sprite that the metadata cannot supply, so its survival shows that the pack
        // was updated and not replaced.
        var known = new Pack { packID = 0, title = "Old", color = "000000", sprite = icon };
        var packs = Collection(host, known);

        using (host.Enter())
            packs.UpdateFromJsonNode2(JsonNode.Parse("""
                {"z": {"title": "Food", "color": "3FA9F5", "isNew": "TRUE"},
                 "7": {"title": "Films", "color": "#3FA9F5"},
                 "words here": {"title": "Songs", "color": "FF000080", "isNew": false}}
                """));

        Assert.Equal([0, 1, 2], packs.packs.Select(p => p.packID));
        Assert.Same(known, packs.packs[0]);
        Assert.Same(icon, known.sprite);
        Assert.Equal(("Food", "3FA9F5FF", true), (known.title, known.ColorHex, known.isNew));
        // The member named "7" is second, so it becomes pack 1. Its colour has a hash, which the
        // pack list does not parse, and a new pack has no earlier colour to keep: the text stays
        // empty and the value white. A missing isNew reads as false.
        Assert.Equal(("Films", "", "FFFFFFFF", false), (packs.packs[1].title, packs.packs[1].color, packs.packs[1].ColorHex, packs.packs[1].isNew));
        Assert.Equal(("Songs", "FF000080", null), (packs.packs[2].title, packs.packs[2].ColorHex, packs.packs[2].sprite));
    }

    [Fact]
    public void An_eleventh_member_adds_pack_10_and_an_array_is_read_by_position_too()
    {
        using var host = new HeadlessHost();
        var packs = Collection(host);
        // Eleven entries give ids 0 to 10, which takes the list past ten decks and into a
        // two-digit id. An array has no member names at all, so position is all there is to go by.
        var members = new JsonArray([.. Enumerable.Range(0, 11).Select(i => (JsonNode)new JsonObject { ["title"] = $"Deck {i}", ["color"] = "112233" })]);

        using (host.Enter()) packs.UpdateFromJsonNode2(members);

        Assert.Equal(Enumerable.Range(0, 11), packs.packs.Select(p => p.packID));
        Assert.Equal("Deck 10", packs.packs[10].title);
    }
}
