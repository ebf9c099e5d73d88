/*
 * Follows a catalogue from its address to the screen: GetJson runs as a step on the
 * CardDataSingleton service, ProcessJSON checks the text, and only an accepted catalogue replaces
 * jsonNode, updates the pack list and raises OnDataRetrieved. A failed download opens the info
 * panel and turns its button into a retry from the backup address. Steps advance only while the
 * host runs, so the tests start a fetch inside Enter and then wait with Until. The last test
 * covers the service's life across scene loads.
 */
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Game.Content;
using Zorblat.Game.Tests.Platform;

namespace Zorblat.Game.Tests.Content;

public class CatalogueFetchTests
{
    private const string CATALOGUE = """{"cards": [{"id": 1, "zorblat": "Eye Scream", "pack": 0}], "metadata": {"a": {"title": "Food", "color": "3FA9F5"}}}""";
    /// <summary>
    /// Differs from the first catalogue in its deck title, so a test can tell from the pack list
    /// which of the two was loaded.
    /// </summary>
    private const string BACKUP = """{"cards": [{"id": 2, "pack": 0}, {"id": 3, "pack": 0}], "metadata": {"a": {"title": "Backup", "color": "FF0000"}}}""";
    /// <summary>
    /// An upper limit for waiting, not a delay; it only has to be long enough for a slow machine.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Starts a fetch on the card data service, as the remote settings do.</summary>
    private static void Fetch(HeadlessHost host, string address)
    {
        using (host.Enter()) TestStartScene.CD.StartStep(TestStartScene.CD.GetJson(address));
    }

    [Fact]
    public async Task A_fetched_catalogue_is_held_updates_the_pack_list_and_is_announced()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/zorblat5.json", CATALOGUE);
        using var host = new HeadlessHost();
        new TestStartScene(host);
        var cd = TestStartScene.CDOf(host);
        int announced = 0;
        // Subscribed before the fetch begins, so that no announcement can be missed.
        cd.OnDataRetrieved += () => announced++;

        Fetch(host, server.Url("/zorblat5.json"));

