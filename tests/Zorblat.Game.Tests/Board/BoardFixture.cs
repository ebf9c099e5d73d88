/*
 * Provides the shared board on which the card and drag tests run, with helpers to place panels and
 * pieces and to count events. A test builds the fixture, adds panels and pieces, calls Start once
 * so that the registry picks up what already lies on its panels, and then drives the pointer
 * through Host. Scene objects are created inside Host.Enter(), which the helpers do for
 * themselves. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Layout;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Board;

namespace Zorblat.Game.Tests.Board;

/// <summary>A headless 1280x720 board: a resting canvas, a dragging layer above it, the registry and its panels and pieces.</summary>
internal sealed class BoardFixture : IDisposable
{
    public static readonly Vector2 PieceSize = new(100, 140);

    public BoardFixture(string? dataDirectory = null, bool saveStates = false)
    {
        Host = new HeadlessHost(dataDirectory);
        using (Host.Enter())
        {
            Root = new SceneObject("BoardCanvas");
            Rest = Root.AddComponent<Canvas>();
            var layer = new SceneObject("DragLayer", Root);
            layer.Transform.Stretch();
            // Lifted pieces are reparented to this canvas. Its own sorting order of 10 keeps them
            // above the resting canvas although it is a child of that canvas.
            Drag = layer.AddComponent<Canvas>();
            Drag.OverrideSorting = true;
            Drag.SortingOrder = 10;
            var ddmObject = new SceneObject(DragDropManager.ObjectName);
            DDM = ddmObject.AddComponent<DragDropManager>();
            AI = ddmObject.AddComponent<AIManager>();
            DDM.FirstCanvas = Rest;
            DDM.SecondCanvas = Drag;
            DDM.SaveStates = saveStates;
            // Lays out the canvases before Panel and Piece assign positions beneath them.
            LayoutPass.Run(Host.Device);
        }
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public Canvas Rest { get; }
    public Canvas Drag { get; }
    public DragDropManager DDM { get; }
    public AIManager AI { get; }

    /// <summary>
    /// The order of calls matters: a panel's index in AllPanels is also its index in the registry's
    /// IdManager, which tests compare as a whole list. The default 160x200 leaves a margin around a
    /// 100x140 piece.
    /// </summary>
    public PanelSettings Panel(string id, Vector2 center, ObjectReplace replacement = ObjectReplace.Allowed, Vector2? size = null)
    {
        using var _ = Host.Enter();
        var o = new SceneObject("Panel " + id, Root);
        o.Transform.SizeDelta = size ?? new Vector2(160, 200);
        o.Transform.Position = new Vector3(center, 0);
        o.AddComponent<Image>();
        var panel = o.AddComponent<PanelSettings>();
        panel.Id = id;
        panel.ObjectReplacement = replacement;
        DDM.AllPanels.Add(panel);
        // Panels stay under the pieces.
        o.Transform.SetAsFirstSibling();
        return panel;
    }

    /// <summary>
    /// Call this before Start if the piece should count as lying on a panel from the beginning.
    /// </summary>
    public ObjectSettings Piece(string id, Vector2 at)
    {
        using var _ = Host.Enter();
        var o = new SceneObject("Piece " + id, Root);
        o.Transform.SizeDelta = PieceSize;
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<Image>();
        var settings = o.AddComponent<ObjectSettings>();
        settings.Id = id;
        o.AddComponent<ObjectEvents>();
        DDM.AllObjects.Add(settings);
        return settings;
    }

    /// <summary>Runs the first frame: every component starts and the registry registers what lies on its panels.</summary>
    public void Start() => Host.Step();

    public static Vector2 At(PanelSettings p) => XY(p.Transform.Position);

    public static Vector2 At(ObjectSettings o) => XY(o.Transform.Position);

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts how often an event was raised.</summary>
internal sealed class Counter
{
    /// <summary>
    /// Listens from construction on, so create the counter before the action under test.
    /// </summary>
    public Counter(UiEvent e) => e.AddListener(() => Count++);

    public int Count { get; private set; }
}
