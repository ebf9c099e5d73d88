/*
 * Puts the whole start scene together and connects its parts. Register hands Build to the device's
 * scene list along with the other scenes and templates; Build then starts the card data, creates
 * the panels through the builders, adds the controllers with references to those panels, and wires
 * the buttons. The order matters: panels come before the controllers that hold them, and a
 * controller comes before the ones that refer to it. The first screen is chosen last, when
 * everything is in place.
 */
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Content;
using Zorblat.Game.Feedback;
using Zorblat.Game.Lobby;
using Zorblat.Game.Platform;
using Zorblat.Game.Platform.Qr;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Game.Scenes.Start;
using Zorblat.Game.Scenes.Templates;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes;

/// <summary>
/// The start scene (build index 0): main panel, lobby, deck picker, waiting room, info, news, rules and scan
/// popups, snow; and the services that start with it (card data, remote settings, the room connection).
/// </summary>
public static class StartScene
{
    public const int BUILD_INDEX = 0;
    /// <summary>The start scene's name; "MainMenu" loads it by name.</summary>
    public const string NAME = "MainMenu";
    /// <summary>Build index of the team-game scene.</summary>
    public const int TEAM_GAME_INDEX = 1;
    /// <summary>Name of the team-game scene; "GameScene" loads it by name.</summary>
    public const string TEAM_GAME_NAME = "GameScene";

    /// <summary>
    /// Screenshot hook: the screen the start scene opens on ("main", "lobby" or "decks"; decks opens with the first and
    /// fourth deck on), with the news kept closed. Hosts set it from the command line; null, as in the game, opens on the
    /// main panel with the news as the settings say.
    /// </summary>
    public static string? FirstScreen { get; set; }

    /// <summary>Registers the start scene, its templates, and placeholders for game scenes this build lacks.</summary>
    public static void Register(Device device)
    {
        // Build is passed as a callback and not run here, so registering creates no scene objects.
        // The templates registered below are the ones Build later names, such as the room and
        // player rows.
        device.Scenes.Register(BUILD_INDEX, NAME, Build);
        GameScene.Register(device);
        // Adds a placeholder only when nothing is registered at that index, so a real
        // single-player scene must be registered before this call to be kept.
        PlaceholderScene.RegisterIfMissing(device, CustomMatchmakingLobbyController.SINGLE_PLAYER_SCENE_INDEX, "SinglePlayer", "single-player puzzle");
        FeedbackTemplates.Register(device.Templates);
        LobbyTemplates.Register(device.Templates);
    }

    private static void Build()
    {
        var device = Device.Current;
        var site = RoomServiceSettings.Current.ServerUrl;
        // Comes first because it sets up the card data that the listeners and the snow check below
        // look up through CardDataSingleton.CD.
        StartCardData(site);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new Image { Color = StartPalette.Night, RaycastTarget = false });
        // Two layers, because they move separately: the menu controller jumps the background to
        // its place for each screen, while StartScreens shifts the art inside it and eases it
        // back, so the eye sees a glide.
        var background = Fill("Background", canvas);
        var art = Fill("Art", background);
        art.AddComponent(new Image { Sprite = new Sprite(BackgroundArt.Paint(), "backdrop"), RaycastTarget = false });

        // The background was created before the panels, so it comes first among the canvas's
        // children. The popups sort by their own canvas order and do not depend on their place
        // here.
        var main = MainPanelBuilder.Build(canvas);
        var lobby = LobbyPanelBuilder.Build(canvas);
        var decks = DeckPickerBuilder.Build(canvas, DeckIcons.Count);
        var room = WaitingRoomBuilder.Build(canvas);
        var info = OverlayBuilder.BuildInfo(canvas);
        var news = OverlayBuilder.BuildNews(canvas);
        var (rules, rulesText, rulesClose) = OverlayBuilder.BuildRules(canvas);
        var scan = OverlayBuilder.BuildScan(canvas);
        var link = OverlayBuilder.BuildLinkPopup(canvas);
        var otherPlatforms = At("OtherPlatformLinks", main.Panel, 0, -320, 400, 60);
        otherPlatforms.AddComponent<ScrollView>();

