/*
 * Checks which analytics events a single-player round sends and how the service delivers them. One
 * test plays a round through SoloGame, then reads the events back from the file the service writes
 * in the host's data directory. The other drives the service directly with a recording HTTP
 * handler, so the posted address and body can be checked without a server.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Hosting;
using Zorblat.Game.Platform.Analytics;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Tests.Solo;

public class AnalyticsTests
{
    /// <summary>
    /// Parses one JSON document per line, so the list keeps the order in which the events were
    /// written.
    /// </summary>
    private static List<JsonNode> Events(SoloGame game) =>
        File.ReadAllLines(Path.Combine(game.Host.DataDirectory, AnalyticsService.FILE_NAME)).Select(l => JsonNode.Parse(l)!).ToList();

    [Fact]
    public void Solving_skipping_and_running_out_of_time_send_their_events_with_their_values()
    {
        using var game = SoloGame.Start(TestContent.With(("A", 0), ("B", 0), ("C", 0), ("D", 0)), seed: 7);
        // Card ids are read before each action, because solving or skipping deals the next card
        // and changes cardID.
        int solvedCard = game.Controller.cardID;
        game.Host.Advance(10f, 0.25f);
        float left = game.Controller.timePerRound;
        game.Host.Type(game.Controller.odgovor);
        int skippedCard = game.Controller.cardID;
        using (game.Host.Enter()) game.Controller.DealCardOnSkipOrGuess(true);
        int lastCard = game.Controller.cardID;
        // More than the 60 seconds of the first card, so the clock runs out on the third card.
        game.Host.Advance(61f, 0.25f);

        var events = Events(game);
        Assert.Equal(["completion_stat", "skip_stats", "gameOver"], events.Select(e => (string)e["event"]!));
        // Compared to one decimal place, since the clock may move a little while the answer is
        // typed.
        Assert.Equal(left, (float)events[0]["values"]!["time_to_solve"]!, 1);
        Assert.Equal(solvedCard, (int)events[0]["values"]!["card_id"]!);
        Assert.Equal(skippedCard, (int)events[1]["values"]!["card_id"]!);
        // One card was solved; the skip neither added to the streak nor reset it.
        Assert.Equal(1, (int)events[2]["values"]!["streak"]!);
        Assert.Equal(lastCard, (int)events[2]["values"]!["last_card_id"]!);
    }

    [Fact]
    public void Events_are_posted_to_the_server_and_a_failed_post_only_logs()
    {
        using var host = new HeadlessHost();
        var handler = new Recorder();
        using (host.Enter())
        {
            var analytics = new AnalyticsService(host.DataDirectory, host.Device.Log, host.Device.MainThread, new HttpClient(handler))
            {
                ServerBaseUrl = new Uri("http://127.0.0.1:9/"),
            };
            analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["streak"] = 4 });
            handler.Fail = true;
            analytics.CustomEvent("gameOver", new Dictionary<string, object> { ["streak"] = 5 });
        }
        // The warning can only come from the second post, so once it appears both posts have been
        // tried.
        Assert.True(host.Until(() => host.Capture.Contains(LogLevel.Warning, "Could not post the analytics event")));

        Assert.Equal("http://127.0.0.1:9/analytics", handler.Posted[0].Uri);
        Assert.Equal(4, (int)JsonNode.Parse(handler.Posted[0].Body)!["values"]!["streak"]!);
        // Both events are in the file: a failed post does not cost the local record.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(host.DataDirectory, AnalyticsService.FILE_NAME)).Length);
    }

    private sealed class Recorder : HttpMessageHandler
    {
        public bool Fail { get; set; }
        public List<(string Uri, string Body)> Posted { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Thrown before anything is recorded, so Posted holds only requests that succeeded.
            if (Fail) throw new HttpRequestException("connection refused");
            Posted.Add((request.RequestUri!.ToString(), await request.Content!.ReadAsStringAsync(cancellationToken)));
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        }
    }
}
