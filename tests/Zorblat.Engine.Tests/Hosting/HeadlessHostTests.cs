using Zorblat.Engine.Hosting;

namespace Zorblat.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void A_stalled_frame_does_not_spend_the_wait_and_what_arrived_meanwhile_is_pumped()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        bool arrived = false, seen = false;
        host.Device.MainThread.AddPump(() =>
        {
            frames++;
            if (arrived) seen = true;
            if (frames != 1) return;
            // The first frame stalls past the whole time-out; the answer it waited for comes during the stall.
            var answer = new Thread(() => { Thread.Sleep(200); arrived = true; });
            answer.Start();
            Thread.Sleep(1500);
        });

        Assert.True(host.Until(() => seen, TimeSpan.FromSeconds(1)));
        Assert.False(host.Until(() => false, TimeSpan.FromMilliseconds(300)));
    }
}