        // Gathers references to the info panel, the deck picker's controls and the news under a
        // fixed object name. The news panel is left out when FirstScreen is set, which keeps the
        // news closed over the chosen screen.
        new SceneObject(SceneData.OBJECT_NAME, canvas).AddComponent(new SceneData
        {
            infoPanel = info.Panel, infoTitle = info.Title, infoDescription = info.Description, infoPanelButton = info.Button, infoPanelCloseButton = info.Close,
            myToggle = decks.Family, decksAmount = decks.DecksAmount, cardsAmount = decks.CardsAmount, hostButton = decks.Host,
            newsPanel = FirstScreen == null ? news.Panel : null,
        });
        // The singleton is looked up at each change and not captured now; without one the change
        // is ignored.
        decks.Family.OnValueChanged.AddSceneListener(on => CardDataSingleton.CD?.handleCheckbox(on));
        var newsManager = news.Panel.AddComponent(new NewsManager { title = news.Title, description = news.Description, icon = news.Icon });
        news.IconButton.OnClick.AddSceneListener(newsManager.IconClick);
        new SceneObject("RemoteConfig", canvas).AddComponent(new MyRemoteConfig
        {
            Service = new RemoteSettingsService(new RemoteSettingsOptions { ServiceAddress = site, DataDirectory = device.Options.DataDirectory }, device.Log),
        });

        // The networking and room components share this one object. Several of them also hold the
        // same info panel, so a message from one replaces the text of another.
        var net = new SceneObject("Network", canvas);
        var network = net.AddComponent(new NetworkController
        {
            connectButton = main.Connect.Owner, playerNameInput = main.Nickname, infoPanel = info.Panel, infoTitle = info.Title,
            infoDescription = info.Description, warningText = main.Warning, greetingText = main.Greeting,
        });
        var lobbyController = net.AddComponent(new CustomMatchmakingLobbyController
        {
            lobbyEnterButton = main.EnterLobby.Owner, connectToServerButton = main.Connect.Owner, lobbyPanel = lobby.Panel, mainPanel = main.Panel,
            playerNameInput = main.Nickname, roomCodeInputField = lobby.Code, roomsContainer = lobby.Rooms, noRoomsHint = lobby.NoRoomsHint, roomListingPrefab = LobbyTemplates.ROOM_LISTING,
            infoPanel = info.Panel, infoTitle = info.Title, infoDescription = info.Description, decksPanel = decks.Panel,
        });
        net.AddComponent<MatchSeat>();
        // The screens listed as online are the lobby, the deck picker and the waiting room. A new
        // screen that needs the connection belongs in this list too.
        net.AddComponent(new ServerLostNotice
        {
            lobby = lobbyController, mainPanel = main.Panel, onlineScreens = [lobby.Panel, decks.Panel, room.Panel],
            connectButton = main.Connect.Owner, lobbyEnterButton = main.EnterLobby.Owner,
            infoPanel = info.Panel, infoTitle = info.Title, infoDescription = info.Description,
        });
        // Must exist before the room controller below, which receives it as qr. It shares the room
        // code field and the picture with the save button.
        var encoder = net.AddComponent(new MyQREncoder { e_qrController = new CodeEncoder(), qrCodeImage = room.Qr, m_inputfield = room.Code });
        var saver = net.AddComponent(new QrSaveButton { qrCodeImage = room.Qr, roomCode = room.Code });
        room.SavePicture.OnClick.AddSceneListener(saver.SaveOnClick);
        var roomController = net.AddComponent(new CustomMatchmakingRoomController
        {
            multiPlayerSceneIndex = TEAM_GAME_INDEX, lobbyPanel = lobby.Panel, roomPanel = room.Panel, decksPanel = decks.Panel,
            startButton = room.Start.Owner, playersContainer = room.Players, playerListingPrefab = LobbyTemplates.PLAYER_LISTING,
            roomToNameToCopy = room.Code, explanationText = room.Explanation, qr = encoder, maxPlayerAllowed = room.Limit,
        });
        // Ties the scan popup to the lobby: it holds both panels, the lobby's code field and the
        // lobby controller. Its StartScan and ExitScan are wired to the buttons further down.
        var decoder = net.AddComponent(new MyQRDecoder
        {
            e_qrController = scan.Scanner, gameUI = lobby.Panel, cameraUI = scan.Panel, roomInputField = lobby.Code, lobbyController = lobbyController,
        });

