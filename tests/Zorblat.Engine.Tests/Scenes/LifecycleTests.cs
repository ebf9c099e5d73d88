/*
 * Pins down the order in which components, steps, timed calls and scene loads run within a frame.
 * Recorder writes its lifecycle callbacks to a list, and the tests drive time by hand with Step or
 * Advance, then compare the list. Scene changes happen inside host.Enter(). Destroy and LoadScene
 * only request a change that the end of the next Step carries out, whereas LoadSceneNow acts
 * before it returns.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using System.Collections;

namespace Zorblat.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so all recorders share it. A test that asserts on the calls assigns its own list
        /// before it creates any recorder.
        /// </summary>
        public static List<string> Calls = [];
        public string Label = "";
        protected override void Awake() => Calls.Add($"{Label}.Awake");
        protected override void OnEnable() => Calls.Add($"{Label}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Label}.Start");
        protected internal override void Update() => Calls.Add($"{Label}.Update");
        protected override void OnDisable() => Calls.Add($"{Label}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    [Fact]
    public void Two_components_follow_created_enabled_started_updated_then_scene_load_disables_and_destroys()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Recorder.Calls = calls;
        host.Device.Scenes.Register(0, "First", () =>
        {
            var o = new SceneObject("o");
            var a = new Recorder { Label = "a" };
            var b = new Recorder { Label = "b" };
            o.AddComponent(a);
            o.AddComponent(b);
        });
        host.Device.Scenes.Register(1, "Second", () => new SceneObject("p").AddComponent(new Recorder { Label = "c" }));
        using (host.Enter()) host.Device.Scenes.LoadSceneNow(0);
        // Awake and OnEnable run as each component is added, so a finishes both before b begins.
        // Start waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], calls);
        calls.Clear();
        host.Step();
        // All Start calls come before the first Update, so an Update can rely on every component
        // of the scene having started.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update"], calls);
        calls.Clear();
        using (host.Enter()) host.Device.Scenes.LoadScene(1);
        Assert.Empty(calls); // the load waits for the end of the frame
        host.Step();
        // The old scene gets one more full Update before it is torn down, component by component,
        // and the new one is built in the same Step. c.Start is missing because it belongs to the
        // next frame.
        Assert.Equal(["a.Update", "b.Update", "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy", "c.Awake", "c.OnEnable"], calls);
        Assert.Equal("Second", host.Device.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_stops_owned_steps()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Recorder.Calls = calls;
        SceneObject o;
        Recorder r;
        int stepRuns = 0;
        // Never ends by itself and counts each resume, so a steady count proves that the destroy
        // stopped it.
        IEnumerator Routine() { while (true) { stepRuns++; yield return null; } }
        using (host.Enter())
        {
            o = new SceneObject("o");
            r = o.AddComponent(new Recorder { Label = "r" });
            r.StartStep(Routine());
        }
        host.Step();
        using (host.Enter()) o.Destroy();
        Assert.False(o.IsDestroyed);
        host.Step();
        Assert.True(o.IsDestroyed);
        // Read after the frame that destroyed the object, since the step may still have run in
        // that frame.
        int runs = stepRuns;
        host.Step();
        Assert.Equal(runs, stepRuns);
        Assert.Contains("r.OnDestroy", calls);
    }

    [Fact]
    public void Steps_wait_seconds_and_for_other_steps_and_timed_calls_repeat_until_cancelled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder r;
        using (host.Enter()) r = new SceneObject("o").AddComponent(new Recorder());
        IEnumerator Inner() { yield return new WaitSeconds(1f); log.Add("inner"); }
        // Yielding the handle from StartStep suspends Outer until Inner has finished.
        IEnumerator Outer() { log.Add("outer start"); yield return r.StartStep(Inner()); log.Add("outer end"); }
        using (host.Enter())
        {
            r.StartStep(Outer());
            r.CallRepeating("tick", 0.5f, 0.5f, () => log.Add("tick"));
        }
        host.Advance(0.9f, 0.1f);
        // The tick is first due at 0.5 and next at 1.0, and Inner wakes at 1.0, so one tick is all
        // that 0.9 seconds yields.
        Assert.Equal(["outer start", "tick"], log);
        host.Advance(0.3f, 0.1f);
        // At t = 1 both are due: timed calls run before steps within a frame.
        Assert.Equal(["outer start", "tick", "tick", "inner", "outer end"], log);
        using (host.Enter()) r.CancelCall("tick");
        // Without the cancel, this second would add ticks at about 1.5 and 2.0.
        host.Advance(1f, 0.1f);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void A_step_waiting_for_a_step_of_a_destroyed_component_goes_on()
    {
        using var host = new HeadlessHost();
        DelayedStep inner;
        SceneObject other;
        bool resumed = false;
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Waiter(DelayedStep s) { yield return s; resumed = true; }
        using (host.Enter())
        {
            other = new SceneObject("other");
            // Forever cannot complete, so destroying its owner is the one thing that can mark it
            // done and release the waiter.
            inner = other.AddComponent(new Recorder()).StartStep(Forever());
            new SceneObject("waiter").AddComponent(new Recorder()).StartStep(Waiter(inner));
        }
        host.Step();
        using (host.Enter()) other.Destroy();
        host.Step();
        Assert.True(inner.IsDone);
        // The destroy came at the end of the previous frame, so the waiter may need this further
        // frame to resume.
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_already_fits_the_window_when_drawn()
    {
        using var host = new HeadlessHost(screen: new Vector2(1920, 1080));
        SceneObject? panel = null;
        host.Device.Scenes.Register(0, "First", () => { });
        host.Device.Scenes.Register(1, "Second", () =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Zorblat.Engine.UI.Canvas>();
            panel = new SceneObject("panel", canvas);
            panel.Transform.Stretch(10, 10, 10, 10);
        });
        using (host.Enter()) host.Device.Scenes.LoadSceneNow(0);
        // The load is deferred, so Second is built at the end of the Step below, when that frame's
        // regular work is over.
        using (host.Enter()) host.Device.Scenes.LoadScene(1);
        host.Step();
        // The window draws right after this frame, before any further layout pass.
        using (host.Enter())
        {
            var bounds = panel!.Transform.WorldBounds;
            // The scale is 1.5, so the insets of 10 units on two sides take 30 px: 1920 becomes
            // 1890, and the height of 1080 becomes 1050.
            Assert.Equal(1920 - 2 * 10 * 1.5f, bounds.Width, 2);
            Assert.Equal(1080 - 2 * 10 * 1.5f, bounds.Height, 2);
        }
    }
}