        Assert.True(host.Until(() => announced == 1, Timeout));
        Assert.Equal("Eye Scream", (string?)cd.jsonNode!["cards"]![0]!["zorblat"]);
        Assert.Equal("Food", cd.packCollection!.packs.Single().title);
    }

    /// <summary>
    /// Covers cut-off and empty text, text that is not JSON, JSON whose root is no object, a
    /// missing cards member, and repeated member names. The repeated pack sits inside a card, so
    /// the check has to reach below the top level before anything is replaced.
    /// </summary>
    [Theory]
    [InlineData("{\"cards\": [")]
    [InlineData("")]
    [InlineData("<html>not json</html>")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"metadata\": {}}")]
    [InlineData("{\"cards\": [], \"cards\": [], \"metadata\": {}}")]
    [InlineData("{\"cards\": [{\"id\": 1, \"pack\": 0, \"pack\": 1}], \"metadata\": {}}")]
    public void Text_that_is_not_a_catalogue_leaves_the_old_one_and_the_pack_list_alone(string text)
    {
        using var host = new HeadlessHost();
        new TestStartScene(host);
        var cd = TestStartScene.CDOf(host);
        int announced = 0;
        using (host.Enter()) cd.ProcessJSON(CATALOGUE);
        // Kept for the reference comparison below: the old node must be the very same object, not
        // an equal one rebuilt from text.
        var held = cd.jsonNode;
        cd.OnDataRetrieved += () => announced++;

        // The listener is added after the good catalogue was processed, so the expected count is 0
        // and not 1.
        using (host.Enter()) cd.ProcessJSON(text);

        Assert.Same(held, cd.jsonNode);
        Assert.Equal("Food", cd.packCollection!.packs.Single().title);
        Assert.Equal(0, announced);
        // Bad text is reported in the log alone. That differs from a failed download, which also
        // opens the info panel.
        Assert.True(host.Capture.Contains(LogLevel.Warning, "The catalogue"));
        Assert.False(InfoPanelShown(host));
    }

    private static bool InfoPanelShown(HeadlessHost host)
    {
        using (host.Enter()) return host.Device.Scenes.Find("InfoPanel") != null;
    }

    [Fact]
    public async Task A_404_shows_the_error_panel_and_Try_Again_fetches_the_backup_once_and_reads_OK()
    {
        await using var server = await FixtureServer.StartAsync();
        server.Serve("/static/main/Images/zorblat4.json", BACKUP);
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        var cd = TestStartScene.CDOf(host);
        cd.backUpdownloadLink = server.Url("/static/main/Images/zorblat4.json");

        // Two failures before the user presses: still one retry per press.
        Fetch(host, server.Url("/zorblat5.json"));
        Fetch(host, server.Url("/zorblat5.json"));
        // Waits for both failures to be logged, since the listener count below means nothing until
        // the second has been handled.
        Assert.True(host.Until(() => host.Capture.Entries.Count(e => e.Message.StartsWith("Fetching the catalogue from")) == 2, Timeout));

        Assert.True(scene.Data.infoPanel!.ActiveSelf);
        Assert.Equal("Error", scene.Data.infoTitle!.Content);
        // The description has three parts in fixed order: the error itself, the general message,
        // and a line built from the failed address and the card host.
        Assert.Equal("HTTP 404 Not Found" + CardDataSingleton.ERROR_MESSAGE + CardDataSingleton.AddressLine(server.Url("/zorblat5.json"), cd.Hosts.CardHost),
            scene.Data.infoDescription!.Content);
        Assert.Equal("Try Again", scene.ButtonLabel.Content);
        // Two failures arm the button once. If each added its own listener, a single press would
        // start two backup downloads.
        Assert.Equal(1, scene.Data.infoPanelButton!.OnClick.ListenerCount);

        using (host.Enter()) scene.Data.infoPanelButton.OnClick.Invoke();

        Assert.Equal("OK", scene.ButtonLabel.Content);
        // The press takes its own listener off and sets the label back to OK, so pressing again
        // does not fetch again.
        Assert.Equal(0, scene.Data.infoPanelButton.OnClick.ListenerCount);
        Assert.True(host.Until(() => cd.jsonNode != null, Timeout));
        Assert.Equal("Backup", cd.packCollection!.packs.Single().title);
        // Counted at the server, where a doubled request would show even if the resulting pack
        // list looked right.
        Assert.Equal(1, server.Hits("/static/main/Images/zorblat4.json"));
    }

    /// <summary>
    /// Neither address can lead to a request: one is empty, the other has a scheme that is not http
    /// or https. Each has its own error text but goes through the same panel as a failed download.
    /// </summary>
    [Theory]
    [InlineData("", "No address was given")]
    [InlineData("file:///etc/passwd", "Not an http or https address")]
    public void An_unusable_address_fails_in_a_later_frame_and_re_arms_Try_Again(string address, string error)
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        TestStartScene.CDOf(host).backUpdownloadLink = "";

        Fetch(host, address);
        // Checked straight after the step is started: even an address refused without any network
        // traffic is reported only once the host has run on, so callers meet one timing for all
        // failures tried here.
        Assert.False(scene.Data.infoPanel!.ActiveSelf);
        Assert.True(host.Until(() => scene.Data.infoPanel.ActiveSelf, Timeout));
        Assert.Equal(error + CardDataSingleton.ERROR_MESSAGE + CardDataSingleton.AddressLine(address, TestStartScene.CDOf(host).Hosts.CardHost), scene.Data.infoDescription!.Content);

        // The retry goes to the empty backup address and fails the same way, re-arming the button.
        using (host.Enter()) scene.Data.infoPanelButton!.OnClick.Invoke();
        // The press turns the label to OK, so seeing Try Again once more shows that the second
        // failure was handled. The count of one then shows the button was armed anew without
        // piling up listeners.
        Assert.True(host.Until(() => scene.ButtonLabel.Content == "Try Again", Timeout));
        Assert.Equal(1, scene.Data.infoPanelButton.OnClick.ListenerCount);
    }

    [Fact]
    public void A_network_failure_puts_the_client_error_text_in_front_of_the_message()
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);

        // An address where the connection itself fails, so there is no HTTP status to report, in
        // contrast to the 404 test.
        var address = FixtureServer.ClosedAddress() + "/zorblat5.json";
        Fetch(host, address);

        Assert.True(host.Until(() => scene.Data.infoPanel!.ActiveSelf, Timeout));
        var description = scene.Data.infoDescription!.Content;
        Assert.EndsWith(CardDataSingleton.ERROR_MESSAGE + CardDataSingleton.AddressLine(address, TestStartScene.CDOf(host).Hosts.CardHost), description);
        // The client's error text depends on platform and language, so the test only asks that
        // something stands before the general message.
        Assert.False(description.StartsWith(CardDataSingleton.ERROR_MESSAGE, StringComparison.Ordinal));
    }

    [Fact]
    public void One_service_per_device_survives_scene_loads_and_rebinds_to_each_new_start_scene()
    {
        using var host = new HeadlessHost();
        var scene = new TestStartScene(host);
        var cd = TestStartScene.CDOf(host);
        var packs = cd.packCollection;
        var first = scene.Data;
        Assert.Same(first, cd.sceneData);
        Assert.False(first.isFamilyFriendly);
        // Switched on before the scenes change, so that the False read from the new start scene at
        // the end shows a fresh state.
        using (host.Enter()) cd.handleCheckbox(true);

        using (host.Enter()) host.Device.Scenes.LoadScene(1);
        host.Step();
        Assert.Same(cd, TestStartScene.CDOf(host));
        // Scene 1 brings no new scene data, so the service goes on holding the data of the start
        // scene it last met.
        Assert.Same(first, cd.sceneData);

        using (host.Enter()) host.Device.Scenes.LoadScene(0);
        // Loading scene 0 is given two steps, against one for scene 1, before the rebinding is
        // checked.
        host.Step();
        host.Step();

        Assert.Same(cd, TestStartScene.CDOf(host));
        Assert.Same(packs, cd.packCollection);
        Assert.False(packs!.Owner.IsDestroyed);
        Assert.NotSame(first, scene.Data);
        Assert.Same(scene.Data, cd.sceneData);
        Assert.False(scene.Data.isFamilyFriendly);
        // Loading the start scene again must not leave a second service beside the surviving one,
        // or listeners and the held catalogue would be split between them.
        using (host.Enter()) Assert.Single(host.Device.Scenes.FindComponents<CardDataSingleton>());
    }
}