        var menus = new SceneObject("Menus", canvas);
        var menu = menus.AddComponent(new MainMenuController { rulesButton = main.Rules.Owner, rulesPanel = rules, background = background, webSite = site });
        menus.AddComponent(new MenuController { helpPanel = rules });
        menus.AddComponent(new PlatformControl { scrollView = otherPlatforms });
        var ui = menus.AddComponent(new UiManager
        {
            hrefDetailRect = link.Panel, hrefDetailText = link.Text, closeButton = link.Close, copyButton = link.Copy, hyperlinks = StartSceneLinks.All,
        });
        link.Copy.OnClick.AddSceneListener(ui.CopyShownAddress);
        // The position in this array is the number passed to BackroundPosition: main 0, lobby 1,
        // decks 2, room 3. If two are active, the later one counts. Keep the order when adding a
        // screen.
        menus.AddComponent(new StartScreens
        {
            menu = menu, lobby = lobbyController, screens = [main.Panel, lobby.Panel, decks.Panel, room.Panel], art = art.Transform,
            hostLabel = decks.HostLabel,
        });
        // Places the background for the main panel right away, before StartScreens has had its
        // first update.
        menu.BackroundPosition(0);

        main.Nickname.OnValueChanged.AddSceneListener(lobbyController.PlayerNameUpdateInputChanged);
        main.Connect.OnClick.AddSceneListener(network.Connect);
        main.EnterLobby.OnClick.AddSceneListener(lobbyController.JoinLobbyOnClick);
        main.Rules.OnClick.AddSceneListener(menu.OnRulesButtonClicked);
        main.Terms.OnClick.AddSceneListener(menu.TOSButtonCLick);
        main.Privacy.OnClick.AddSceneListener(menu.PrivacyButtonCLick);
        // Hiding the panel is not enough: the Rules button on the main panel is switched on again
        // here, so that the rules can be opened another time.
        rulesClose.OnClick.AddSceneListener(() =>
        {
            rules.SetActive(false);
            main.Rules.Owner.SetActive(true);
        });
        rulesText.LinkClicked.AddSceneListener(ui.OnLinkClicked);
        // Close is an object here, but OverlayBuilder makes it as a button, so the component is
        // present.
        link.Close.GetComponent<Button>()!.OnClick.AddSceneListener(ui.OnCloseButtonClicked);

        // Both ways into the deck picker use the same call; the flag tells hosting (false) from
        // playing alone (true). The picker's one start button serves both, and its label follows
        // the controller's isSinglePlayer.
        lobby.Host.OnClick.AddSceneListener(() => lobbyController.ShowDecksMenu(false));
        lobby.PlayAlone.OnClick.AddSceneListener(() => lobbyController.ShowDecksMenu(true));
        lobby.Code.OnValueChanged.AddSceneListener(lobbyController.RoomNameInputChanged);
        lobby.Join.OnClick.AddSceneListener(lobbyController.EnterExistingRoom);
        lobby.Scan.OnClick.AddSceneListener(decoder.StartScan);
        lobby.Cancel.OnClick.AddSceneListener(lobbyController.MatchmakingCancelOnClick);
        scan.Close.OnClick.AddSceneListener(decoder.ExitScan);

