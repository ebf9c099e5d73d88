using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Zorblat.Engine.Audio;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Content;
using Zorblat.Game.Platform.Ads;
using Zorblat.Game.Platform.Analytics;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.Solo;

/// <summary>
/// Runs the single-player puzzle: builds the deck from the stored selection, deals cards one at a
/// time against a clock, keeps the streak, and spends and refills skips, clues and extra time.
/// </summary>
public sealed partial class GameControllerSP : Component
{
    public const string SKIPS = "skips";
    public const string CLUES = "clues";
    public const string TIMES = "times";
    public const string STREAK = "streak";

    /// <summary>Stock of each power-up on a fresh install.</summary>
    public const int DEFAULT_POWER_UPS = 3;
    /// <summary>The most of one power-up a player can hold; the badge shows two digits.</summary>
    public const int MAX_POWER_UPS = 99;

    /// <summary>Seconds on the clock of every card after the first, and the seconds one extra time adds.</summary>
    public const float ROUND_SECONDS = 60f;

    /// <summary>The ticking starts when this many seconds are left.</summary>
    public const float COUNTDOWN_SECONDS = 6f;

    private const string TICK_CALL = "tiktok";

    public JsonArray allCards = [];
    public JsonArray filteredCards = [];
    public AnswerSlotManager answerSlotManager = null!;
    public CardSP? mycard;
    public string card = "CardSP";
    public string clue = "";
    public int currentStreak;
    public float timePerRound = ROUND_SECONDS;
    public bool timerIsRunning;
    public Text clockText = null!;
    public Text longestStreakText = null!;
    public Text currentStreakText = null!;
    public Text skipsCountText = null!;
    public Text cluesCountText = null!;
    public Text ETCountText = null!;
    public Text cardCountText = null!;
    public bool clueUsed;
    public string infoPanelPrefab = "InfoPanelSP";
    public Button? adButton;
    public Button? cancelButton;
    public int cardID;
    public string odgovor = "";
    public bool countdownHasStarted;
    public SoundSource? gameOverSound;
    public SoundSource? tiktokSound;
    public SoundSource? powerRefillSound;
    public SoundSource? powerUsedSound;

    /// <summary>The object panels are created under (the screen's canvas).</summary>
    public SceneObject canvas = null!;

    /// <summary>Where on the canvas card views are created; the canvas itself when unset.</summary>
    public SceneObject? cardArea;

    /// <summary>The realtime room service, left when the puzzle starts; null when there is none.</summary>
    public RoomClient? roomService;

    public IRewardedVideoService? adService;
    public IAnalytics? analytics;

    protected override void Start()
    {
        longestStreakText.Content = Streak().ToString(CultureInfo.InvariantCulture);
        currentStreakText.Content = "0";
        UpdatePowerUpCounts();
        if (roomService != null) StartStep(LeaveRoomService(roomService));
        StartStep(DelayStart());
    }

    protected override void Update()
    {
        if (timerIsRunning)
        {
            // Clamped so the clock never reads below zero in the frame the time runs out.
            if (timePerRound > 0) timePerRound = Math.Max(0, timePerRound - Device.Time.DeltaTime);
            else
            {
                timePerRound = 0;
                timerIsRunning = false;
                OnGameOver();
            }
            if (timePerRound <= COUNTDOWN_SECONDS && !countdownHasStarted)
            {
                tiktokSound?.Play();
                CallRepeating(TICK_CALL, 1f, 1f, () => tiktokSound?.Play());
                countdownHasStarted = true;
            }
            if (timePerRound < 1 && countdownHasStarted) CancelCall(TICK_CALL);
        }
        else
        {
            ResetCountDownSound();
        }
        clockText.Content = FormatClock(timePerRound);
    }

