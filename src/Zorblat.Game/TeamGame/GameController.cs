using System.Text.Json.Nodes;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Platform.Rooms;
using Zorblat.Rooms.Client;

namespace Zorblat.Game.TeamGame;

/// <summary>
/// The team match on this device: roles and turns (GameController.Roles.cs), the messages devices exchange
/// (.Messages.cs), dealing and piles (.Dealing.cs), the round clock and game over (.Clock.cs) and the name
/// tokens (.Players.cs). Every decision all devices share is made on one device and applied on all when the
/// room service delivers it.
/// </summary>
public sealed partial class GameController : Component, IImmediateGui
{
    private static readonly DeviceSlot<GameController> slot = new();

    /// <summary>The controller of the running match on this device, or null.</summary>
    public static GameController? GC { get => slot.Value; private set => slot.Value = value; }

    public static readonly string NextTurnPropKeyTeamA = "TurnA";
    public static readonly string NextTurnPropKeyTeamB = "TurnB";

    /// <summary>View id of the match object, a room object every device has from the scene.</summary>
    public const int MATCH_VIEW_ID = 1;

    /// <summary>Length of a round, the clock's reset value and the game-over countdown, in seconds.</summary>
    public const float ROUND_SECONDS = 60f;

    /// <summary>Seconds from game over to the automatic exit.</summary>
    public const float EXIT_DELAY_SECONDS = 60f;

    /// <summary>Cards in a team pile that end the game.</summary>
    public const int WINNING_PILE = 15;

    public NetworkView? PV;
    public Button? endTurnButton;
    public Text? clockText;
    public float timeRemaining = ROUND_SECONDS;
    public bool timerIsRunning;
    public Button? clueButton;
    public Button? skipButton;
    public Text? pauseButtonText;
    public Button? flipButton;
    public JsonArray allCards = [];
    public JsonArray filteredCards = [];
    /// <summary>Template name of the card view copied for each dealt card.</summary>
    public string card = "Card";
    public SceneObject? ddmanagerGO;
    public DragDropManager? ddmanager;
    public Text? currentJudge;
    public Text? currentTeamGuessing;
    public int currentJudgeActorID;
    public bool skipUsed;
    public bool clueUsed;
    public string lastClue = "";
    public string lastAnswer = "";
    public const string MAIN_PILE_NAME = "ShowPile";
    /// <summary>Template name of the info panel copied for every message.</summary>
    public string infoPanel = "InfoPanel";
    public SceneObject? infoMessageCanvas;
    public SceneObject? gameOverPanel;
    public Text? gameOverPanelTitle;
    public Text? gameOverPanelText;
    public Outline? team1Frame;
    public Outline? team2Frame;
    public Text? allCardCount;
    public Card? mycard;
    /// <summary>Template name of a player's name token.</summary>
    public string playerNameObject = "PlayerName";
    public Team? currentTeamNameJudging;
    public Color translatorFrameColor = new(1, 1, 1, 1);
    public Color judgeFrameColor = new(0.99215686f, 0.79607844f, 0.43137255f, 1);
    public List<int> allRemovedCardIDs = [];
    public readonly byte DisplayCardOnMainPileEvent = 0;
    public readonly byte AnimateCardToTheTeamPileEvent = 1;
    public readonly byte SkipCardEvent = 2;
    public readonly byte RemoveCardEvent = 3;
    public SceneObject? teamEditPanel;
    public string dragableNameTemplate = "DragableName";
    public Image? backgroundPanel;
    public Text? TeamAStatus;
    public Text? TeamBStatus;
    public int lastIndPTeamA;
    public int lastIndPTeamB;
    public Player? currentOwner;
    public bool isPaused;
    public bool changingColor;

    /// <summary>The final score line of the game-over panel.</summary>
    public Text? gameOverScoreText;

    /// <summary>The game-over panel's line that counts down to the automatic exit.</summary>
    public Text? gameOverCountdown;

    /// <summary>The device's room connection.</summary>
    public RoomClient Client => client ??= RoomService.Current.Client;

    private RoomClient? client;
    private bool setUp;

    protected override void OnEnable()
    {
        if (GC == null || GC.IsDestroyed || GC == this) GC = this;
        else
        {
            Device.Log.Warning("A second GameController destroys itself: a match has one controller.");
            Destroy();
            return;
        }
        Attach();
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        if (GC == this) GC = null;
        if (Card.OwnsMatchObject == OwnsMatchObject) Card.OwnsMatchObject = null;
    }

    /// <summary>
    /// The room's reports wait until the scene has started: a report handled before the board's first
    /// frame would find piles that are not registered yet.
    /// </summary>
    protected override void OnSceneLoaded(string sceneName, int buildIndex)
    {
        if (!setUp) Client.IsMessageQueueRunning = false;
    }

    protected override void Start()
    {
        SetUpMatch();
        Client.IsMessageQueueRunning = true;
    }

    protected override void Update() => TickClock();

    /// <summary>The "GamePaused" label while the application is in the background.</summary>
    public void OnGui(ImmediateGui gui)
    {
        if (isPaused) gui.Label(new RectF(100, 50, 50, 30), "GamePaused");
    }

    private Player? LocalPlayer => Client.LocalPlayer;

    private bool IsLocal(Player? p) => p != null && LocalPlayer is { } me && p.ActorNumber == me.ActorNumber;

    private bool LocalIsOwner => IsLocal(currentOwner);

    private bool OwnsMatchObject() => PV != null && LocalPlayer is { } me && PV.OwnerActorNumber == me.ActorNumber;
}
