/*
 * Runs the content components against a real server on loopback, from remote settings to catalogue
 * to the texts on the start scene. The first test lets the scene start the chain itself through
 * the settings service. The second starts a fetch by hand, makes it fail, and recovers through the
 * info panel's button.
 */
using System.Text.Json.Nodes;
using Zorblat.Engine.Hosting;
using Zorblat.Game.Content;
using Zorblat.Game.Platform;
using Zorblat.Server;

namespace Zorblat.Game.Tests.Content;

/// <summary>The content components against the real server and our own catalogue, on loopback.</summary>
public sealed class RealServerContentTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task Start_up_fetches_the_settings_then_the_catalogue_and_counts_a_selection()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var host = new HeadlessHost();
        // The data directory is the host's own, so cached settings cannot leak in from another
        // run; that matters because the origin is later expected to be Fetched.
        var service = new RemoteSettingsService(new RemoteSettingsOptions { ServiceAddress = server.BaseUrl, DataDirectory = host.DataDirectory }, host.Device.Log);
        var scene = new TestStartScene(host, service);
        var cd = TestStartScene.CDOf(host);

        // No fetch is started by hand here: a catalogue can only arrive if the settings came first
        // and supplied its address.
        Assert.True(host.Until(() => cd.jsonNode != null, Timeout));

        Assert.Equal(SettingsOrigin.Fetched, service.Origin);
        Assert.Equal(new Uri(server.BaseUrl, "zorblat5.json").ToString(), scene.RemoteConfig!.primaryLink);
        Assert.Equal(10, cd.packCollection!.packs.Count);
        var onDisk = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "zorblat5.json")))!;
        // Worked out from the catalogue on disk, so adding cards does not break the test. Only the
        // number of decks, ten, is fixed.
        int expected = CardCatalogue.CountCards(onDisk, 0) + CardCatalogue.CountCards(onDisk, 3);

        using (host.Enter()) cd.UpdateSelectedDecks([0, 3]);

        Assert.Equal("2 Decks Selected", scene.Data.decksAmount!.Content);
        Assert.Equal(expected + " Cards Selected", scene.Data.cardsAmount!.Content);
        // Selected deck ids are stored one after the other without a separator, so decks 0 and 3
        // become "03".
        Assert.Equal("03", host.Device.Store.GetString(CardDataSingleton.SELECTED_DECKS_KEY));
    }

    [Fact]
    public async Task A_missing_primary_catalogue_offers_Try_Again_which_loads_the_backup_copy()
    {
        await using var server = await RunningServer.StartForTestsAsync();
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        var cd = TestStartScene.CDOf(host);
        // Points at the same test server, since the retry reads this address and not the primary
        // one.
        cd.backUpdownloadLink = new Uri(server.BaseUrl, "static/main/Images/zorblat4.json").ToString();

        using (host.Enter()) cd.StartStep(cd.GetJson(new Uri(server.BaseUrl, "no-such-catalogue.json").ToString()));

        Assert.True(host.Until(() => scene.Data.infoPanel!.ActiveSelf, Timeout));
        Assert.Equal("Error", scene.Data.infoTitle!.Content);
        Assert.StartsWith("HTTP 404", scene.Data.infoDescription!.Content);
        Assert.Equal("Try Again", scene.ButtonLabel.Content);

        using (host.Enter()) scene.Data.infoPanelButton!.OnClick.Invoke();

        Assert.True(host.Until(() => cd.jsonNode != null, Timeout));
        Assert.Equal("OK", scene.ButtonLabel.Content);
        // The backup has to fill the pack list as completely as the primary catalogue does, with
        // the same ten decks.
        Assert.Equal(10, cd.packCollection!.packs.Count);
    }
}