    /// <summary>The clock as minutes and seconds, "01:00" for 60 seconds.</summary>
    public static string FormatClock(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", Math.Floor(seconds / 60), Math.Floor(seconds % 60));

    private Engine.Storage.KeyValueStore Store => Device.Store;

    private IEnumerator LeaveRoomService(RoomClient rooms)
    {
        rooms.LeaveLobby();
        rooms.LeaveRoom(becomeInactive: true);
        yield return new Engine.Timing.WaitSeconds(1f);
        rooms.Disconnect();
    }

    private IEnumerator DelayStart()
    {
        yield return null;
        BuildDeck();
        if (allCards.Count > 0) DealAt(PickPosition());
        else Device.Log.Warning("No more cards left");
        timerIsRunning = true;
        ShowCardCount();
    }

    private void BuildDeck()
    {
        var catalogue = CardDataSingleton.CD?.jsonNode;
        if (catalogue == null) Device.Log.Warning("The puzzle started before a catalogue arrived; there are no cards to deal.");
        filteredCards = [];
        foreach (char c in Store.GetString(CardDataSingleton.SELECTED_DECKS_KEY))
        {
            if (!char.IsAsciiDigit(c)) continue;
            foreach (var each in CardCatalogue.CardsOfPack(catalogue, c - '0')) filteredCards.Add(each.DeepClone());
        }
        allCards = (JsonArray)filteredCards.DeepClone();
    }

    /// <summary>Deals the next card with a fresh 60-second clock.</summary>
    public void DealCard()
    {
        timePerRound = ROUND_SECONDS;
        clueUsed = false;
        timerIsRunning = true;
        if (allCards.Count == 0)
        {
            Device.Log.Warning("No more cards left");
            return;
        }
        DealAt(PickPosition());
    }

    // The last card of the list is only ever dealt when it is the only one left.
    private int PickPosition() => Device.Random.Range(0, Math.Max(0, allCards.Count - 1));

    private void DealAt(int position)
    {
        cardID = position;
        odgovor = Field(allCards[position], "answer");
        answerSlotManager.CreateNewRound(odgovor);
        ShowNewCard(cardID);
    }

    /// <summary>Shows the card at <paramref name="position"/> of the remaining cards and takes it out of them.</summary>
    public void ShowNewCard(int position)
    {
        var c = allCards[position];
        clue = Field(c, "hint");
        Device.Log.Info("Card ID " + CardCatalogue.IdText(c?["id"]));
        mycard = Device.Templates.Instantiate(card, cardArea ?? canvas)?.GetComponent<CardSP>();
        if (mycard == null) Device.Log.Error($"The card template '{card}' is missing or has no CardSP.");
        else
        {
            mycard.SetPhrases(Field(c, "zorblat"), Field(c, "answer"), clue, Field(c, "category"));
            var pack = PackAt(CardCatalogue.PackOf(c));
            mycard.SetDeck(pack?.title ?? "", pack?.colorValue ?? Color.White, pack?.sprite);
        }
        allCards.RemoveAt(position);
        ShowCardCount();
    }

    private static string Field(JsonNode? card, string name) =>
        card?[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // The pack list holds pack i at index i.
    private static Pack? PackAt(int? packId) =>
        CardDataSingleton.CD?.packCollection?.packs is { } packs && packId is int i && i >= 0 && i < packs.Count ? packs[i] : null;

    private void ShowCardCount() => cardCountText.Content = allCards.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Clears the table: every tile and slot goes, and the card flies off and is removed two seconds later.</summary>
    public void AnimateAndDestroy()
    {
        answerSlotManager.RemoveAllTiles();
        if (mycard != null)
        {
            mycard.DiscardTheCard();
            StartStep(RemoveLater(mycard.Owner, 2f));
        }
        mycard = null;
    }

    private static IEnumerator RemoveLater(SceneObject o, float seconds)
    {
        yield return new Engine.Timing.WaitSeconds(seconds);
        o.Destroy();
    }

    /// <summary>Stops the final-seconds ticking and lets it start again for the next clock.</summary>
    public void ResetCountDownSound()
    {
        CancelCall(TICK_CALL);
        countdownHasStarted = false;
    }
}
