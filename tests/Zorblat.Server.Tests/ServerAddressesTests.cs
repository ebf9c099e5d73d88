/*
 * Tests the complete server over HTTP, where the content pages, health, metrics and room
 * information share one address. Each HTTP test starts its own server through RunningServer and
 * disposes it at the end. Further tests check that links and redirects don't pick up a caller's
 * Host header, and that address flags the server doesn't support are refused while it is being
 * built.
 */
namespace Zorblat.Server.Tests;

/// <summary>The real server, as players and operators reach it.</summary>
public sealed class ServerAddressesTests
{
    /// <summary>
    /// The paths have no leading slash and are resolved against the server's base address.
    /// </summary>
    [Theory]
    [InlineData("zorblat5.json", "application/json")]
    [InlineData("static/main/Images/zorblat4.json", "application/json")]
    [InlineData("RingIcon.png", "image/png")]
    [InlineData("tos/", "text/html")]
    [InlineData("privacy-policy/", "text/html")]
    [InlineData("health", "text/plain")]
    [InlineData("metrics", "text/plain")]
    [InlineData("rooms/info", "application/json")]
    public async Task Every_address_answers(string path, string contentType)
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        using var response = await http.GetAsync(path);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode}");
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.True((await response.Content.ReadAsByteArrayAsync()).Length > 0);
    }

    [Fact]
    public async Task Rooms_info_tells_where_the_udp_transport_listens()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        var info = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync("rooms/info")).RootElement;
        // Compares the announced port with the one the running server reports, since clients learn
        // from this answer where to send UDP.
        Assert.Equal(server.UdpPort, info.GetProperty("udpPort").GetInt32());
        Assert.Equal(Zorblat.Rooms.Protocol.ProtocolInfo.Version, info.GetProperty("protocolVersion").GetInt32());
    }

    [Fact]
    public async Task A_foreign_host_header_reaches_no_link_and_no_redirect()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        // Redirects must not be followed here, or the client would hide the 301 and its Location
        // header, which the test inspects.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseUrl };
        using var signIn = await http.PostAsync("auth/anonymous", null);
        var token = System.Text.Json.JsonDocument.Parse(await signIn.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();

        using var settings = new HttpRequestMessage(HttpMethod.Get, "settings");
        // Changes only the header. The connection still goes to the test server, as its address
        // comes from BaseUrl.
        settings.Headers.Host = "evil.example";
        settings.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var body = await (await http.SendAsync(settings)).Content.ReadAsStringAsync();
        Assert.DoesNotContain("evil.example", body);
        // The check above would also pass on an empty or failed answer. This one proves that the
        // links are there and carry the server's own host and port.
        Assert.Contains(server.BaseUrl.Authority, body);

        // The redirect to the page's address with a slash is built separately from the settings
        // links, so it needs its own check.
        using var redirect = new HttpRequestMessage(HttpMethod.Get, "tos");
        redirect.Headers.Host = "evil.example";
        using var moved = await http.SendAsync(redirect);
        Assert.Equal(System.Net.HttpStatusCode.MovedPermanently, moved.StatusCode);
        Assert.DoesNotContain("evil.example", moved.Headers.Location!.ToString());
    }

    [Theory]
    [InlineData("--urls", "http://127.0.0.1:5999")]
    [InlineData("--http_ports", "5999")]
    public void The_framework_address_flags_are_refused_with_the_flags_that_work(string flag, string value)
    {
        // Build itself must throw, so the server never starts listening. The message has to name
        // the flag that does work, so an operator can correct the command line.
        var error = Assert.Throws<ServerSettingsException>(() => ZorblatServer.Build([flag, value]));
        Assert.Contains("--Server:HttpPort", error.Message);
    }
}
