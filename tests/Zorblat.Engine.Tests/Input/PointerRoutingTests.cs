/*
 * Feeds pointer input to a headless host and checks which scene objects receive which handler
 * calls, and in what order. Box builds hit targets that carry a Probe, and the probes of a test
 * write to one shared list, so the asserts compare the order across objects as well as within one.
 * Scene changes are made inside host.Enter(). Input queued through host.Input is routed when
 * host.Step() runs a frame, while host.Click needs no Step from the test.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Tests.Input;

public class PointerRoutingTests
{
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Log = [];
        public string Label = "";
        public void OnPointerDown(PointerEvent e) => Log.Add($"{Label}.down");
        public void OnPointerUp(PointerEvent e) => Log.Add($"{Label}.up");
        public void OnPointerClick(PointerEvent e) => Log.Add($"{Label}.click");
        public void OnBeginDrag(PointerEvent e) => Log.Add($"{Label}.begin");
        /// <summary>
        /// Logs a run of drag calls once: a call is dropped while the last entry is already this
        /// label's drag, so expected lists don't depend on how many frames the drag lasted.
        /// </summary>
        public void OnDrag(PointerEvent e) { if (Log.Count == 0 || Log[^1] != $"{Label}.drag") Log.Add($"{Label}.drag"); }
        public void OnEndDrag(PointerEvent e) => Log.Add($"{Label}.end");
        public void OnDrop(PointerEvent e) => Log.Add($"{Label}.drop");
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 center, Vector2 size, List<string> log)
    {
        var o = new SceneObject(name, parent);
        // Anchoring to the parent's bottom-left corner lets the tests give centres in the same
        // coordinates as the pointer.
        o.Transform.AnchorMin = o.Transform.AnchorMax = Vector2.Zero;
        o.Transform.AnchoredPosition = center;
        o.Transform.SizeDelta = size;
        o.AddComponent<Image>();
        o.AddComponent(new Probe { Label = name, Log = log });
        return o;
    }

    [Fact]
    public void Click_goes_to_the_topmost_target_and_a_non_blocking_group_lets_it_through()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneObject top;
        using (host.Enter())
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            Box(canvas, "under", new Vector2(200, 200), new Vector2(200, 200), log);
            // Under spans 100 to 300 on both axes and over spans 150 to 350, so (260, 260) lies in
            // both and (600, 600) in neither. Over is created second and so lies on top.
            top = Box(canvas, "over", new Vector2(250, 250), new Vector2(200, 200), log);
        }
        host.Click(new Vector2(260, 260));
        Assert.Equal(["over.down", "over.up", "over.click"], log);

        log.Clear();
        // With BlocksRaycasts off, the group takes over out of hit testing although it is still on
        // top, so the same click reaches under.
        using (host.Enter()) top.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Click(new Vector2(260, 260));
        Assert.Equal(["under.down", "under.up", "under.click"], log);

        log.Clear();
        host.Click(new Vector2(600, 600)); // nothing there
        Assert.Empty(log);
    }

    [Fact]
    public void Events_bubble_to_the_first_parent_with_a_handler()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        using (host.Enter())
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var parent = Box(canvas, "parent", new Vector2(300, 300), new Vector2(300, 300), log);
            // The child has an Image but no Probe, so a click that hits it can be logged only if
            // routing climbs to the parent.
            var child = new SceneObject("child", parent);
            child.Transform.SizeDelta = new Vector2(50, 50);
            child.AddComponent<Image>(); // a target without handlers
        }
        host.Click(new Vector2(300, 300));
        Assert.Equal(["parent.down", "parent.up", "parent.click"], log);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_the_drop_arrives_before_the_end_of_drag()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneObject dragged;
        using (host.Enter())
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            // The target spans x 500 to 700, so the release at (600, 300) falls on it. The probes
            // don't move their objects, so the card stays at x 150 to 250 and never covers the
            // target.
            Box(canvas, "target", new Vector2(600, 300), new Vector2(200, 200), log);
            dragged = Box(canvas, "card", new Vector2(200, 300), new Vector2(100, 100), log);
        }
        host.Input.MovePointer(new Vector2(200, 300));
        host.Step();
        host.Input.PressPointer(new Vector2(200, 300));
        host.Step();
        host.Input.MovePointer(new Vector2(203, 300));
        host.Step();
        Assert.DoesNotContain("card.begin", log); // 3 px is below the threshold
        // Now 200 px from the press, well past the threshold, so the drag begins.
        host.Input.MovePointer(new Vector2(400, 300));
        host.Step();
        host.Input.MovePointer(new Vector2(600, 300));
        host.Step();
        host.Input.ReleasePointer(new Vector2(600, 300));
        host.Step();
        // There is no card.click, because the press turned into a drag. The drop comes between up
        // and end, so a drop target acts while the drag is still open.
        Assert.Equal(["card.down", "card.begin", "card.drag", "card.up", "target.drop", "card.end"], log);
    }

    [Fact]
    public void A_release_and_a_new_press_between_two_frames_are_routed_in_that_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        using (host.Enter())
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            Box(canvas, "b", new Vector2(200, 200), new Vector2(100, 100), log);
        }
        var p = new Vector2(200, 200);
        host.Input.MovePointer(p);
        host.Step();
        host.Input.PressPointer(p);
        host.Step();
        // A quick second tap: the first release and the second press land before the same frame.
        host.Input.ReleasePointer(p);
        host.Input.PressPointer(p);
        // This frame routes the release, giving up and click, and leaves the second press queued.
        // Merging the two would lose a tap.
        host.Step();
        Assert.Equal(["b.down", "b.up", "b.click"], log);
        host.Step(); // the new press is routed in the next frame
        Assert.Equal(["b.down", "b.up", "b.click", "b.down"], log);
        host.Input.ReleasePointer(p);
        host.Step();
        Assert.Equal(["b.down", "b.up", "b.click", "b.down", "b.up", "b.click"], log);
    }
}
