/*
 * Tests the analytics endpoint over HTTP against a real Kestrel host on a free loopback port.
 * xUnit makes a new instance for each test case, so InitializeAsync gives each one its own folder,
 * host and rate count, and DisposeAsync takes them down. The tests post JSON through Post, then
 * check the status code and the event file on disk. The limits are set low so that a few posts
 * reach them.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Zorblat.Server.Analytics;

namespace Zorblat.Server.Tests.Analytics;

public sealed class AnalyticsEndpointTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-analytics-" + Guid.NewGuid().ToString("N"));
    private WebApplication app = null!;
    private HttpClient client = null!;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateBuilder();
        builder.WebHost.UseKestrel().UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Configuration[AnalyticsEndpoint.FOLDER_KEY] = folder;
        // No test may expect more than four accepted posts, since further ones within the minute
        // are refused.
        builder.Configuration[AnalyticsEndpoint.RATE_KEY] = "4";
        builder.Configuration[AnalyticsEndpoint.MAX_FILE_KEY] = "1000";
        app = builder.Build();
        app.MapAnalytics();
        await app.StartAsync();
        // The port is chosen at start, so the address can be read only after StartAsync.
        client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
    }

    private Task<HttpResponseMessage> Post(string body) =>
        client.PostAsync("/analytics", new StringContent(body, Encoding.UTF8, "application/json"));

    [Fact]
    public async Task Each_event_becomes_one_line_of_the_file()
    {
        // The body has line breaks of its own, so this shows that an event is rewritten onto a
        // single line and not copied as posted.
        Assert.Equal(HttpStatusCode.NoContent, (await Post("{\n\"event\": \"gameOver\",\n\"values\": {\"streak\": 3}}")).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Post("{\"event\":\"skip_stats\",\"values\":{\"card_id\":7}}")).StatusCode);

        var lines = await File.ReadAllLinesAsync(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME));
        Assert.Equal(["gameOver", "skip_stats"], lines.Select(l => (string)JsonNode.Parse(l)!["event"]!));
        Assert.Equal(3, (int)JsonNode.Parse(lines[0])!["values"]!["streak"]!);
    }

    [Theory]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("[1, 2]", HttpStatusCode.BadRequest)]
    [InlineData("{\"values\": {}}", HttpStatusCode.BadRequest)]
    [InlineData("{\"event\": 5}", HttpStatusCode.BadRequest)]
    [InlineData("{\"event\": \"\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"event\": \"a\", \"event\": \"b\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"event\": \"a\", \"values\": {\"x\": 1, \"x\": 2}}", HttpStatusCode.BadRequest)]
    public async Task Anything_but_an_object_with_an_event_name_is_refused_and_not_stored(string body, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await Post(body)).StatusCode);
        // The folder is new for this case, so a missing file proves that nothing was stored.
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME)));
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        // The padding alone fills the limit, and the 22 characters of JSON around it take the body
        // over.
        var big = "{\"event\":\"x\",\"pad\":\"" + new string('a', AnalyticsEndpoint.MAX_BODY_BYTES) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post(big)).StatusCode);
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME)));
    }

    [Fact]
    public async Task Text_that_is_not_valid_unicode_is_refused_with_400()
    {
        var response = await Post("{\"event\": \"x\", \"name\": \"\\ud800\"}");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Lines of a .NET stack trace start this way, so the refusal must not carry one.
        Assert.DoesNotContain("   at ", await response.Content.ReadAsStringAsync());
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME)));
    }

    [Fact]
    public async Task One_address_may_post_only_so_many_events_a_minute()
    {
        for (var i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.NoContent, (await Post("{\"event\": \"e\"}")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Post("{\"event\": \"e\"}")).StatusCode);
        Assert.Equal(4, (await File.ReadAllLinesAsync(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME))).Length);
    }

    [Fact]
    public async Task A_full_file_moves_aside_so_disk_use_stays_bound()
    {
        var pad = new string('p', 400);
        // Each event takes a little over 400 characters, so two fit under the 1,000 set above and
        // the third would pass it. The first two are therefore expected in the older file and e2
        // alone in the current one. Three posts also stay within the rate of four.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.NoContent, (await Post($"{{\"event\": \"e{i}\", \"pad\": \"{pad}\"}}")).StatusCode);

        var current = await File.ReadAllLinesAsync(Path.Combine(folder, AnalyticsEndpoint.FILE_NAME));
        var older = await File.ReadAllLinesAsync(Path.Combine(folder, "events.1.jsonl"));
        Assert.Equal(["e0", "e1"], older.Select(l => (string)JsonNode.Parse(l)!["event"]!));
        Assert.Equal(["e2"], current.Select(l => (string)JsonNode.Parse(l)!["event"]!));
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        // The host stops before the folder is deleted, so it is no longer writing there.
        await app.StopAsync();
        await app.DisposeAsync();
        // The folder may not exist if the test stored nothing.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