        decks.Host.OnClick.AddSceneListener(lobbyController.CreateRoomOnClick);
        // Going back only swaps the panels. The chosen decks are not touched here.
        decks.Back.OnClick.AddSceneListener(() =>
        {
            decks.Panel.SetActive(false);
            lobby.Panel.SetActive(true);
        });
        room.Start.OnClick.AddSceneListener(roomController.StartGameOnClick);
        room.Back.OnClick.AddSceneListener(roomController.BackOnClick);

        // The deck info popup is reached as the parent of the object that holds decks.Big. It must
        // have a child named "CloseButton"; without it the lookup below gives null and building
        // the scene fails.
        var deckInfo = decks.Big.Owner.Transform.Parent!.Owner;
        // Pairs each panel with the button that leaves it, popups before the screens beneath them.
        // The info panel uses its main button, since its Close button is often hidden. The main
        // panel has no entry, as there is nothing to go back to.
        menus.AddComponent(new EscapeBack
        {
            ways =
            [
                (link.Panel, link.Close.GetComponent<Button>()!), (info.Panel, info.Button), (scan.Panel, scan.Close), (rules, rulesClose),
                (news.Panel, news.Panel.FindChild("CloseButton")!.GetComponent<Button>()!),
                (deckInfo, deckInfo.FindChild("CloseButton")!.GetComponent<Button>()!),
                (decks.Panel, decks.Back), (room.Panel, room.Back), (lobby.Panel, lobby.Cancel),
            ],
        });

        // Runs after all the wiring, so that switching the deck toggles on happens with the
        // listeners already attached.
        OpenFirstScreen(main.Panel, lobby.Panel, decks);
        // Snow is passed as a question instead of a value, so a setting that arrives later can
        // still count. Without card data the answer is no.
        var snow = SnowLayer.Build(() => CardDataSingleton.CD?.snow ?? false, canvas);
        canvas.AddComponent(new CatalogueWatcher { decks = decks.Controller, snow = snow.GetComponent<ParticleController>() });
    }

    private static void OpenFirstScreen(SceneObject main, SceneObject lobby, DeckPickerBuilder.Parts decks)
    {
        // Null, "main" and any unknown name leave the main panel open. The match is exact, so
        // "Lobby" with a capital also counts as unknown.
        if (FirstScreen is not ("lobby" or "decks")) return;
        main.SetActive(false);
        if (FirstScreen == "lobby")
        {
            lobby.SetActive(true);
            return;
        }
        // Ids count from 0, so 0 and 3 are Food & Drink and Tales & Legends in KnownPacks. The
        // search includes inactive objects because the picker is shown only after the loop; a row
        // without a toggle is skipped.
        foreach (var row in decks.Rows.Where(r => r.packID is 0 or 3))
            if (row.Owner.GetComponentInChildren<Content.DeckPicker.ToggleController>(includeInactive: true) is { } toggle) toggle.isOn = true;
        decks.Panel.SetActive(true);
    }

    /// <summary>
    /// Creates the object that holds the decks and the singleton for reading them. The pack
    /// collection is made first because the singleton takes it as a reference.
    /// </summary>
    private static void StartCardData(Uri site)
    {
        var holder = new SceneObject("CardData");
        var packs = holder.AddComponent(new PackCollection { packs = KnownPacks.All() });
        holder.AddComponent(new CardDataSingleton { packCollection = packs });
        // Keeps only scheme, host and port and drops any path or query, so content is looked up
        // from the server's root. The address must be absolute, since GetLeftPart throws for a
        // relative one.
        var host = site.GetLeftPart(UriPartial.Authority);
        // The same host fills both arguments. If CD is null at this point, the call is skipped
        // without an error and no hosts are set.
        CardDataSingleton.CD?.UseHosts(new ContentHosts(host, host));
    }
}
