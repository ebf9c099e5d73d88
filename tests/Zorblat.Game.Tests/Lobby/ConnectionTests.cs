/*
 * Plays the start scene as a user would, from nickname entry through connecting to the lobby and
 * back out, against a real server. LobbyServer starts that server once for the class, while each
 * test that needs the scene builds its own StartSceneDevice and disposes it. Clicks and typed text
 * go in by object path, and panels, client state and log entries are read back. Results that come
 * over the network are awaited with Until, whereas timed behaviour is stepped with Advance. The
 * last test needs no device and checks the room code generator alone.
 */
using Zorblat.Engine.Input;
using Zorblat.Game.Lobby;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Tests.Lobby;

public sealed class ConnectionTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// The fixture's Server is filled in InitializeAsync, which the test framework awaits before it
    /// runs a test. A null nickname and an empty one are separate cases, both used below.
    /// </summary>
    private StartSceneDevice Device(string? nickname = null) => new(fixture.Server, nickname);

    [Fact]
    public void Start_up_runs_at_20_fps_fetches_settings_and_catalogue_and_the_picker_shows_the_catalogues_decks()
    {
        using var d = Device("Ada");
        // Settings and catalogue arrive asynchronously, so the values below are read only once the
        // catalogue is there.
        Assert.True(d.Until(() => d.CD.jsonNode != null));
        Assert.Equal((20, true, 1), (d.Host.Device.Time.TargetFrameRate, d.Host.Device.KeepAwake, d.CD.liveStoreVersion));
        d.ConnectToLobby();
        d.Click("LobbyPanel/HostButton");
        Assert.True(d.Shown("DecksPanel"));
        Assert.Equal("Food & Drink", d.TextOf("Deck0/Title"));
        Assert.Equal("Holidays & Seasons", d.TextOf("Deck9/Title"));
        Assert.False(d.Shown("Deck0/NewBadge"));
        Assert.True(d.Shown("Deck8/NewBadge"));
        // With no deck chosen the host button is visible but cannot be pressed.
        Assert.Equal(("0 Decks Selected", false), (d.TextOf("DecksPanel/DecksAmount"), d.In(() => d.Find("DecksPanel/HostButton").GetComponent<Zorblat.Engine.UI.Button>()!.Interactable)));
        Assert.Equal("Two new decks!", d.TextOf("NewsPanel/Card/Title"));
    }

    /// <summary>
    /// Null, empty and blank nicknames all count as having none: the greeting is the one for a new
    /// player and the field stays empty. Longer names lose their outer spaces and are cut to the
    /// limit. A zero-width space after each "&lt;" keeps a typed tag from being read as markup in
    /// the greeting, while the field shows the name as stored.
    /// </summary>
    [Theory]
    [InlineData(null, "<size=70><color=#FDCB6E>New</color></size> <color=#ffffffff>Player</color>", "")]
    [InlineData("", "<size=70><color=#FDCB6E>New</color></size> <color=#ffffffff>Player</color>", "")]
    [InlineData("   ", "<size=70><color=#FDCB6E>New</color></size> <color=#ffffffff>Player</color>", "")]
    [InlineData("Ada", "<size=70><color=#FDCB6E>Hello</color></size>, \nAda!", "Ada")]
    [InlineData(" Zoë 🎉 漢字 and a name far too long for any field ", "<size=70><color=#FDCB6E>Hello</color></size>, \nZoë 🎉 漢字 and a name far!", "Zoë 🎉 漢字 and a name far")]
    [InlineData("<b>Bo</b>", "<size=70><color=#FDCB6E>Hello</color></size>, \n<\u200Bb>Bo<\u200B/b>!", "<b>Bo</b>")]
    public void Greeting_follows_the_stored_nickname_and_escapes_its_tags(string? stored, string greeting, string field)
    {
        using var d = Device(stored);
        Assert.Equal(greeting, d.TextOf("MainPanel/Greeting"));
        Assert.Equal(field, d.In(() => d.Network.playerNameInput!.Content));
    }

    [Fact]
    public void A_typed_nickname_stops_at_its_limit_and_a_blank_one_is_refused()
    {
        using var d = Device("");
        // Spaces alone are refused like an empty name: the warning appears and the client never
        // leaves Disconnected.
        d.TypeInto("MainPanel/NicknameField", "    ");
        d.Click("MainPanel/ConnectButton");
        Assert.Equal("Please enter nickname above", d.TextOf("MainPanel/Warning"));
        Assert.Equal(ClientState.Disconnected, d.Client.State);

        d.TypeInto("MainPanel/NicknameField", new string('W', 200));
        Assert.Equal(Zorblat.Game.Lobby.Nickname.MaxLength, d.In(() => d.Network.playerNameInput!.Content.Length));
        Assert.Equal(new string('W', 20), d.Client.Nickname);
    }

    [Fact]
    public void Nickname_gate_reads_the_store_and_every_edit_is_stored_and_sent()
    {
        using var d = Device("");
        d.Click("MainPanel/ConnectButton");
        Assert.Equal("Please enter nickname above", d.TextOf("MainPanel/Warning"));
        Assert.Equal(ClientState.Disconnected, d.Client.State);

        d.TypeInto("MainPanel/NicknameField", "Ada");
        // The edit reaches both the store and the client before Connect is clicked. The gate reads
        // the store, so a name that only stood in the field would still be refused.
        Assert.Equal(("Ada", "Ada"), (d.In(() => d.Host.Device.Store.GetString("NickName")), d.Client.Nickname));
        d.Click("MainPanel/ConnectButton");
        Assert.Equal("", d.TextOf("MainPanel/Warning"));
        Assert.False(d.Shown("MainPanel/ConnectButton"));
        Assert.True(d.Until(() => d.Client.InLobby));
        Assert.True(d.Client.AutomaticallySyncScene);
        Assert.Equal(60, d.Client.KeepAliveInBackgroundSeconds);
        Assert.Contains(d.Host.Capture.Entries, e => e.Message == "We are now connected to the " + d.Client.RegionName + " server!");
    }

    /// <summary>
    /// The empty nickname shows how far the click got. A live version of 2 stops it with the info
    /// panel and leaves the nickname warning blank; with 1 it passes on to the nickname gate, which
    /// then refuses.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Version_gate_stops_older_builds_before_the_nickname_gate(int live, bool refused)
    {
        using var d = Device("");
        // The start-up fetch is allowed to finish first, so that the version set next is the one
        // the click sees.
        Assert.True(d.Until(() => d.CD.jsonNode != null));
        d.In(() => d.CD.liveStoreVersion = live);
        d.Click("MainPanel/ConnectButton");
        Assert.Equal(refused, d.Shown("InfoPanel"));
        if (refused) Assert.Equal(("New Version Available", ""), (d.TextOf("InfoPanel/Card/Title"), d.TextOf("MainPanel/Warning")));
        else Assert.Equal("Please enter nickname above", d.TextOf("MainPanel/Warning"));
        Assert.Equal(ClientState.Disconnected, d.Client.State);
    }

    /// <summary>
    /// The comparison is case-sensitive, and anything but "UDP" falls back to TCP. Both transports
    /// must still reach the lobby.
    /// </summary>
    [Theory]
    [InlineData("UDP", TransportProtocol.Udp)]
    [InlineData("udp", TransportProtocol.Tcp)]
    [InlineData("", TransportProtocol.Tcp)]
    public void Only_the_exact_text_UDP_selects_UDP(string protocol, TransportProtocol expected)
    {
        using var d = Device("Ada");
        d.In(() => d.CD.protocol = protocol);
        d.In(() => d.Network.Connect());
        Assert.Equal(expected, d.Client.Settings.Protocol);
        Assert.True(d.Until(() => d.Client.InLobby));
    }

    [Fact]
    public void Enter_connects_only_from_a_non_empty_nickname_field_that_had_focus()
    {
        using var d = Device();
        // Two refusals come first: Enter with no field focused, then Enter in the focused but
        // still empty field.
        d.Host.TapKey(Key.Return);
        d.Click("MainPanel/NicknameField");
        d.Host.TapKey(Key.Return);
        Assert.Equal(ClientState.Disconnected, d.Client.State);

        d.In(() => d.Network.playerNameInput!.Content = "Ada");
        d.In(() => d.Host.Device.EventSystem.Focus(null));
        // The step gives the scene a whole frame without focus before the key goes down, so the
        // filled field alone must not be enough to connect.
        d.Host.Step();
        d.Host.TapKey(Key.KeypadEnter);
        Assert.Equal(ClientState.Disconnected, d.Client.State);

        d.Click("MainPanel/NicknameField");
        d.Host.TapKey(Key.Return);
        Assert.NotEqual(ClientState.Disconnected, d.Client.State);
        Assert.True(d.Until(() => d.Client.InLobby));
    }

    [Fact]
    public void Connect_while_connected_rejoins_the_last_room_and_shows_the_connect_button()
    {
        using var d = Device("Ada");
        d.ConnectToLobby();
        var code = d.HostRoom(0);
        d.Click("RoomPanel/BackButton");
        // Connect has to be called on a ready client to take the rejoin path rather than open a
        // new connection.
        Assert.True(d.Until(() => d.Client.IsConnectedAndReady));
        d.In(() => d.Network.Connect());
        Assert.True(d.In(() => d.Network.connectButton!.ActiveSelf));
        // Seats are not kept (time-to-live 0), so the old seat is refused and the lobby explains.
        Assert.True(d.Until(() => d.Shown("InfoPanel")));
        Assert.StartsWith("Make sure that you are running the latest version of the game. Error: ", d.TextOf("InfoPanel/Card/Description"));
        Assert.Equal(5, code.Length);
    }

    [Fact]
    public void Cancel_goes_back_to_the_main_panel_and_disconnects_one_second_later()
    {
        using var d = Device("Ada");
        d.ConnectToLobby();
        d.Click("LobbyPanel/CancelButton");
        // The panels change at once, although the connection is still up. The connect button is
        // back and the lobby button is hidden.
        Assert.Equal((true, false, true, false), (d.Shown("MainPanel"), d.Shown("LobbyPanel"), d.Shown("MainPanel/ConnectButton"), d.Shown("MainPanel/LobbyEnterButton")));
        // The disconnect is delayed by one second: still connected at 0.9 s, under way by 1.1 s.
        // Until then covers the time the client needs to close.
        d.Host.Advance(0.9f);
        Assert.True(d.Client.IsConnected);
        d.Host.Advance(0.2f);
        Assert.True(d.Until(() => d.Client.State == ClientState.Disconnected));
    }

    [Fact]
    public void Escape_steps_back_one_panel_at_a_time_towards_the_main_panel()
    {
        using var d = Device("Ada");
        d.ConnectToLobby();
        d.Click("LobbyPanel/HostButton");
        d.Click("Deck0/InfoButton");
        Assert.True(d.Shown("DeckInfo"));
        // Each press closes the topmost panel and no more: deck details, then the picker, then the
        // lobby. Handling one press in two panels would skip a level and fail the paired checks.
        d.Host.TapKey(Key.Escape);
        Assert.Equal((false, true), (d.Shown("DeckInfo"), d.Shown("DecksPanel")));
        d.Host.TapKey(Key.Escape);
        Assert.Equal((false, true), (d.Shown("DecksPanel"), d.Shown("LobbyPanel")));
        d.Host.TapKey(Key.Escape);
        Assert.Equal((false, true), (d.Shown("LobbyPanel"), d.Shown("MainPanel")));
    }

    [Fact]
    public void Without_a_link_opener_the_terms_address_is_shown_with_a_way_to_copy_it()
    {
        using var d = Device("Ada");
        // With no way to open a link, the address itself must reach the player, as text and
        // through the clipboard. Once links can be opened again, the same kind of button goes
        // straight to the shell and shows no panel.
        d.Host.Shell.CanOpenLinks = false;
        d.Click("MainPanel/TermsButton");
        Assert.True(d.Shown("LinkDetails/CopyButton"));
        Assert.Contains("/tos/", d.TextOf("LinkDetails/Text"));
        d.Click("LinkDetails/CopyButton");
        Assert.EndsWith("/tos/", d.Host.Shell.Clipboard);
        d.Click("LinkDetails/CloseButton");
        Assert.False(d.Shown("LinkDetails"));

        d.Host.Shell.CanOpenLinks = true;
        d.Click("MainPanel/PrivacyButton");
        Assert.False(d.Shown("LinkDetails"));
        Assert.EndsWith("/privacy-policy/", d.Host.Shell.Opened[^1]);
    }

    [Fact]
    public void A_damaged_store_is_reported_to_the_player_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorblat-reset-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The JSON breaks off after the key, so the store cannot be read and has to be reset.
            File.WriteAllText(Path.Combine(folder, "store.json"), "{\"NickName\": ");
            // Counts toast texts in all root objects, inactive ones included.
            int Notices(StartSceneDevice d) => d.In(() => d.Host.Device.Scenes.Roots
                .SelectMany(r => r.GetComponentsInChildren<Zorblat.Engine.UI.Text>(true)).Count(t => t.Content == NetworkController.STORE_RESET_MESSAGE));
            // The inner using disposes the device before the finally block deletes the folder it
            // stores its data in.
            using (var d = new StartSceneDevice(fixture.Server, dataDirectory: folder))
            {
                // The toast may have come and gone while the device waited for the catalogue; the log keeps it.
                Assert.Single(d.Host.Capture.Entries, e => e.Message.Contains("saved settings were reset"));
                Assert.True(Notices(d) <= 1);
                // A start scene opened again later (after a round) does not repeat it.
                Assert.False(d.In(() => d.Host.Device.Store.TakeResetNotice()));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Codes_are_five_letters_from_the_alphabet()
    {
        // A fixed seed makes the run repeatable. The alphabet leaves out i, l and o, so 26 - 3 =
        // 23 letters remain, and 2000 codes give 10,000 draws, about 435 for each letter, enough
        // for all 23 to turn up.
        var lobby = new CustomMatchmakingLobbyController { random = new Random(5) };
        var codes = Enumerable.Range(0, 2000).Select(_ => lobby.GenerateRandomAlphaNumeric()).ToList();
        Assert.All(codes, c => Assert.Matches("^[abcdefghjkmnpqrstuvwxyz]{5}$", c));
        Assert.Equal(23, codes.SelectMany(c => c).Distinct().Count());
    }
}
