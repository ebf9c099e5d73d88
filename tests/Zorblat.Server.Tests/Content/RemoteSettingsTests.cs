/*
 * Tests how the operator's settings file becomes the settings sent to a player, without starting a
 * server. Resolve takes the parsed file, an optional platform and the server's base address; it
 * fills in links, applies the platform's values and drops keys it doesn't know. TypeProblems is
 * tested separately and describes values of the wrong type.
 */
using System.Text.Json.Nodes;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

public class RemoteSettingsTests
{
    private const string BASE = "http://127.0.0.1:5000";

    /// <summary>
    /// Passes the base address with a trailing slash, while the expected links contain a single
    /// slash, so Resolve must not double it.
    /// </summary>
    private static JsonObject Resolve(string file, string? platform = null) =>
        RemoteSettings.Resolve(JsonNode.Parse(file)!.AsObject(), platform, BASE + "/");

    /// <summary>
    /// Missing, empty, blank, null and non-text links all count as not set and get the default.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"primaryLink\": \"\", \"backupLink\": \"  \"}")]
    [InlineData("{\"primaryLink\": null, \"backupLink\": 7}")]
    public void EmptyCatalogueLinksPointAtThisServer(string file)
    {
        var settings = Resolve(file);

        Assert.Equal(BASE + "/zorblat5.json", (string?)settings["primaryLink"]);
        Assert.Equal(BASE + "/static/main/Images/zorblat4.json", (string?)settings["backupLink"]);
    }

    [Fact]
    public void OperatorValuesAreKeptAndMissingKeysStayOut()
    {
        var settings = Resolve("""{"primaryLink": "https://a.example/c.json", "snow": true, "extra": 1}""");

        Assert.Equal("https://a.example/c.json", (string?)settings["primaryLink"]);
        Assert.True((bool)settings["snow"]!);
        // The order is checked too: "snow" comes first although the file has it after
        // "primaryLink", so the result doesn't follow the file's order. "extra" is dropped, and
        // "backupLink" appears although the file lacks it.
        Assert.Equal(["snow", "primaryLink", "backupLink"], settings.Select(kv => kv.Key));
    }

    [Fact]
    public void NewsIconLinksDefaultToThisServer()
    {
        // Defaults are applied per link: the empty "icon_link" is filled in, while the given image
        // link and title stay.
        var news = Resolve("""{"news": {"title": "Hi", "icon_link": "", "icon_image_link": "https://img.example/x.png"}}""")["news"]!;

        Assert.Equal("Hi", (string?)news["title"]);
        Assert.Equal(BASE + "/", (string?)news["icon_link"]);
        Assert.Equal("https://img.example/x.png", (string?)news["icon_image_link"]);
    }

    /// <summary>
    /// Covers a platform with an entry, one without and none at all. The last two fall back to the
    /// file's top-level values.
    /// </summary>
    [Theory]
    [InlineData("Linux", true, "UDP")]
    [InlineData("Windows", false, "TCP")]
    [InlineData(null, false, "TCP")]
    public void PlatformEntryOverridesTheFile(string? platform, bool snow, string protocol)
    {
        var settings = Resolve("""{"snow": false, "protocol": "TCP", "platforms": {"Linux": {"snow": true, "protocol": "UDP"}}}""", platform);

        Assert.Equal(snow, (bool)settings["snow"]!);
        Assert.Equal(protocol, (string?)settings["protocol"]);
        Assert.False(settings.ContainsKey("platforms"));
    }

    [Fact]
    public void WrongTypesAreNamed()
    {
        // "snow" has the right type and so adds no message. Values aren't converted: neither the
        // text "3" nor the number 1 for a boolean is accepted.
        var file = JsonNode.Parse("""{"liveStoreVersion": "3", "isNewsOn": 1, "snow": false, "protocol": 5, "news": "text"}""")!.AsObject();

        Assert.Equal(
            ["\"liveStoreVersion\" must be an integer", "\"isNewsOn\" must be true or false", "\"protocol\" must be a string", "\"news\" must be an object"],
            RemoteSettings.TypeProblems(file));
    }
}
