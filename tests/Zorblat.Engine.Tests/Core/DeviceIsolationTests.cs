/*
 * Runs two headless hosts side by side, each on its own thread, and checks that a component
 * singleton kept in a DeviceSlot and work posted to a device's main thread stay with their own
 * device. Each thread creates its objects, waits for its post to arrive, steps its frames and
 * stores the singleton it sees in its own element of results. The test thread joins both before
 * asserting, so it reads finished values.
 */
using Zorblat.Engine.Core;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.Tests.Core;

public class DeviceIsolationTests
{
    private sealed class Singleton : Component
    {
        private static readonly DeviceSlot<Singleton> slot = new();
        public static Singleton? Instance { get => slot.Value; set => slot.Value = value; }
        public int Frames;
        /// <summary>
        /// The first Awake claims the slot; a later copy finds it taken and destroys its owner.
        /// </summary>
        protected override void Awake() { if (Instance == null) Instance = this; else Owner.Destroy(); }
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void Two_devices_on_their_own_threads_keep_their_own_singletons_and_completions()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var results = new Singleton?[2];
        var threads = new[] { a, b }.Select((host, i) => new Thread(() =>
        {
            using (host.Enter())
            {
                new SceneObject("s").AddComponent<Singleton>();
                new SceneObject("second copy").AddComponent<Singleton>();
            }
            int posted = 0;
            // Work posted from a pool thread must come back to this device's thread.
            int mainThread = Environment.CurrentManagedThreadId;
            int seenOn = -1;
            ThreadPool.QueueUserWorkItem(_ => host.Device.MainThread.Post(() => { posted++; seenOn = Environment.CurrentManagedThreadId; }));
            host.Until(() => posted == 1, TimeSpan.FromSeconds(5));
            // Host 0 steps 10 more frames and host 1 steps 20, which the later comparison of
            // Frames rests on.
            for (int f = 0; f < 10 * (i + 1); f++) host.Step();
            using (host.Enter()) results[i] = Singleton.Instance;
            Assert.Equal(mainThread, seenOn);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.NotNull(results[0]);
        Assert.NotNull(results[1]);
        Assert.NotSame(results[0], results[1]);
        Assert.True(results[1]!.Frames > results[0]!.Frames);
        using (a.Enter()) Assert.Null(a.Device.Scenes.Find("second copy"));
    }
}
