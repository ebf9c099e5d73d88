/*
 * Registers the single-player scene and builds its object tree on load. Build creates the
 * GameControllerSP first, then the helper methods lay out one region each and store the texts they
 * create in the controller's fields. The puzzle area yields an AnswerSlotManager, which refers to
 * the controller and is referred to by it. Sounds, keyboard input and the video service are
 * attached after that, because they need the controller, the slot manager or both. Positions are
 * mostly measured from the top centre of the canvas, so y values are negative.
 */
using System.Numerics;
using Zorblat.Engine.Audio;
using Zorblat.Engine.Core;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Content;
using Zorblat.Game.Feedback;
using Zorblat.Game.Platform.Ads;
using Zorblat.Game.Platform.Analytics;
using Zorblat.Game.Scenes.Templates;
using Zorblat.Game.Solo;

namespace Zorblat.Game.Scenes;

/// <summary>
/// The single-player scene: the clock on top, streaks on the left, power-ups on the right, the card
/// in the middle, the answer slots below it and the scrambled tiles at the bottom.
/// </summary>
public static class SoloScene
{
    public const int BUILD_INDEX = 2;
    public const string NAME = "SinglePlayer";

    /// <summary>
    /// Anchor at the middle of the parent's top edge; offsets from it run downwards as negative y.
    /// </summary>
    private static readonly Vector2 top = new(0.5f, 1);

    /// <summary>The card's centre, below the clock and above the answer area.</summary>
    private static readonly Vector2 cardPosition = new(0, -228);

    /// <summary>The board's card is taller than the room between the clock and the answer area.</summary>
    private const float CARD_SCALE = 0.84f;

    /// <summary>Registers the scene and its templates on the device; without settings the defaults are used.</summary>
    public static void Register(Device device, SoloSceneSettings? settings = null)
    {
        // The lambda below captures this instance, so each build of the scene reads the same
        // settings object, defaults included.
        settings ??= new SoloSceneSettings();
        SoloTemplates.Register(device);
        // The leave dialog needs them when the puzzle is opened on its own.
        if (!device.Templates.Has("ScalingToast")) FeedbackTemplates.Register(device.Templates);
        // The single-player card comes from the board's template set; the check keeps that set
        // from being registered twice when another scene has done it already.
        if (!device.Templates.Has(BoardTemplates.CardSPName)) BoardTemplates.Register(device.Templates);
        device.Scenes.Register(BUILD_INDEX, NAME, () => Build(device, settings));
    }

    private static void Build(Device device, SoloSceneSettings settings)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = new SceneObject("Background", canvas);
        background.Transform.Stretch();
        background.AddComponent<Image>().Color = SoloPalette.Background;

        var game = new SceneObject("GameControllerSP", canvas);
        // The component is added before its fields are filled, so the rest of Build has to supply
        // them before the controller starts to use them.
        var controller = game.AddComponent<GameControllerSP>();
        controller.canvas = canvas;
        // A template name and not an object: the controller gets what it needs to create cards
        // itself.
        controller.card = BoardTemplates.CardSPName;
        controller.infoPanelPrefab = SoloTemplates.INFO_PANEL;
        controller.timePerRound = settings.FirstCardSeconds;
        controller.roomService = settings.RoomService();
        var analytics = AnalyticsService.ForDevice(device);
        // When no card data object exists, the null-conditional access passes null to ServerAt in
        // place of a host.
        analytics.ServerBaseUrl = AnalyticsService.ServerAt(CardDataSingleton.CD?.Hosts.CardHost);
        controller.analytics = analytics;
        var videos = HouseVideoService.ForDevice(device);
        // Hands over the method itself, not its result, so the deck list is read from the
        // catalogue when the service asks and not while the scene is built.
        videos.Decks = HouseVideoDecks;
        controller.adService = videos;
        // Discarded cards are thrown by the scene's one mover.
        new SceneObject("MoveObject", canvas).AddComponent<MoveObject>();

        Clock(canvas, controller);
        controller.cardArea = CardArea(canvas);
        Streaks(canvas, controller);
        PowerUps(canvas, controller);
        // The column count goes to both the answer grid and the slot manager through this one
        // argument, so line breaks and layout agree.
        var slots = Puzzle(canvas, controller, settings.MaxLetterPerLine);
        controller.answerSlotManager = slots;

