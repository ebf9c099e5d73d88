/*
 * Covers joining a room by its code picture, the symbologies of the encoder, the deck picker and
 * the start scene's menus and links. Tests that need a server take it from the shared LobbyServer,
 * and InLobby gives them a device that is already connected. Two devices on that server play host
 * and guest: the host saves its picture and the guest drops the file on the scan view. The encoder
 * and background tests use a bare headless host instead and build just the components they need.
 */
using Zorblat.Engine.UI;
using Zorblat.Game.Content.DeckPicker;
using Zorblat.Game.Lobby;
using Zorblat.Game.Platform.Qr;

namespace Zorblat.Game.Tests.Lobby;

public sealed class QrAndDeckTests(LobbyServer fixture) : IClassFixture<LobbyServer>, IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each has its own folder and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zorblat-qr-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The caller owns the returned device and must dispose it.
    /// </summary>
    private StartSceneDevice InLobby(string nickname)
    {
        var d = new StartSceneDevice(fixture.Server, nickname);
        d.ConnectToLobby();
        return d;
    }

    [Fact]
    public void The_waiting_rooms_picture_dropped_on_another_window_joins_that_room()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(2);
        var picture = host.In(() => host.Find("QrImage").GetComponent<RawImage>()!.Texture);
        Assert.NotNull(picture);
        // Decoding the texture shown on screen proves that it carries the room's code before the
        // saved file is tried.
        Assert.Equal(code, CodeDecoder.Decode(picture!));

        // The host saves the picture to send it; the guest drops that file on the scan view.
        host.Click("RoomPanel/ShareCard/SavePicture");
        var saved = Path.Combine(host.Host.DataDirectory, "room-codes", $"room-{code}.png");
        Assert.True(File.Exists(saved));

        using var guest = InLobby("Bo");
        guest.Click("LobbyPanel/ScanButton");
        Assert.Equal((true, false), (guest.Shown("ScanPanel"), guest.Shown("LobbyPanel")));
        // The scan view has to be open before the file is dropped. Joining goes through the
        // server, hence the wait that follows.
        guest.Host.Input.DropFile(saved);
        Assert.True(guest.Until(() => guest.Client.CurrentRoom?.Name == code));
        Assert.Equal((false, code), (guest.Shown("ScanPanel"), guest.In(() => guest.Lobby.roomName)));
    }

    [Fact]
    public void A_scanned_code_that_already_stands_in_the_field_is_joined_rather_than_the_last_hosted_room()
    {
        using var host = InLobby("Ada");
        var code = host.HostRoom(2);
        host.Click("RoomPanel/ShareCard/SavePicture");
        var saved = Path.Combine(host.Host.DataDirectory, "room-codes", $"room-{code}.png");

        // The guest typed the code once, then hosted and left a room of its own: the field still holds the code.
        using var guest = InLobby("Bo");
        guest.TypeInto("LobbyPanel/RoomCodeField", code);
        var own = guest.HostRoom(1);
        guest.Click("RoomPanel/BackButton");
        Assert.True(guest.Until(() => !guest.Client.InRoom));
        guest.Host.Advance(1.1f);
        Assert.True(guest.Until(() => guest.Client.InLobby));
        // Confirms the starting point: the field holds the host's code while roomName holds the
        // guest's own room. The scan brings text the field already has, so the join must go by the
        // scanned code and not by a change of the field or by roomName.
        Assert.Equal((code, own), guest.In(() => (guest.Lobby.roomCodeInputField!.Content, guest.Lobby.roomName)));

        guest.Click("LobbyPanel/ScanButton");
        guest.Host.Input.DropFile(saved);
        Assert.True(guest.Until(() => guest.Client.InRoom));
        Assert.Equal(code, guest.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Scanning_reports_unreadable_paths_and_closing_with_an_empty_field_shows_the_empty_code_message()
    {
        using var d = InLobby("Bo");
        d.Click("LobbyPanel/ScanButton");
        d.TypeInto("ScanPanel/PathField", Path.Combine(folder, "missing.png"));
        d.Click("ScanPanel/ScanButton");
        Assert.Equal("There is no file at that path.", d.TextOf("ScanPanel/Status"));
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "; rm -rf /");
        // The path is wrapped in double quotes. The answer is about the file's type and not about
        // a missing file, so the quotes were removed before the path was looked up.
        d.In(() => d.Find("ScanPanel").GetComponent<PictureScanner>()!.Scan("\"" + Path.Combine(folder, "notes.txt") + "\""));
        Assert.Equal("That file is not a picture (PNG or JPEG).", d.TextOf("ScanPanel/Status"));

        // No code was scanned, so the code field is still empty, and closing the view ends in the
        // error panel over the lobby.
        d.Click("ScanPanel/Card/CloseButton");
        Assert.Equal((false, true, "Error"), (d.Shown("ScanPanel"), d.Shown("InfoPanel"), d.TextOf("InfoPanel/Card/Title")));
    }

    /// <summary>
    /// QR and CODE_128 can hold letters, whereas EAN codes hold digits only, so "abcde" leaves the
    /// image without a texture. 5901234123457 is a valid EAN-13 number: its first twelve digits
    /// weigh 17 + 3 * 22 = 83, and the check digit 7 brings that to 90.
    /// </summary>
    [Theory]
    [InlineData("QR", "abcde", true)]
    [InlineData("CODE_128", "abcde", true)]
    [InlineData("EAN_8", "abcde", false)]
    [InlineData("EAN_13", "abcde", false)]
    [InlineData("EAN_13", "5901234123457", true)]
    public void Encoder_draws_what_its_symbology_can_hold(string symbology, string text, bool drawn)
    {
        using var host = new Zorblat.Engine.Hosting.HeadlessHost();
        using var scope = host.Enter();
        var o = new Zorblat.Engine.Scenes.SceneObject("Qr");
        var field = o.AddComponent<InputField>();
        var image = o.AddComponent<RawImage>();
        var encoder = o.AddComponent(new MyQREncoder { e_qrController = new CodeEncoder(), qrCodeImage = image, m_inputfield = field });
        host.Step();
        encoder.OnCodeTypeValueChanged(symbology);
        // The expected results still follow the first choice, so this name must leave the chosen
        // symbology as it was. If it took effect, the EAN cases would no longer refuse letters.
        encoder.OnCodeTypeValueChanged("PDF_417");
        field.Content = text;
        encoder.Encode();
        Assert.Equal(drawn, image.Texture != null);
        if (drawn) Assert.Equal(text, CodeDecoder.Decode(image.Texture!));
        encoder.ClearCode();
        Assert.Equal((null, ""), (image.Texture, field.Content));
    }

    [Fact]
    public void Deck_rows_show_json_examples_counts_and_switch_from_the_enlarged_view()
    {
        using var d = InLobby("Ada");
        // A card's pack number is the position of its deck in metadata: 0 is Quotes, 1 is Pair.
        // Card 6 gives its pack as the text "1" and is not counted, which leaves Pair with two
        // cards.
        d.In(() => d.CD.ProcessJSON("""
            {"metadata": {"a": {"title": "Quotes", "color": "E8743B", "isNew": true}, "b": {"title": "Pair", "color": "3FA34D"}},
             "cards": [{"id": 1, "zorblat": "Say \"hi\"", "pack": 0}, {"id": 2, "zorblat": "Two", "pack": 0}, {"id": 3, "zorblat": "Three", "pack": 0},
                       {"id": 4, "zorblat": "Won", "pack": 1}, {"id": 5, "zorblat": "Too", "pack": 1}, {"id": 6, "zorblat": "Tree", "pack": "1"}]}
            """));
        d.Click("LobbyPanel/HostButton");
        var quotes = d.In(() => d.Find("Deck0").GetComponent<ProductInfo>()!);
        var pair = d.In(() => d.Find("Deck1").GetComponent<ProductInfo>()!);
        // Examples are kept as JSON text, with their quotation marks and escapes. There are always
        // three slots here, and one without a card holds the word null.
        Assert.Equal(["\"Say \\\"hi\\\"\"", "\"Two\"", "\"Three\""], quotes.zorblatExample);
        Assert.Equal((2, "null"), (pair.cardAmount, pair.zorblatExample[2]));
        Assert.True(d.Shown("Deck0/NewBadge"));

        d.Click("Deck1/InfoButton");
        Assert.True(d.Shown("DeckInfo"));
        Assert.Equal(("Pair", "2 Cards", "\"Too\""), (d.TextOf("DeckInfo/Card/Title"), d.TextOf("DeckInfo/Card/CardAmount"), d.TextOf("DeckInfo/Card/Example1")));
        // The enlarged view borrows the row's own switch instead of copying it. The reference is
        // taken while the switch sits in the card, because after closing it is found under the row
        // again.
        var toggle = d.In(() => d.Find("DeckInfo/Card/Switch").GetComponent<ToggleController>()!);
        d.Click("DeckInfo/Card/Switch");
        // Waits for the switch to finish moving before the card is closed.
        Assert.True(d.Until(() => toggle.isOn && !toggle.IsAnimating));
        d.Click("DeckInfo/Card/CloseButton");
        Assert.False(d.Shown("DeckInfo"));
        // The switch must return to its row and to its old place among the siblings, or the row's
        // layout would change.
        Assert.Equal((2, true), d.In(() => (toggle.Transform.GetSiblingIndex(), toggle.Owner.Parent == pair.Owner)));
        Assert.Equal(("1 Deck Selected", "2 Cards Selected", "1"), (d.TextOf("DecksPanel/DecksAmount"), d.TextOf("DecksPanel/CardsAmount"), d.In(() => d.CD.sceneData!.allSelectedDecks)));

        d.Click("DecksPanel/BackButton");
        d.Click("LobbyPanel/HostButton");
        // The choice survives leaving the picker: the count and the row's state are still there
        // when it opens again.
        Assert.Equal(("2 Cards Selected", true), (d.TextOf("DecksPanel/CardsAmount"), pair.isOn));
    }

    [Fact]
    public void Without_a_catalogue_the_picker_offers_a_reload_that_fetches_the_backup_address()
    {
        using var d = InLobby("Ada");
        // Clearing the catalogue on a connected device puts the picker in the state of a failed
        // download: the reload button replaces both counters.
        d.In(() => d.CD.jsonNode = null);
        d.Click("LobbyPanel/HostButton");
        Assert.Equal((true, false, false), (d.Shown("DecksPanel/ReloadButton"), d.Shown("DecksPanel/DecksAmount"), d.Shown("DecksPanel/CardsAmount")));

        d.Click("DecksPanel/ReloadButton");
        Assert.True(d.Until(() => d.CD.jsonNode != null), "the reload never brought a catalogue");
        // The catalogue can arrive after the panel's last update, so one more frame is run before
        // the panel is read.
        d.Host.Step();
        Assert.Equal((false, true, true), (d.Shown("DecksPanel/ReloadButton"), d.Shown("DecksPanel/DecksAmount"), d.Shown("DecksPanel/CardsAmount")));
    }

    /// <summary>
    /// Screens 0 and 1 share one position, 2 and 3 the other. Both pairs of insets add up to 1714
    /// (974 + 740 and 160 + 1554), so the background stays 1280 + 1714 = 2994 wide and only slides
    /// sideways by 814.
    /// </summary>
    [Theory]
    [InlineData(0, -974, -740)]
    [InlineData(1, -974, -740)]
    [InlineData(2, -160, -1554)]
    [InlineData(3, -160, -1554)]
    public void Background_takes_its_insets_per_screen_and_ignores_other_numbers(int screen, float left, float right)
    {
        using var host = new Zorblat.Engine.Hosting.HeadlessHost();
        using var scope = host.Enter();
        var parent = new Zorblat.Engine.Scenes.SceneObject("Parent");
        parent.Transform.SizeDelta = new Vector2(1280, 720);
        var background = new Zorblat.Engine.Scenes.SceneObject("Background", parent);
        background.Transform.Stretch();
        var menu = parent.AddComponent(new MainMenuController { background = background });
        menu.BackroundPosition(screen);
        // A stretched object stores its right inset with the opposite sign, so -740 appears as an
        // offset of 740 beyond the parent's edge.
        Assert.Equal((left, -right, 1280 + 1714f), (background.Transform.OffsetMin.X, background.Transform.OffsetMax.X, background.Transform.Size.X));
        // Numbers outside 0 to 3 must leave the last position in place.
        menu.BackroundPosition(4);
        menu.BackroundPosition(-1);
        Assert.Equal(left, background.Transform.OffsetMin.X);
    }

    [Fact]
    public void Clicking_a_link_word_of_the_rules_opens_its_explanation()
    {
        using var d = new StartSceneDevice(fixture.Server, "Ada");
        d.Click("MainPanel/RulesButton");
        var referee = d.In(() =>
        {
            var text = d.Find("RulesPanel/Card/Rules").GetComponent<Text>()!;
            var run = text.Layout.Runs.First(r => r.Link == "referee");
            var rect = text.Transform.Rect;
            // Finds the middle of the link word. Run positions count down from the top of the text
            // while the rectangle's Y grows upwards, so the run's top and half its line height are
            // subtracted from Max.Y. The world matrix then turns the point into one that can be
            // clicked.
            var local = new Vector3(rect.Min.X + run.X + run.Width / 2, rect.Max.Y - run.Top - run.Size * TextLayout.LineHeightFactor / 2, 0);
            var world = Vector3.Transform(local, text.Transform.WorldMatrix);
            return new Vector2(world.X, world.Y);
        });
        d.Host.Click(referee);
        Assert.True(d.Shown("LinkDetails"));
        Assert.Equal(Zorblat.Game.Scenes.Start.StartSceneLinks.All[0].hyperlinkDescription, d.TextOf("LinkDetails/Card/Text"));
    }

    [Fact]
    public void Menus_open_pages_and_explain_links_by_their_first_record()
    {
        using var d = new StartSceneDevice(fixture.Server, "Ada");
        d.Click("MainPanel/TermsButton");
        d.Click("MainPanel/PrivacyButton");
        var site = fixture.Server.BaseUrl.GetLeftPart(UriPartial.Authority);
        Assert.Equal([site + "/tos/", site + "/privacy-policy/"], d.Host.Shell.Opened);

        d.Click("MainPanel/RulesButton");
        Assert.Equal((true, false), (d.Shown("RulesPanel"), d.Shown("MainPanel/RulesButton")));
        var ui = d.In(() => UiManager.Instance!);
        d.In(() =>
        {
            // Two records share the key "x" to show that the first one wins. A key without a
            // record opens nothing.
            ui.hyperlinks = [new("x", "first"), new("x", "second")];
            ui.OnLinkClicked("nothing");
        });
        Assert.False(d.Shown("LinkDetails"));
        d.In(() => ui.OnLinkClicked("x"));
        Assert.Equal((true, "first"), (d.Shown("LinkDetails"), d.TextOf("LinkDetails/Card/Text")));
        d.Click("LinkDetails/Card/CloseButton");
        Assert.False(d.Shown("LinkDetails"));
        Assert.Contains(d.Host.Capture.Entries, e => e.Message == "Not running on iOS.");
        Assert.False(d.Shown("OtherPlatformLinks"));
    }
}
