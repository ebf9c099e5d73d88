/*
 * Exercises the content host over HTTP: the static pages and catalogue, anonymous sign-in, the
 * settings that need its token, and the warnings logged at start. Each test starts its own host,
 * so sign-in counts and logs aren't shared between tests. Tests that need damaged or changing
 * files point the host at a temporary folder and delete it afterwards. The helpers at the end
 * cover the usual path: sign in, send the token as a Bearer header, read the settings as JSON.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Zorblat.Server.Content;

namespace Zorblat.Server.Tests.Content;

public class ContentHostTests
{
    [Fact]
    public async Task EveryContentAddressAnswersAndNothingElseIsServed()
    {
        await using var host = await ContentHost.StartAsync();

        // HttpClient follows redirects by default, so "/tos" passes whether the page comes
        // directly or through a redirect to "/tos/".
        foreach (var (path, type) in new[]
        {
            ("/zorblat5.json", "application/json"),
            ("/static/main/Images/zorblat4.json", "application/json"),
            ("/RingIcon.png", "image/png"),
            ("/tos/", "text/html"),
            ("/tos", "text/html"),
            ("/privacy-policy/", "text/html"),
            ("/site.css", "text/css"),
            // The default news link is the card host's root.
            ("/", "text/html"),
        })
        {
            using var response = await host.Client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {response.StatusCode}");
            Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        }

        var catalogue = await host.Client.GetStringAsync("/zorblat5.json");
        Assert.Empty(CatalogueValidator.Validate(catalogue));
        var icon = await host.Client.GetByteArrayAsync("/RingIcon.png");
        // These are the first four bytes of the PNG signature, so the body really is an image and
        // not just labelled as one.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, icon[..4]);

        // The settings file lies in the content folder but must not be readable as a file, since
        // "/settings" hands out its values only to callers with a token. Folders aren't listed,
        // and the content folder's own name isn't part of any address.
        foreach (var path in new[] { "/settings.json", "/tools/draw_ring_icon.py", "/static/", "/content/zorblat5.json", "/tos/../settings.json" })
        {
            using var response = await host.Client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.NotFound, $"{path}: {response.StatusCode}");
        }
    }

    [Fact]
    public async Task SignInThenSettingsPointAtThisServer()
    {
        await using var host = await ContentHost.StartAsync();

        var first = await SignInAsync(host);
        var second = await SignInAsync(host);
        Assert.NotEqual(first.Id, second.Id);
        Assert.NotEqual(first.Token, second.Token);

        var settings = await GetSettingsAsync(host, first.Token);

        // Both sides are sorted because only the set of keys matters here. The shipped settings
        // must fill in every known key and add no others.
        Assert.Equal(RemoteSettings.KEYS.Order(), settings.Select(kv => kv.Key).Order());
        Assert.Equal(host.BaseUrl + "/zorblat5.json", (string?)settings["primaryLink"]);
        Assert.Equal(host.BaseUrl + "/static/main/Images/zorblat4.json", (string?)settings["backupLink"]);
        Assert.Equal(host.BaseUrl + "/RingIcon.png", (string?)settings["news"]!["icon_image_link"]);
        // The link is absolute, so the client's base address plays no part and the test follows
        // the link just as a player's client would.
        using var catalogue = await host.Client.GetAsync((string?)settings["backupLink"]);
        Assert.Equal(HttpStatusCode.OK, catalogue.StatusCode);
        // Tokens must stay out of the log at every level.
        Assert.DoesNotContain(host.Logs.Lines, line => line.Text.Contains(first.Token));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("tampered")]
    public async Task SettingsWithoutAValidTokenAreRefused(string? authorization)
    {
        await using var host = await ContentHost.StartAsync();
        // "tampered" is a marker, not a header value. It is replaced by a freshly issued token
        // with its first character changed, so the token has the right shape but was never issued.
        if (authorization == "tampered")
        {
            var token = (await SignInAsync(host)).Token;
            // Swaps in 'B' when the token starts with 'A' and 'A' otherwise, so the result differs
            // from the real token whatever it starts with.
            authorization = "Bearer " + (token[0] == 'A' ? 'B' : 'A') + token[1..];
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, "/settings?platform=Linux");
        // Sends the text as it stands, so the server and not the client's header parser judges it.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await host.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
    }

    [Fact]
    public async Task DamagedContentIsReportedAtStartAndTheRestStillServes()
    {
        var root = Directory.CreateTempSubdirectory("zorblat-content-").FullName;
        try
        {
            // Well-formed JSON with faulty content: a colour with "#", an answer without a letter,
            // a pack given as a string, and far too few decks and cards.
            var catalogue = """{"metadata": {"a": {"title": "A", "color": "#123456"}}, "cards": [{"id": 1, "zorblat": "z", "answer": "?", "hint": "h", "category": "c", "pack": "0"}]}""";
            File.WriteAllText(Path.Combine(root, "zorblat5.json"), catalogue);
            File.WriteAllText(Path.Combine(root, "settings.json"), "{ not json");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it serves.
            await using var host = await ContentHost.StartAsync(root);

            // Takes the expected problems from the validator itself, so the test checks that each
            // one reaches the log without repeating their wording.
            var expected = CatalogueValidator.Validate(catalogue);
            var warnings = host.Logs.At(LogLevel.Warning).ToList();
            Assert.All(expected, problem => Assert.Contains(warnings, w => w.Contains(problem.ToString())));
            // No backup file was written to this folder, and that must be warned about as well.
            Assert.Contains(warnings, w => w.Contains("Backup catalogue"));
            Assert.Contains(warnings, w => w.Contains("settings.json") && w.Contains("unreadable"));

            // A faulty catalogue is still served unchanged, because validation only reports.
            Assert.Equal(catalogue, await host.Client.GetStringAsync("/zorblat5.json"));
            using var settings = await AuthorisedGetAsync(host, (await SignInAsync(host)).Token);
            // Sign-in still works without readable settings. The settings request gets 503, which
            // tells the caller that the server and not the token is at fault.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, settings.StatusCode);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task RepeatedKeysAreReportedAtStartAndTheServerStillStarts()
    {
        var root = Directory.CreateTempSubdirectory("zorblat-content-").FullName;
        try
        {
            // The brackets and commas are in order here and only the names repeat. Both files must
            // still end in a warning rather than an exception that stops the start.
            File.WriteAllText(Path.Combine(root, "zorblat5.json"), """{"cards": [], "cards": [], "metadata": {}}""");
            File.WriteAllText(Path.Combine(root, "settings.json"), """{"snow": true, "snow": false}""");
            await using var host = await ContentHost.StartAsync(root);

            var warnings = host.Logs.At(LogLevel.Warning).ToList();
            Assert.Contains(warnings, w => w.Contains("not valid JSON"));
            Assert.Contains(warnings, w => w.Contains("settings.json") && w.Contains("unreadable"));
            using var settings = await AuthorisedGetAsync(host, (await SignInAsync(host)).Token);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, settings.StatusCode);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task OperatorEditsApplyWithoutRestart()
    {
        var root = Directory.CreateTempSubdirectory("zorblat-content-").FullName;
        try
        {
            var file = Path.Combine(root, "settings.json");
            File.WriteAllText(file, """{"isNewsOn": false}""");
            await using var host = await ContentHost.StartAsync(root);
            var token = (await SignInAsync(host)).Token;
            // Reads the settings once before the edit, so a value cached from the first request
            // would make the later check fail.
            Assert.False((bool)(await GetSettingsAsync(host, token))["isNewsOn"]!);

            File.WriteAllText(file, """{"isNewsOn": true, "primaryLink": "https://cards.example/z.json"}""");
            // Uses the same host and token as before: the edit must show on the next request,
            // without a new sign-in.
            var settings = await GetSettingsAsync(host, token);

            Assert.True((bool)settings["isNewsOn"]!);
            Assert.Equal("https://cards.example/z.json", (string?)settings["primaryLink"]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Both allowed sign-ins go through SignInAsync, which throws on failure, so the limit can't
    /// strike early unnoticed. The third request comes from the same loopback address and must get
    /// 429.
    /// </summary>
    [Fact]
    public async Task One_address_may_sign_in_only_so_often()
    {
        await using var host = await ContentHost.StartAsync(maxSignInsPerMinute: 2);
        for (var i = 0; i < 2; i++) await SignInAsync(host);
        using var refused = await host.Client.PostAsync("/auth/anonymous", null);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
    }

    private sealed record Identity(string Id, string Token);

    /// <summary>
    /// Throws on any failure status, so a test stops here rather than carrying on without a token.
    /// </summary>
    private static async Task<Identity> SignInAsync(ContentHost host)
    {
        using var response = await host.Client.PostAsync("/auth/anonymous", null);
        response.EnsureSuccessStatusCode();
        var identity = await response.Content.ReadFromJsonAsync<JsonObject>();
        return new Identity((string)identity!["id"]!, (string)identity["token"]!);
    }

    /// <summary>
    /// Leaves the status unchecked because some tests expect 503. The caller must dispose the
    /// response.
    /// </summary>
    private static async Task<HttpResponseMessage> AuthorisedGetAsync(ContentHost host, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/settings?platform=Linux");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The await matters: returning the task directly would dispose the request while it was
        // still being sent.
        return await host.Client.SendAsync(request);
    }

    private static async Task<JsonObject> GetSettingsAsync(ContentHost host, string token)
    {
        using var response = await AuthorisedGetAsync(host, token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonObject>())!;
    }
}
