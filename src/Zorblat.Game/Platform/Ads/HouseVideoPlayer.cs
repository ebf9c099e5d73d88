/*
 * Plays a timed full-screen reel of deck tiles and tells one listener how it ended. Open builds
 * the object tree, and from then on Update adds up frame time and Animate derives the whole
 * picture from that single clock. Reaching the duration, the close button and an exception all go
 * through Finish, while removal from outside goes through OnDestroy. Both share the IsFinished
 * flag, so one run reports one outcome. HouseVideoService calls Open and reads the same flag to
 * refuse a second video while one is running.
 */
using System.Numerics;
using Zorblat.Engine.Input;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform.Ads;

/// <summary>
/// The house video on screen: a full-screen panel where the decks pop in one by one, a progress
/// bar and a close button. Reports completed at the end, skipped when closed early, and unknown when
/// it breaks or is removed by anything else.
/// </summary>
public sealed class HouseVideoPlayer : Component, IPointerClickHandler
{
    /// <summary>Drawing order of the video's canvas: above every panel of the game.</summary>
    public const int SORTING_ORDER = 500;

    private static readonly Color backdropColor = Color.FromBytes(24, 22, 48);
    private static readonly Color accent = Color.FromBytes(253, 203, 110);

    /// <summary>
    /// Tiles in deck order; the index decides when Animate starts each one. Filled once by Build.
    /// </summary>
    private readonly List<RectTransform> deckTiles = [];
    private IRewardedVideoListener listener = null!;
    private Image progress = null!;
    private Text countdown = null!;
    private RectTransform headline = null!;
    /// <summary>
    /// Seconds played so far, summed from frame times in Update.
    /// </summary>
    private float elapsed;

    public string Placement { get; private set; } = "";
    public float DurationSeconds { get; private set; }
    public bool IsFinished { get; private set; }

    /// <summary>The close button, to end the video early.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>Builds the panel as a root of the current scene and starts playing.</summary>
    public static HouseVideoPlayer Open(string placement, IReadOnlyList<HouseVideoDeck> decks, float durationSeconds, bool testMode,
        IRewardedVideoListener listener)
    {
        var root = new SceneObject("HouseVideo");
        // The root stays inactive until the listener, the duration and the widgets are set,
        // because Start and Update use them without null checks. Activating it must remain the
        // last step.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        var player = root.AddComponent<HouseVideoPlayer>();
        player.Placement = placement;
        // The floor keeps the divisor in Animate above zero: a requested length of 0 or -3 plays
        // for 0.1 seconds.
        player.DurationSeconds = Math.Max(0.1f, durationSeconds);
        player.listener = listener;
        player.Build(decks, testMode);
        root.SetActive(true);
        return player;
    }

