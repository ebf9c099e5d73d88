/*
 * Drives the lobby and the waiting room end to end, with one headless device per player and one
 * server that the class fixture shares between the tests. A test builds its devices with InLobby,
 * lets one player host and others join, and compares what the screens show with what each room
 * client knows. Changes reach the other devices through the server, so tests poll with Until
 * before relying on them. Scene objects and lobby state are read through In, which enters the
 * right device first.
 */
using Zorblat.Engine.Input;
using Zorblat.Rooms.Client;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Game.Tests.Lobby;

public sealed class RoomFlowTests(LobbyServer fixture) : IClassFixture<LobbyServer>
{
    /// <summary>
    /// The nickname goes into the device's store before the start scene loads, so connecting needs
    /// no typing. The caller owns the device and must dispose it.
    /// </summary>
    private StartSceneDevice InLobby(string nickname)
    {
        var d = new StartSceneDevice(fixture.Server, nickname);
        d.ConnectToLobby();
        return d;
    }

    /// <summary>
    /// Takes the text on the first child of each row, so the row template must keep the name label
    /// first. Rows that are destroyed but still among the children are skipped, and the result
    /// keeps the order on screen.
    /// </summary>
    private static string[] PlayerNames(StartSceneDevice d) => d.In(() =>
        d.Find("PlayersContainer").Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed)
            .Select(o => o.Transform.GetChild(0).Owner.GetComponent<Zorblat.Engine.UI.Text>()!.Content).ToArray());

    /// <summary>
    /// Returns names rather than a count, so a badge on the wrong player fails the test. Each row
    /// must contain the badge object, hidden or not, because a missing one would throw here.
    /// </summary>
    private static string[] HostBadges(StartSceneDevice d) => d.In(() =>
        d.Find("PlayersContainer").Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed)
            .Where(o => o.FindChild(Zorblat.Game.Scenes.Templates.LobbyTemplates.HOST_BADGE)!.ActiveSelf)
            .Select(o => o.Transform.GetChild(0).Owner.GetComponent<Zorblat.Engine.UI.Text>()!.Content).ToArray());

    [Fact]
    public void Host_opens_a_room_with_its_options_and_packs_and_a_friend_joins_by_typed_code()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(0, 3);
        var room = host.Client.CurrentRoom!;
        // Five lower-case letters from a set of 23 that leaves out i, l and o.
        Assert.Matches("^[abcdefghjkmnpqrstuvwxyz]{5}$", code);
        Assert.Equal((12, true, true, 0, 60000), (room.MaxPlayers, room.IsOpen, room.IsVisible, room.PlayerTtlMs, room.EmptyRoomTtlMs));
        // Being in the room does not promise that its properties have arrived. The room object
        // taken before the wait is the one polled, so the client has to update it in place.
        Assert.True(host.Until(() => room.Properties.ContainsKey("packs")));
        // Deck numbers are joined without a separator, so decks 0 and 3 give "03". The mode is
        // "adult" as long as the family toggle is left alone.
        Assert.Equal(("03", "adult"), (room.Properties["packs"], room.Properties["mode"]));
        Assert.Equal(("Do not start the game until everyone has joined the room", "Max. Players Allowed: 12", code),
            (host.TextOf("RoomPanel/Explanation"), host.TextOf("RoomPanel/ShareCard/MaxPlayers"), host.In(() => host.Room.roomToNameToCopy!.Content)));
        Assert.True(host.Shown("RoomPanel/StartButton"));
        Assert.Equal(140, host.In(() => host.Find("QrImage").Transform.SizeDelta.X));

        // The nickname is itself rich-text markup, to show that a player cannot style the list
        // with it.
        using var guest = InLobby("<color=red>Bo</color>");
        guest.TypeInto("LobbyPanel/RoomCodeField", code);
        guest.Click("LobbyPanel/JoinButton");
        Assert.True(guest.Until(() => guest.Client.InRoom && guest.Shown("RoomPanel")));
        Assert.False(guest.Shown("RoomPanel/StartButton"));
        // Runs one more frame before the positions are measured. With the start button hidden, the
        // back button must sit in the middle of the panel, compared to one decimal place.
        guest.Host.Step();
        Assert.Equal(guest.In(() => guest.Find("RoomPanel").Transform.WorldBounds.Center.X),
            guest.In(() => guest.Find("RoomPanel/BackButton").Transform.WorldBounds.Center.X), 1);
        Assert.Equal("Waiting for others to join and for the host to start the game", guest.TextOf("RoomPanel/Explanation"));
        // A zero-width space after each "<" breaks the tag, so the name appears as typed instead
        // of as a red "Bo".
        string[] expected = ["Ada", "<\u200Bcolor=red>Bo<\u200B/color>"];
        Assert.True(host.Until(() => PlayerNames(host).SequenceEqual(expected)));
        Assert.Equal(expected, PlayerNames(guest));
        Assert.Equal(["Ada"], HostBadges(guest));
    }

    [Fact]
    public void Family_mode_is_published_as_family()
    {
        using var host = InLobby("Ada");
        // Walks through the picker by hand instead of calling HostRoom, because the family toggle
        // has to be clicked between opening the picker and hosting.
        host.Click("LobbyPanel/HostButton");
        host.Click("DecksPanel/FamilyToggle");
        host.SwitchDeck(5);
        host.Click("DecksPanel/HostButton");
        // CurrentRoom is null until the room exists; comparing with true makes that count as "not
        // yet" instead of throwing.
        Assert.True(host.Until(() => host.Client.CurrentRoom?.Properties.ContainsKey("mode") == true));
        Assert.Equal(("family", "5"), (host.Client.CurrentRoom!.Properties["mode"], host.Client.CurrentRoom.Properties["packs"]));
    }

    [Fact]
    public void Bad_codes_are_explained_on_the_info_panel()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(1);
        using var guest = InLobby("Bo");

        // The code field is still empty here. The answer is asserted straight after the click,
        // without waiting for the server.
        guest.Click("LobbyPanel/JoinButton");
        Assert.Equal(("Error", "You need to type in a game code in order to join an existing room. Also, make sure that you are running the latest version of the game."),
            (guest.TextOf("InfoPanel/Card/Title"), guest.TextOf("InfoPanel/Card/Description")));
        guest.Click("InfoPanel/Card/InfoButton");

        // The code must be well formed yet differ from the real one: "zzzzz" serves unless the
        // host happened to get exactly that, and then "yyyyy" does.
        var unknown = code == "zzzzz" ? "yyyyy" : "zzzzz";
        guest.TypeInto("LobbyPanel/RoomCodeField", unknown);
        // Submits with the Return key, so this path is covered as well as the join button.
        guest.Host.TapKey(Key.Return);
        Assert.True(guest.Until(() => guest.Shown("InfoPanel")));
        Assert.Equal("Make sure that you are running the latest version of the game. Error: " + (int)ReturnCode.RoomNotFound, guest.TextOf("InfoPanel/Card/Description"));
        // A failed join leaves the player in the lobby with the typed code still in the field,
        // ready to be corrected.
        Assert.True(guest.Shown("LobbyPanel"));
        Assert.Equal(unknown, guest.In(() => guest.Lobby.roomCodeInputField!.Content));
    }

    [Fact]
    public void A_code_typed_in_upper_case_with_spaces_around_it_joins()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(1);
        using var guest = InLobby("Bo");
        // Expects exactly one listed room, so rooms from other tests on the shared server must no
        // longer be listed.
        Assert.True(guest.Until(() => guest.Lobby.roomListings.Count == 1 && !guest.Shown("RoomsCard/NoRooms")), "the empty-list hint stays beside a listed room");
        // A code such as "abcde" is typed as "  ABCDE " and has to be trimmed and lower-cased
        // before it matches the room's name.
        guest.TypeInto("LobbyPanel/RoomCodeField", "  " + code.ToUpperInvariant() + " ");
        guest.Click("LobbyPanel/JoinButton");
        Assert.True(guest.Until(() => guest.Client.CurrentRoom?.Name == code));
    }

    [Fact]
    public void Room_list_buttons_match_their_rooms_through_updates_and_join_by_their_name()
    {
        using var first = InLobby("Ada");
        var firstCode = first.HostRoom(0);
        using var second = InLobby("Cy");
        var secondCode = second.HostRoom(2);
        using var guest = InLobby("Bo");

        // Listed reads the controller's data and Buttons reads the objects on screen. Comparing
        // the two in order shows that a position in one is the same position in the other.
        string[] Listed() => guest.In(() => guest.Lobby.roomListings.Select(r => r.Name).ToArray());
        string[] Buttons() => guest.In(() => guest.Find("RoomsContainer").Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<Zorblat.Game.Lobby.RoomButton>()!.roomName).ToArray());
        // Both sides are sorted because the order in which the two rooms are listed is not fixed.
        Assert.True(guest.Until(() => Listed().Order().SequenceEqual(new[] { firstCode, secondCode }.Order())));
        Assert.Equal(Listed(), Buttons());
        Assert.Contains("1/12", guest.In(() => guest.Find("RoomsContainer").GetComponentsInChildren<Zorblat.Engine.UI.Text>().Select(t => t.Content).ToList()));

        // A started room is closed and must leave the list, which shifts the positions of those
        // that remain.
        first.Click("RoomPanel/StartButton");
        Assert.True(guest.Until(() => Listed().SequenceEqual([secondCode])));
        guest.Host.Step();
        Assert.Equal(Listed(), Buttons());

        // The list index is used as the child index, so a button out of order, or a removed one
        // still holding its place, would join the wrong room.
        var index = guest.In(() => guest.Lobby.roomListings.FindIndex(r => r.Name == secondCode));
        guest.In(() => guest.Find("RoomsContainer").Transform.GetChild(index).Owner.GetComponent<Zorblat.Engine.UI.Button>()!.OnClick.Invoke());
        Assert.True(guest.Until(() => guest.Client.CurrentRoom?.Name == secondCode));
    }

    [Fact]
    public void Start_closes_the_room_and_loads_the_team_game_everywhere_and_latecomers_are_refused()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(4);
        using var guest = InLobby("Bo");
        guest.TypeInto("LobbyPanel/RoomCodeField", code);
        guest.Click("LobbyPanel/JoinButton");
        Assert.True(guest.Until(() => guest.Client.InRoom));

        // The start button is hidden from guests and Click refuses hidden objects, so the handler
        // is called directly. A short run of frames then shows that the guest stays in scene 0,
        // the start scene.
        guest.In(() => guest.Room.StartGameOnClick());
        guest.Host.Advance(0.2f);
        Assert.Equal(0, guest.Host.Device.Scenes.ActiveSceneIndex);

        host.Click("RoomPanel/StartButton");
        // Scene 1 is the team game; the host's click has to bring the guest there too.
        Assert.True(host.Until(() => host.Host.Device.Scenes.ActiveSceneIndex == 1));
        Assert.True(guest.Until(() => guest.Host.Device.Scenes.ActiveSceneIndex == 1));
        Assert.False(host.Client.CurrentRoom!.IsOpen);

        using var late = InLobby("Cy");
        late.TypeInto("LobbyPanel/RoomCodeField", code);
        late.Click("LobbyPanel/JoinButton");
        Assert.True(late.Until(() => late.Shown("InfoPanel")));
        // Only the end of the text is compared, because the numeric return code follows the
        // general advice.
        Assert.EndsWith("Error: " + (int)ReturnCode.RoomClosed, late.TextOf("InfoPanel/Card/Description"));

        guest.Click("LeaveMatchButton");
        Assert.True(guest.Until(() => guest.Host.Device.Scenes.ActiveSceneIndex == 0 && !guest.Client.InRoom));
    }

    [Fact]
    public void Back_leaves_for_the_lobby_and_the_start_button_moves_to_the_new_host()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(6);
        // An array cannot be declared with using per element, so the finally block disposes the
        // guests even when an assertion fails.
        var guests = new[] { InLobby("Bo"), InLobby("Cy") };
        try
        {
            // Each join is waited for before the next, which fixes the order as Ada, Bo, Cy.
            foreach (var g in guests)
            {
                g.TypeInto("LobbyPanel/RoomCodeField", code);
                g.Click("LobbyPanel/JoinButton");
                Assert.True(g.Until(() => g.Client.InRoom));
            }
            Assert.True(host.Until(() => PlayerNames(host).Length == 3));

            guests[1].Click("RoomPanel/BackButton");
            // The lobby panel shows at once, while leaving the room on the server is waited for
            // separately.
            Assert.True(guests[1].Shown("LobbyPanel"));
            Assert.True(guests[1].Until(() => !guests[1].Client.InRoom));
            // The client need not be back in the lobby immediately, so device time is moved on
            // before polling for it.
            guests[1].Host.Advance(1.1f);
            Assert.True(guests[1].Until(() => guests[1].Client.InLobby));
            Assert.True(host.Until(() => PlayerNames(host).SequenceEqual(["Ada", "Bo"])));

            host.Click("RoomPanel/BackButton");
            // Bo is the only player left, so the host role, the start button and the badge must
            // all pass to him.
            Assert.True(guests[0].Until(() => guests[0].Client.IsHost && guests[0].Shown("RoomPanel/StartButton")));
            Assert.Equal("Waiting for others to join and for the host to start the game", guests[0].TextOf("RoomPanel/Explanation"));
            Assert.True(guests[0].Until(() => PlayerNames(guests[0]).SequenceEqual(["Bo"])));
            Assert.Equal(["Bo"], HostBadges(guests[0]));
        }
        finally
        {
            foreach (var g in guests) g.Dispose();
        }
    }

    [Fact]
    public void Play_alone_loads_the_single_player_scene_and_creates_no_room()
    {
        using var d = InLobby("Ada");
        d.Click("LobbyPanel/PlayAloneButton");
        d.SwitchDeck(7);
        // The picker's one confirm button serves both hosting and playing alone, so its label has
        // to change with the way it was opened.
        Assert.Equal("Play Alone", d.TextOf("DecksPanel/HostButton"));
        d.Click("DecksPanel/HostButton");
        // Scene 2 is the single-player game. The client stays connected but joins no room, and the
        // chosen deck is handed over through the device's store.
        Assert.True(d.Until(() => d.Host.Device.Scenes.ActiveSceneIndex == 2));
        Assert.Equal((false, true, "7"), (d.Client.InRoom, d.Client.IsConnected, d.In(() => d.Host.Device.Store.GetString("selectedDecks"))));
    }
}
