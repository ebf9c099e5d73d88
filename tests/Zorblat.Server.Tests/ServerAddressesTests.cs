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
    public async Task Every_address_answers(string path, string contentType)
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        using var response = await http.GetAsync(path);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode}");
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.True((await response.Content.ReadAsByteArrayAsync()).Length > 0);
    }
}
