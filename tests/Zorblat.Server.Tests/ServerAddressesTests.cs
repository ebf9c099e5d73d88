namespace Zorblat.Server.Tests;

/// <summary>The real server, as players and operators reach it.</summary>
public sealed class ServerAddressesTests
{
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
        Assert.Equal(server.UdpPort, info.GetProperty("udpPort").GetInt32());
        Assert.Equal(1, info.GetProperty("protocolVersion").GetInt32());
    }
}
