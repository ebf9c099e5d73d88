/*
 * Drives a ToastController frame by frame and samples colours and lifetime to pin down its fade.
 * Build makes a controller and an inactive element with an image and a child label. Each test then
 * calls showToast inside the fixture and advances the host in steps of Dt, so timings are frame
 * counts times 0.05 s. The last test covers the static show reference, which depends on the order
 * in which controllers start and are destroyed.
 */
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Tests.Feedback;

public class ToastControllerTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// Both colours start with an alpha below 1 (0.9 and 0.8). The fade peaks at 1, so a toast that
    /// stopped at its peak could not pass for one whose colours were restored.
    /// </summary>
    private static (ToastController Controller, SceneObject Element, Image Image, Text Label) Build(FeedbackFixture f) => f.Get(() =>
    {
        var controller = new SceneObject("Fader").AddComponent<ToastController>();
        var element = new SceneObject("Message");
        var image = element.AddComponent(new Image { Color = new Color(0.2f, 0.3f, 0.4f, 0.9f) });
        var label = new SceneObject("Label", element).AddComponent(new Text { Color = new Color(1, 1, 1, 0.8f) });
        element.SetActive(false);
        return (controller, element, image, label);
    });

    [Fact]
    public void The_element_fades_in_holds_fades_out_with_the_text_ahead_then_is_destroyed_with_its_colours_restored()
    {
        using var f = new FeedbackFixture();
        var (controller, element, image, label) = Build(f);
        f.Host.Step(Dt);
        f.Do(() => controller.showToast(element, "Saved", 2));
        Assert.True(element.ActiveSelf);
        Assert.Equal("Saved", label.Content);
        Assert.Same(label, controller.txt);

        var trace = new List<(float Image, float Label)>();
        // The cap of 200 samples is 10 seconds, so a toast that is never destroyed fails the
        // length check instead of looping forever.
        while (!element.IsDestroyed && trace.Count < 200)
        {
            trace.Add((image.Color.A, label.Color.A));
            f.Host.Step(Dt);
        }
        // FindIndex gives -1 if full alpha is never reached, and -0.05 then falls outside the
        // range.
        int firstFull = trace.FindIndex(a => a.Image >= 1f);
        int lastFull = trace.FindLastIndex(a => a.Image >= 1f);
        Assert.InRange(firstFull * Dt, 0.4f, 0.5f);
        Assert.InRange((lastFull - firstFull) * Dt, 2.0f, 2.1f);
        Assert.InRange(trace.Count * Dt, 2.95f, 3.15f);
        for (int i = 0; i < trace.Count; i++)
        {
            // The label runs one and a half times faster than the panel, both ways.
            var (img, text) = trace[i];
            // With the panel at 0.4 on the way in, the label is at 0.6. On the way out, a panel at
            // 0.8 gives 1 - 1.5 * 0.2 = 0.7, and the label is gone once the panel drops to a
            // third.
            float expected = i <= firstFull ? Math.Min(1, 1.5f * img) : Math.Max(0, 1 - 1.5f * (1 - img));
            Assert.Equal(expected, text, 3);
        }
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.9f), image.Color);
        Assert.Equal(new Color(1, 1, 1, 0.8f), label.Color);
        Assert.False(element.ActiveSelf);
    }

    [Fact]
    public void A_zero_second_toast_fades_in_and_straight_out_in_about_one_second()
    {
        using var f = new FeedbackFixture();
        var (controller, element, _, _) = Build(f);
        f.Host.Step(Dt);
        f.Do(() => controller.showToast(element, "Quick", 0));
        // Half a second in, no hold and half a second out make about 1.0 s: still alive at 0.9,
        // destroyed by 1.15.
        f.Host.Advance(0.9f, Dt);
        Assert.False(element.IsDestroyed);
        f.Host.Advance(0.25f, Dt);
        Assert.True(element.IsDestroyed);
    }

    [Fact]
    public void An_element_without_an_image_is_refused_with_a_log_line()
    {
        using var f = new FeedbackFixture();
        var (controller, _, _, _) = Build(f);
        var bare = f.Get(() => new SceneObject("Bare"));
        f.Do(() => controller.showToast(bare, "nope", 1));
        Assert.True(f.Host.Capture.Contains(Zorblat.Engine.Diagnostics.LogLevel.Warning, "Bare"));
        f.Host.Advance(2f, Dt);
        Assert.False(bare.IsDestroyed);
    }

    [Fact]
    public void A_second_controller_leaves_show_on_the_first_until_the_first_is_gone()
    {
        using var f = new FeedbackFixture();
        var first = f.Get(() => new SceneObject("A").AddComponent<ToastController>());
        var second = f.Get(() => new SceneObject("B").AddComponent<ToastController>());
        f.Host.Step();
        Assert.Same(first, f.Get(() => ToastController.show));

        // A copy that starts while the first is still alive stays unregistered.
        f.Do(() => first.Owner.Destroy());
        // The step lets the destruction take effect before the third controller starts, otherwise
        // the third would meet a live first one and stay unregistered too.
        f.Host.Step();
        var third = f.Get(() => new SceneObject("C").AddComponent<ToastController>());
        f.Host.Step();
        Assert.Same(third, f.Get(() => ToastController.show));
        Assert.NotSame(second, third);
    }
}
