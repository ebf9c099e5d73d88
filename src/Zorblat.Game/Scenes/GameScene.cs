/*
 * Registers the team match under the start scene's index and name, and builds its object tree when
 * the scene is loaded. Build lets the Match builders create the team areas, the controls and the
 * overlays, and each returns a record of the parts that others need. Those parts are then handed
 * to the DragDropManager and the GameController, and the buttons are wired to the controller last.
 * The builders know nothing of the controller, so a new control has to be returned in a record and
 * connected here.
 */
using System.Numerics;
using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;
using Zorblat.Game.Scenes.Match;
using Zorblat.Game.Scenes.Templates;
using Zorblat.Game.TeamGame;
using static Zorblat.Game.Scenes.Start.StartKit;

namespace Zorblat.Game.Scenes;

/// <summary>
/// The team match: team A's area on the left, team B's on the right, the clock and the referee on top, the
/// main pile in the middle with the referee's controls below it; info panels and the game-over panel above.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Taken from StartScene so that the index it loads and the index registered here cannot drift
    /// apart.
    /// </summary>
    public const int BUILD_INDEX = StartScene.TEAM_GAME_INDEX;
    public const string NAME = StartScene.TEAM_GAME_NAME;

    /// <summary>
    /// Sorting orders of the nested canvases, lowest at the back. The gaps leave room for new
    /// layers; the connection panel has the highest value, so a lost connection shows even over the
    /// game-over panel or the team editor.
    /// </summary>
    private const int DRAG_LAYER = 10;
    private const int INFO_LAYER = 20;
    private const int GAME_OVER_LAYER = 30;
    private const int TEAM_EDITOR_LAYER = 35;
    private const int CONNECTION_LAYER = 40;

    /// <summary>Registers the scene and its templates on the device.</summary>
    public static void Register(Device device)
    {
        // Each check tests one name for a whole set of templates, so calling Register again does
        // not register a set twice.
        if (!device.Templates.Has(BoardTemplates.CardName)) BoardTemplates.Register(device.Templates);
        if (!device.Templates.Has(MatchTemplates.INFO_PANEL)) MatchTemplates.Register(device.Templates);
        device.Scenes.Register(BUILD_INDEX, NAME, Build);
    }

    private static void Build()
    {
        // The first root: every card looks the registry up by name, and a lookup walks the roots in order.
        var ddmObject = new SceneObject(DragDropManager.ObjectName);
        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // The image is kept because the controller receives it as backgroundPanel; the shade is a
        // later sibling, so it dims whatever colour the background takes. Neither catches pointer
        // input.
        var background = Fill("Background", canvasObject).AddComponent(new Image { Color = MatchPalette.Ground, RaycastTarget = false });
        Fill("Shade", canvasObject).AddComponent(new Image { Color = MatchPalette.Shade, RaycastTarget = false });

        // The areas are 320 wide, so team A spans -620 to -300 and team B 300 to 620, which leaves
        // the middle 600 units for the clock, the main pile and the buttons.
        var teamA = TeamAreaBuilder.Build(canvasObject, "A", TeamColors.A, -460, -50);
        var teamB = TeamAreaBuilder.Build(canvasObject, "B", TeamColors.B, 460, -50);
        var hud = MatchHudBuilder.Build(canvasObject);

        var dragLayer = Fill("DragLayer", canvasObject);
        var dragCanvas = dragLayer.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = DRAG_LAYER });
        var infoLayer = Fill("InfoMessages", canvasObject);
        infoLayer.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = INFO_LAYER });
        var gameOver = GameOverBuilder.Build(canvasObject, GAME_OVER_LAYER);
        var editor = TeamEditorBuilder.Build(canvasObject, TEAM_EDITOR_LAYER);
        var connection = ConnectionPanelBuilder.Build(canvasObject, CONNECTION_LAYER);

        // The object was created first to keep its place among the roots, but the component has to
        // wait until here, since its settings refer to both canvases and both piles.
        ddmObject.AddComponent(new DragDropManager
        {
            FirstCanvas = canvas, SecondCanvas = dragCanvas, AllPanels = [teamA.Pile, teamB.Pile], DraggingModes = DragModes.DoNotChange,
        });
        ddmObject.AddComponent<AIManager>();
        new SceneObject("MoveObject", canvasObject).AddComponent<MoveObject>();
        new SceneObject("GameSetup", canvasObject).AddComponent<GameSetupController>();

        // Passing a filled instance means the references are set before the component joins the
        // object. The MatchTemplates values are template names, while the rest are live objects of
        // this scene.
        var controller = new SceneObject("GameController", canvasObject).AddComponent(new GameController
        {
            endTurnButton = hud.EndTurn, clockText = hud.Clock, clueButton = hud.Clue, skipButton = hud.Skip, pauseButtonText = hud.PauseLabel,
            flipButton = hud.Flip, card = MatchTemplates.MATCH_CARD, currentJudge = hud.Judge, currentTeamGuessing = hud.Guessing,
            infoPanel = MatchTemplates.INFO_PANEL, infoMessageCanvas = infoLayer, gameOverPanel = gameOver.Panel, gameOverPanelTitle = gameOver.Title,
            gameOverPanelText = gameOver.Text, gameOverScoreText = gameOver.Score, gameOverCountdown = gameOver.Countdown,
            team1Frame = teamA.Frame, team2Frame = teamB.Frame, allCardCount = hud.CardsLeft, playerNameObject = MatchTemplates.PLAYER_NAME,
            backgroundPanel = background, TeamAStatus = teamA.Status, TeamBStatus = teamB.Status,
            teamEditPanel = editor.Panel, dragableNameTemplate = MatchTemplates.DRAGABLE_NAME, connectionPanel = connection.Panel,
        });

        // Wiring needs both the buttons and the controller, so it comes after both. The Leave
        // button of the table and that of the game-over panel share one handler and must behave
        // alike.
        hud.EndTurn.OnClick.AddSceneListener(controller.NextJudge);
        hud.Skip.OnClick.AddSceneListener(controller.SkipButton);
        hud.Clue.OnClick.AddSceneListener(controller.ClueButton);
        hud.Flip.OnClick.AddSceneListener(controller.FlipTheCard);
        hud.Pause.OnClick.AddSceneListener(controller.PauseTimer);
        hud.Reset.OnClick.AddSceneListener(controller.ResetTimer);
        gameOver.Replay.OnClick.AddSceneListener(controller.ReplayTheGameButton);
        gameOver.Leave.OnClick.AddSceneListener(controller.LeaveMatchButton);
        hud.Leave.OnClick.AddSceneListener(controller.LeaveMatchButton);
        hud.EditTeams.OnClick.AddSceneListener(controller.ChangeTheTeam);
        editor.Save.OnClick.AddSceneListener(controller.SaveNewTeams);
        editor.Cancel.OnClick.AddSceneListener(controller.CloseTeamEditor);
        connection.Rejoin.OnClick.AddSceneListener(controller.RejoinButton);
        connection.Back.OnClick.AddSceneListener(controller.BackToStartButton);
        // Ending a turn and flipping start out disabled; the controller holds both buttons and can
        // therefore change this state.
        hud.EndTurn.Interactable = false;
        hud.Flip.Interactable = false;
    }
}