    /// <summary>Ends the video now as skipped (the close button).</summary>
    public void Close() => Finish(VideoOutcome.Skipped);

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsFinished) listener.OnVideoClicked(Placement);
    }

    protected override void Start() => listener.OnVideoStarted(Placement);

    protected override void Update()
    {
        if (IsFinished) return;
        try
        {
            elapsed += Device.Time.DeltaTime;
            // Animating before the end check lets the last frame show the full bar and the earned
            // text.
            Animate();
            if (elapsed >= DurationSeconds) Finish(VideoOutcome.Completed);
        }
        catch (Exception e)
        {
            Device.Log.Error($"The house video broke: {e}");
            // If the exception came from the listener inside Finish, the flag is already set and
            // this call does nothing, so no second outcome follows.
            Finish(VideoOutcome.Unknown);
        }
    }

    protected override void OnDestroy()
    {
        if (IsFinished) return;
        // Setting the flag here also turns a later Close into a no-op.
        IsFinished = true;
        listener.OnVideoFinished(Placement, VideoOutcome.Unknown);
    }

    private void Finish(VideoOutcome outcome)
    {
        if (IsFinished) return;
        // Must be set before Destroy: OnDestroy would otherwise take this for a removal from
        // outside and report Unknown on top of the real outcome.
        IsFinished = true;
        Owner.Destroy();
        listener.OnVideoFinished(Placement, outcome);
    }

    private void Animate()
    {
        float t = Math.Min(1f, elapsed / DurationSeconds);
        progress.FillAmount = t;
        // Rounds up, so the text reaches zero only at the very end: with 5 seconds in total and
        // 3.2 played, 1.8 remain and it reads 2.
        int left = (int)Math.Ceiling(DurationSeconds - elapsed);
        countdown.Content = left > 0 ? $"Reward in {left}s" : "Reward earned!";
        float pulse = 1f + 0.04f * MathF.Sin(elapsed * 5f);
        headline.LocalScale = new Vector3(pulse, pulse, 1);
        // Spreads the tile starts over the first half of the video. With 5 seconds and 10 tiles
        // the step is 0.25, so the last tile starts at 2.25 and has fully popped at 2.6. The lower
        // bound of 1 covers an empty deck list.
        float step = DurationSeconds * 0.5f / Math.Max(1, deckTiles.Count);
        for (int i = 0; i < deckTiles.Count; i++)
        {
            // Progress of this tile's 0.35-second pop: 0 before its turn, 1 once it is done.
            float u = Math.Clamp((elapsed - i * step) / 0.35f, 0f, 1f);
            // After the pop a tile sways by 3 percent; adding the index shifts the phase so that
            // neighbours do not move in step.
            float pop = u < 1f ? EaseOutBack(u) : 1f + 0.03f * MathF.Sin(elapsed * 4f + i);
            deckTiles[i].LocalScale = new Vector3(pop, pop, 1);
        }
    }

    /// <summary>
    /// Cubic ease that overshoots before settling: 0 gives 0, about 0.58 gives the peak of roughly
    /// 1.1, and 1 gives exactly 1.
    /// </summary>
    private static float EaseOutBack(float u)
    {
        const float c = 1.7f;
        float v = u - 1f;
        return 1f + (c + 1f) * v * v * v + c * v * v;
    }

    private void Build(IReadOnlyList<HouseVideoDeck> decks, bool testMode)
    {
        var backdrop = new SceneObject("Backdrop", Owner);
        backdrop.Transform.Stretch();
        backdrop.AddComponent<Image>().Color = backdropColor;

        var title = Label(Owner, "Headline", "Zorblat", 84, accent, new Vector2(0, -110), new Vector2(900, 110));
        title.Bold = true;
        headline = title.Transform;
        Label(Owner, "Tagline", "Say it out loud. Hear the real phrase. Beat the clock.", 30, Color.White, new Vector2(0, -190), new Vector2(1100, 50));

        var grid = new SceneObject("Decks", Owner);
        grid.Transform.AnchorMin = grid.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        grid.Transform.SizeDelta = new Vector2(1100, 220);
        grid.Transform.AnchoredPosition = new Vector2(0, -20);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.ColumnCount = 5;
        layout.CellSize = new Vector2(196, 92);
        layout.Spacing = new Vector2(18, 18);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Ten tiles fill two rows of five, 1052 by 202 with spacing, which fits the 1100 by 220
        // grid; a third row would need 312 in height. Further decks are left out.
        foreach (var deck in decks.Take(10))
        {
            var tile = new SceneObject("Deck", grid);
            var image = tile.AddComponent<Image>();
            image.Color = deck.Color;
            image.CornerRadius = 18;
            image.RaycastTarget = false;
            var text = new SceneObject("Title", tile);
            text.Transform.Stretch(10, 6, 10, 6);
            var label = text.AddComponent<Text>();
            label.Content = deck.Title;
            label.FontSize = 24;
            label.Bold = true;
            label.MinAutoSizeScale = 0.6f;
            // Starts invisible at zero scale; Animate enlarges it when its turn comes.
            tile.Transform.LocalScale = new Vector3(0, 0, 1);
            deckTiles.Add(tile.Transform);
        }

        Label(Owner, "Pitch", "Ten decks of sound-alike phrases. Play alone or with up to 12 friends.", 26,
            new Color(1, 1, 1, 0.8f), new Vector2(0, -560), new Vector2(1100, 44));
        // Left empty here because Animate writes the text on each update.
        countdown = Label(Owner, "Countdown", "", 26, accent, new Vector2(-470, -46), new Vector2(260, 40));
        countdown.Alignment = TextAnchor.MiddleLeft;
        if (testMode) Label(Owner, "TestBadge", "TEST VIDEO", 20, new Color(1, 1, 1, 0.6f), new Vector2(0, -36), new Vector2(240, 30));

        var track = new SceneObject("ProgressTrack", Owner);
        track.Transform.AnchorMin = new Vector2(0.5f, 0);
        track.Transform.AnchorMax = new Vector2(0.5f, 0);
        track.Transform.SizeDelta = new Vector2(1100, 14);
        track.Transform.AnchoredPosition = new Vector2(0, 60);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new Color(1, 1, 1, 0.18f);
        trackImage.CornerRadius = 7;
        trackImage.RaycastTarget = false;
        var bar = new SceneObject("Progress", track);
        // The bar covers the whole track, and only FillAmount, from 0 to 1, decides how much of it
        // is drawn.
        bar.Transform.Stretch();
        progress = bar.AddComponent<Image>();
        progress.Color = accent;
        progress.CornerRadius = 7;
        progress.FillAmount = 0;
        progress.RaycastTarget = false;

        var close = new SceneObject("Close", Owner);
        close.Transform.AnchorMin = close.Transform.AnchorMax = new Vector2(1, 1);
        close.Transform.SizeDelta = new Vector2(120, 52);
        close.Transform.AnchoredPosition = new Vector2(-84, -46);
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = new Color(1, 1, 1, 0.16f);
        closeImage.CornerRadius = 26;
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddSceneListener(Close);
        var closeLabel = new SceneObject("Label", close);
        closeLabel.Transform.Stretch();
        var closeText = closeLabel.AddComponent<Text>();
        closeText.Content = "Close";
        closeText.FontSize = 24;
        closeText.Bold = true;
    }

    /// <summary>
    /// Anchors the text to the top centre of its parent, so x is measured from the middle and a
    /// negative y moves it down. Both anchors are the same point, which makes the box its actual
    /// size.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string content, float size, Color color, Vector2 fromTop, Vector2 box)
    {
        var o = new SceneObject(name, parent);
        o.Transform.AnchorMin = o.Transform.AnchorMax = new Vector2(0.5f, 1);
        o.Transform.SizeDelta = box;
        o.Transform.AnchoredPosition = fromTop;
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