        var sounds = new SceneObject("Sounds", canvas);
        // Each sound gets its own source, and they are split by owner: round and power-up sounds
        // go to the controller, letter and answer sounds to the slot manager.
        controller.gameOverSound = Sound(sounds, SoloSounds.GameOver());
        controller.tiktokSound = Sound(sounds, SoloSounds.Tick());
        controller.powerRefillSound = Sound(sounds, SoloSounds.Refilled());
        controller.powerUsedSound = Sound(sounds, SoloSounds.PowerUsed());
        slots.letterSound = Sound(sounds, SoloSounds.Letter());
        slots.completionSound = Sound(sounds, SoloSounds.Completion());
        slots.incorrectSound = Sound(sounds, SoloSounds.Incorrect());

        // Leaving needs the controller of the running round and the index of the scene to return
        // to, here the start scene.
        game.AddComponent(new LeaveRoundOnEscape { gameController = controller, menuSceneIndex = StartScene.BUILD_INDEX });
        var keyboard = game.AddComponent<LetterKeyboard>();
        keyboard.slotManager = slots;
        keyboard.gameController = controller;

        // Built inactive so that its settings are in place before it starts the service.
        var adsObject = new SceneObject("AdsInitializer", canvas);
        adsObject.SetActive(false);
        var ads = adsObject.AddComponent<AdsInitializer>();
        // Both platforms get the same id from the settings.
        ads._androidGameId = settings.VideoAppId;
        ads._iOSGameId = settings.VideoAppId;
        ads._testMode = settings.VideoTestMode;
        ads.gameControllerSP = controller;
        // This is the same service instance the controller holds, so what the initializer starts
        // is what the controller uses.
        ads.adService = videos;
        // Activation must stay the last step; fields set after it could come too late for the
        // component's start.
        adsObject.SetActive(true);
    }

    private static SceneObject CardArea(SceneObject canvas)
    {
        // The box keeps the template's full size and is shrunk by scale, so a card inside it needs
        // no layout of its own for this screen.
        var area = SoloUi.Box(canvas, "CardArea", top, cardPosition, CardTemplate.Size);
        area.Transform.LocalScale = new Vector3(CARD_SCALE, CARD_SCALE, 1);
        return area;
    }

    private static void Clock(SceneObject canvas, GameControllerSP controller)
    {
        var pill = SoloUi.Box(canvas, "Clock", top, new Vector2(0, -58), new Vector2(230, 76));
        // A radius of 38 is half the height of 76, which gives the pill fully round ends.
        SoloUi.Panel(pill, SoloPalette.Purple, 38);
        controller.clockText = SoloUi.Label(pill, "Text", "01:00", 50, Color.White, bold: true);
    }

    private static void Streaks(SceneObject canvas, GameControllerSP controller)
    {
        var column = SoloUi.Box(canvas, "Stats", top, new Vector2(-470, -230), new Vector2(240, 250));
        SoloUi.Panel(column, Color.White, 24);
        controller.currentStreakText = Stat(column, "Streak", "STREAK", 0);
        controller.longestStreakText = Stat(column, "Best", "BEST", 1);
        controller.cardCountText = Stat(column, "CardsLeft", "CARDS LEFT", 2);
    }

    /// <summary>
    /// Builds one caption with its value below and returns only the value text, since the caption
    /// does not change. Rows are 80 apart: row 0 sits at -42, row 1 at -122 and row 2 at -202, and
    /// boxes 76 high leave 4 between them.
    /// </summary>
    private static Text Stat(SceneObject column, string name, string caption, int row)
    {
        var box = SoloUi.Box(column, name, top, new Vector2(0, -42 - row * 80), new Vector2(220, 76));
        var label = SoloUi.Label(SoloUi.Box(box, "Caption", top, new Vector2(0, -14), new Vector2(220, 24)), "Text", caption, 18, SoloPalette.Muted, bold: true);
        // The label is created with the name "Text" and renamed, so that the caption and the value
        // can be told apart by name.
        label.Owner.Name = "Caption";
        return SoloUi.Label(SoloUi.Box(box, "Value", top, new Vector2(0, -48), new Vector2(220, 44)), "Text", "0", 38, SoloPalette.Ink, bold: true);
    }

    private static void PowerUps(SceneObject canvas, GameControllerSP controller)
    {
        var skip = PowerUp(canvas, "SkipButton", "Skip", 0);
        // A lambda is needed here because the handler takes an argument; true stands for the skip,
        // as the same method also serves guesses.
        skip.Button.OnClick.AddSceneListener(() => controller.DealCardOnSkipOrGuess(true));
        controller.skipsCountText = skip.Count;
        var clue = PowerUp(canvas, "ClueButton", "Clue", 1);
        clue.Button.OnClick.AddSceneListener(controller.ShowTheClue);
        controller.cluesCountText = clue.Count;
        var time = PowerUp(canvas, "ExtraTimeButton", "+60 s", 2);
        time.Button.OnClick.AddSceneListener(controller.AddExtraTime);
        controller.ETCountText = time.Count;
    }

    /// <summary>
    /// Builds a button with a count badge and returns both, so the caller can wire the click and
    /// give the text to the controller. Rows are 82 apart and 66 high, which leaves 16 between
    /// buttons.
    /// </summary>
    private static (Button Button, Text Count) PowerUp(SceneObject canvas, string name, string label, int row)
    {
        var button = SoloUi.Button(canvas, name, label, top, new Vector2(470, -150 - row * 82), new Vector2(220, 66), SoloPalette.Purple);
        var text = button.Owner.FindChild("Label")!;
        // The inset of 60 shifts the caption away from the badge at the button's right edge.
        text.Transform.Stretch(0, 0, 60, 0);
        var badge = SoloUi.Box(button.Owner, "Count", new Vector2(1, 0.5f), new Vector2(-38, 0), new Vector2(56, 44));
        // The badge lies over the button, so it lets the pointer through; otherwise a tap on the
        // count would miss the button.
        SoloUi.Panel(badge, SoloPalette.Yellow, 22).RaycastTarget = false;
        var count = SoloUi.Label(badge, "Text", "x3", 24, SoloPalette.Ink, bold: true);
        return (button, count);
    }

    /// <summary>
    /// Lays out the answer grid and the tile grid and joins them through the slot manager. An
    /// answer row of n cells takes 68n - 8 units, so up to 14 columns fit the width of 1000 (944);
    /// a larger perLine would run over the area.
    /// </summary>
    private static AnswerSlotManager Puzzle(SceneObject canvas, GameControllerSP controller, int perLine)
    {
        var answer = SoloUi.Box(canvas, "AnswerArea", top, new Vector2(0, -462), new Vector2(1000, 204));
        var answerGrid = answer.AddComponent<GridLayoutGroup>();
        answerGrid.ColumnCount = perLine;
        answerGrid.CellSize = new Vector2(60, 64);
        answerGrid.Spacing = new Vector2(8, 8);
        answerGrid.ChildAlignment = TextAnchor.MiddleCenter;
        // A quicker wobble than the default, so the next tap is not made on a tilted row.
        answer.AddComponent<ObjectShake>().shake_decay = 0.005f;

        var scrambled = SoloUi.Box(canvas, "ScrambledArea", top, new Vector2(0, -634), new Vector2(1100, 124));
        var scrambleGrid = scrambled.AddComponent<GridLayoutGroup>();
        // Sixteen tiles of 56 with gaps of 8 take 1016 of the 1100 units, and two rows take 120 of
        // the 124, so the area holds 32 tiles.
        scrambleGrid.ColumnCount = 16;
        scrambleGrid.CellSize = new Vector2(56, 56);
        scrambleGrid.Spacing = new Vector2(8, 8);
        scrambleGrid.ChildAlignment = TextAnchor.MiddleCenter;

        var manager = new SceneObject("AnswerSlotManager", canvas).AddComponent<AnswerSlotManager>();
        manager.answerLetter = SoloTemplates.ANSWER_LETTER;
        manager.answerContainer = answer;
        manager.scrambleContainer = scrambled;
        manager.maxLetterPerLine = perLine;
        manager.gameController = controller;
        return manager;
    }

    /// <summary>
    /// Names the object after its clip, which makes the sources easy to tell apart in the scene
    /// tree.
    /// </summary>
    private static SoundSource Sound(SceneObject parent, AudioClip clip)
    {
        var source = new SceneObject(clip.Name, parent).AddComponent<SoundSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Falls back to an empty list, not null, while the card data or its pack collection is
    /// missing, so a caller can loop over the result without a check.
    /// </summary>
    private static IReadOnlyList<HouseVideoDeck> HouseVideoDecks() =>
        CardDataSingleton.CD?.packCollection?.packs.Select(p => new HouseVideoDeck(p.title, p.colorValue)).ToList() ?? [];
}
