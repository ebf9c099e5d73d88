/*
 * Checks text and picture downloads against a local server and against a port where nothing
 * listens. Run starts each request inside a headless host and steps frames until it is done, and
 * the tests then read the outcome from the request itself, since failures are reported there and
 * not thrown.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform;

namespace Zorblat.Game.Tests.Platform;

public class HttpGetTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Takes a delegate rather than a request, because the request has to be started while the host
    /// is entered.
    /// </summary>
    private static HttpGetRequest Run(HeadlessHost host, Func<HttpGetRequest> start)
    {
        HttpGetRequest request;
        using (host.Enter()) request = start();
        // The result is taken up on the main thread in a later frame, never inside the call.
        Assert.False(request.IsDone);
        Assert.True(host.Until(() => request.IsDone, Timeout));
        return request;
    }

    [Fact]
    public async Task Text_and_pictures_arrive_and_error_statuses_and_bad_pictures_give_the_client_error_text()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/doc.txt", "héllo", contentType: "text/plain; charset=utf-8");
        server.Serve("/broken", "oops", status: 500);
        // Status 200 with a character set .NET does not know, so the failure comes from decoding
        // the body and not from the server.
        server.Serve("/odd-charset", "{}", contentType: "application/json; charset=no-such-charset");
        server.ServeBytes("/icon.png", TestPictures.TwoByTwo, "image/png");
        using var host = new HeadlessHost();

        var text = Run(host, () => HttpGet.Text(server.Url("/doc.txt")));
        var failed = Run(host, () => HttpGet.Text(server.Url("/broken")));
        var picture = Run(host, () => HttpGet.Image(server.Url("/icon.png")));
        // The download itself succeeds here; only turning the text into a picture fails.
        var notPicture = Run(host, () => HttpGet.Image(server.Url("/doc.txt")));
        var unreadable = Run(host, () => HttpGet.Text(server.Url("/odd-charset")));

        Assert.Equal((true, "héllo"), (text.Succeeded, text.Text));
        Assert.Equal((false, "HTTP 500 Internal Server Error"), (failed.Succeeded, failed.Error));
        Assert.Equal((2, 2), (picture.Texture!.Width, picture.Texture.Height));
        Assert.Equal(Color.FromBytes(255, 0, 0), picture.Texture.GetPixel(0, 0));
        Assert.Equal((false, "The data received is not a picture"), (notPicture.Succeeded, notPicture.Error));
        Assert.False(unreadable.Succeeded);
        Assert.StartsWith("The character set provided in ContentType", unreadable.Error);
    }

    [Fact]
    public void Nothing_listening_is_a_network_error()
    {
        using var host = new HeadlessHost();

        var request = Run(host, () => HttpGet.Text(FixtureServer.ClosedAddress() + "/x"));

        Assert.False(request.Succeeded);
        // The system's wording differs by platform, so only the shared word is looked for.
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }
}
