/*
 * Runs a headless start scene against a local fixture server and checks what the fetched settings,
 * the catalogue and the news do to the card data and the panels. Run builds host, service and
 * scene on one data folder, and Until then waits for a visible result such as a parsed catalogue,
 * a sprite or a log line. A second Run in the same test therefore finds what the first one stored.
 * Calls that act on the entered device are wrapped in host.Enter(). The closing theory needs
 * neither host nor server.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Hosting;
using Zorblat.Game.Content;
using Zorblat.Game.Platform;
using Zorblat.Game.Tests.Platform;

namespace Zorblat.Game.Tests.Content;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// The single card belongs to pack 0, so selecting deck 0 must count exactly one card.
    /// </summary>
    private const string CATALOGUE = """{"cards": [{"id": 1, "pack": 0}], "metadata": {"a": {"title": "Food", "color": "3FA9F5"}}}""";
    /// <summary>
    /// Upper bound for each wait. The waits are asserted, so running out of time fails the test at
    /// that line.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit makes a new instance per test case, so each case gets its own folder and starts
    /// without cached settings, while two runs inside one test share it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblat-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The existence check matters because the theory cases start no host, and Directory.Delete
    /// throws on a missing folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>One run of the game: a start scene whose MyRemoteConfig talks to <paramref name="settingsAddress"/>.</summary>
    private (HeadlessHost Host, TestStartScene Scene) Run(string settingsAddress, string? contentHost = null)
    {
        // The host and the settings service get the same folder, which is what lets a later run
        // read the cache of an earlier one.
        var host = new HeadlessHost(folder);
        var service = new RemoteSettingsService(new RemoteSettingsOptions { ServiceAddress = new Uri(settingsAddress), DataDirectory = folder }, host.Device.Log);
        var scene = new TestStartScene(host, service);
        // Has to follow the scene, because the card data service it is called on is created when
        // TestStartScene loads scene 0 in its constructor.
        if (contentHost != null) TestStartScene.CDOf(host).UseHosts(new ContentHosts(contentHost, contentHost));
        return (host, scene);
    }

    /// <summary>
    /// Compares whole messages, so a line with extra text around it does not count.
    /// </summary>
    private static bool Logged(HeadlessHost host, string line) => host.Capture.Entries.Any(e => e.Message == line);

    /// <summary>
    /// The links carry the address of the running server, so it must be started first. The default
    /// protocol is lower-case on purpose: it is stored as given but does not select UDP.
    /// </summary>
    private static JsonObject OnlineSettings(FixtureServer server, string protocol = "udp") => new()
    {
        ["liveStoreVersion"] = 7,
        ["isNewsOn"] = true,
        ["snow"] = true,
        ["protocol"] = protocol,
        ["primaryLink"] = server.Url("/zorblat5.json"),
        ["backupLink"] = server.Url("/static/main/Images/zorblat4.json"),
        ["news"] = new JsonObject { ["title"] = "Two new decks!", ["description"] = "Go", ["icon_link"] = server.Url("/news"), ["icon_image_link"] = server.Url("/RingIcon.png") },
    };

    [Fact]
    public async Task Fetched_settings_are_applied_and_the_catalogue_counted_then_a_later_offline_run_uses_the_cache()
    {
        // Stays up through both runs, since the hit counts at the end cover the two together.
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/zorblat5.json", CATALOGUE);
        server.ServeBytes("/RingIcon.png", TestPictures.TwoByTwo, "image/png");
        server.Settings = OnlineSettings(server);

        var (online, scene) = Run(server.BaseAddress);
        using (online)
        {
            var cd = TestStartScene.CDOf(online);
            // Waits for both results, because the checks below need the catalogue as well as the
            // news, and neither is assumed to arrive first.
            Assert.True(online.Until(() => cd.jsonNode != null && scene.News.icon!.Sprite != null, Timeout));

            Assert.True(Logged(online, MyRemoteConfig.FETCHED_LOG));
            Assert.True(Logged(online, server.Settings.ToJsonString()));
            // The last value is false because "udp" is not the exact text "UDP".
            Assert.Equal((7, true, true, "udp", false), (cd.liveStoreVersion, cd.isNewsOn, cd.snow, cd.protocol, cd.UsesUdp));
            Assert.Equal(server.Url("/static/main/Images/zorblat4.json"), cd.backUpdownloadLink);
            Assert.Equal(("Two new decks!", "Go"), (scene.News.title!.Content, scene.News.description!.Content));
            Assert.True(scene.Data.newsPanel!.ActiveSelf);
            Assert.Equal("?platform=Android", server.LastSettingsQuery);

            // The scene's components look up the device entered on this thread, so the selection
            // is made inside Enter.
            using (online.Enter()) cd.UpdateSelectedDecks([0]);
            Assert.Equal(("1 Deck Selected", "1 Cards Selected"), (scene.Data.decksAmount!.Content, scene.Data.cardsAmount!.Content));
        }

        // Only the settings service is out of reach here; the fixture server that holds the
        // catalogue still answers.
        var (offline, _) = Run(FixtureServer.ClosedAddress());
        using (offline)
        {
            var cd = TestStartScene.CDOf(offline);
            Assert.True(offline.Until(() => cd.jsonNode != null, Timeout));

            Assert.True(Logged(offline, MyRemoteConfig.CACHED_LOG));
            Assert.Equal((7, "udp"), (cd.liveStoreVersion, cd.protocol));
            // One catalogue download per run: the cached settings keep the primary link, and the
            // second run follows it again.
            Assert.Equal(2, server.Hits("/zorblat5.json"));
            // The second run tries to sign in at the closed address, so the server has seen only
            // the first sign-in.
            Assert.Equal(1, server.Hits("/auth/anonymous"));
        }
    }

    [Fact]
    public void A_first_offline_run_uses_defaults_and_the_empty_primary_address_shows_the_error_panel()
    {
        // The folder is still new, so there is no cache to fall back on and the defaults apply.
        var (host, scene) = Run(FixtureServer.ClosedAddress());
        using (host)
        {
            var cd = TestStartScene.CDOf(host);
            // The default primary address is empty, so the wait is for the error panel and not for
            // a catalogue.
            Assert.True(host.Until(() => scene.Data.infoPanel!.ActiveSelf, Timeout));

            Assert.True(Logged(host, MyRemoteConfig.DEFAULTS_LOG));
            Assert.Equal((0, false, false, "", ""), (cd.liveStoreVersion, cd.isNewsOn, cd.snow, cd.protocol, cd.backUpdownloadLink));
            Assert.Equal("Error", scene.Data.infoTitle!.Content);
            // The scene builds this label as "Close", so the new text shows that the error path
            // changed it.
            Assert.Equal("Try Again", scene.ButtonLabel.Content);
            Assert.False(scene.Data.newsPanel!.ActiveSelf);
            Assert.Null(cd.jsonNodeNews);
        }
    }

    [Fact]
    public async Task Without_news_settings_the_default_item_is_shown_and_its_icon_opens_the_card_host()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/zorblat5.json", CATALOGUE);
        server.ServeBytes("/RingIcon.png", TestPictures.TwoByTwo, "image/png");
        // News is switched on but there is no "news" object, which is the case that leads to the
        // default item.
        server.Settings = new JsonObject { ["isNewsOn"] = true, ["primaryLink"] = server.Url("/zorblat5.json") };

        // The server also acts as the content host, so the default item's icon can load from it.
        var (host, scene) = Run(server.BaseAddress, contentHost: server.BaseAddress);
        using (host)
        {
            Assert.True(host.Until(() => scene.News.icon!.Sprite != null, Timeout));

            Assert.Equal(("Oof", "something went wrong"), (scene.News.title!.Content, scene.News.description!.Content));
            using (host.Enter()) scene.News.IconClick();
            // The expected address is the content host with a slash added, opened once.
            Assert.Equal([server.BaseAddress + "/"], host.Shell.Opened);
        }
    }

    [Fact]
    public async Task With_news_off_the_panel_stays_hidden_and_the_news_is_not_read()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/zorblat5.json", CATALOGUE);
        server.Settings = OnlineSettings(server);
        // Title, texts and icon link stay in the settings, so only the switch can keep the news
        // away.
        server.Settings["isNewsOn"] = false;

        var (host, scene) = Run(server.BaseAddress);
        using (host)
        {
            var cd = TestStartScene.CDOf(host);
            Assert.True(host.Until(() => cd.jsonNode != null, Timeout));
            // One more frame after the catalogue arrives, so that a panel shown late would still
            // be caught.
            host.Step();

            Assert.False(scene.Data.newsPanel!.ActiveSelf);
            Assert.Null(cd.jsonNodeNews);
            Assert.Equal(0, server.Hits("/RingIcon.png"));
        }
    }

    [Fact]
    public async Task A_failed_icon_download_keeps_the_placeholder()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/zorblat5.json", CATALOGUE);
        // The settings name /RingIcon.png, but this test serves no picture there.
        server.Settings = OnlineSettings(server);

        var (host, scene) = Run(server.BaseAddress);
        using (host)
        {
            // Waits for the warning, because an empty sprite is also the state before the download
            // has ended and would prove nothing.
            Assert.True(host.Until(() => host.Capture.Contains(LogLevel.Warning, "The news icon"), Timeout));

            Assert.Null(scene.News.icon!.Sprite);
        }
    }

    [Fact]
    public async Task A_refused_sign_in_stops_the_start_before_anything_is_fetched()
    {
        await using var server = await FixtureServer.StartAsync();
        server.RefuseSignIn = true;

        var (host, _) = Run(server.BaseAddress);
        using (host)
        {
            Assert.True(host.Until(() => host.Capture.Contains(LogLevel.Warning, "Remote settings are not available"), Timeout));
            // Gives the start one more frame in which a wrongly continued fetch could show itself.
            host.Step();

            Assert.Equal(0, server.Hits("/settings"));
            // Neither the defaults nor fresh settings may be reported, so the start ended before
            // choosing a source.
            Assert.DoesNotContain(host.Capture.Entries, e => e.Message.StartsWith("No settings loaded") || e.Message.StartsWith("New settings"));
        }
    }

    /// <summary>
    /// The match is case-sensitive and does not trim: " UDP" with a leading space gives false. The
    /// object is created directly, as the property needs only the protocol text.
    /// </summary>
    [Theory]
    [InlineData("UDP", true)]
    [InlineData("udp", false)]
    [InlineData("Udp", false)]
    [InlineData(" UDP", false)]
    [InlineData("TCP", false)]
    [InlineData("", false)]
    public void Only_exactly_UDP_selects_UDP(string protocol, bool udp) =>
        Assert.Equal(udp, new CardDataSingleton { protocol = protocol }.UsesUdp);
}
