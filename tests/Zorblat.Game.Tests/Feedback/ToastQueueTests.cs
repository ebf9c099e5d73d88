/*
 * Checks the static Toast queue from the outside: requests go in through Show, the host advances
 * its clock, and Current reports what the player would see. One toast is visible at a time and
 * later requests wait with their own text, size, seconds, kind and gravity. Times in the tests are
 * chosen just before and just after each expected change. Toast's state belongs to a device, so
 * calls and reads go through the fixture's Do and Get.
 */
using System.Numerics;
using Zorblat.Engine.Animation;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;
using Zorblat.Game.Scenes.Templates;
using static Zorblat.Game.Feedback.Toast;
using Type = Zorblat.Game.Feedback.Toast.Type;

namespace Zorblat.Game.Tests.Feedback;

public class ToastQueueTests
{
    /// <summary>
    /// A record compares by value, so one assertion covers text, size, colour and placement clip
    /// together.
    /// </summary>
    private record Visible(string Text, float Size, Color Background, string? Clip);

    /// <summary>
    /// Gives null when no toast is active. The searches pass true to include inactive children, so
    /// a part that is switched off is still found.
    /// </summary>
    private static Visible? Current(FeedbackFixture f) => f.Get(() =>
    {
        if (!isActive || toastCanvas is not { } t) return null;
        var label = t.GetComponentInChildren<Text>(true)!;
        return new Visible(label.Content, label.FontSize, t.GetComponentInChildren<Image>(true)!.Color,
            t.GetComponentInChildren<AnimationPlayer>(true)!.CurrentClip);
    });

    [Fact]
    public void Three_requests_in_one_frame_show_one_after_another_each_with_its_own_values()
    {
        using var f = new FeedbackFixture();
        f.Do(() =>
        {
            Show(f.Caller, "first", 2, Type.ERROR, 26, Gravity.TOP);
            Show(f.Caller, "second", 1, Type.WARNING, 32);
            Show(f.Caller, "third", 3, Type.MESSAGE, Gravity.TOP_RIGHT);
        });
        Assert.Equal(new Visible("first", 26, KindColor(Type.ERROR)!.Value, "Top"), Current(f));
        // The visible toast is not counted: three requests leave two waiting.
        Assert.Equal(2, f.Get(() => QueuedCount));

        // The durations 2, 1 and 3 put the changes near 2.0, 3.0 and 6.0 s. The checks fall at
        // 1.9, 2.1, 3.1 and 6.1 s.
        f.Host.Advance(1.9f);
        Assert.Equal("first", Current(f)?.Text);
        f.Host.Advance(0.2f);
        Assert.Equal(new Visible("second", 32, KindColor(Type.WARNING)!.Value, "Bottom"), Current(f));

        f.Host.Advance(1.0f);
        Assert.Equal(new Visible("third", DEFAULT_SIZE, KindColor(Type.MESSAGE)!.Value, "TopRight"), Current(f));

        f.Host.Advance(3.0f);
        Assert.Null(Current(f));
        // The toast's root object must be gone from the scene, not merely hidden.
        Assert.DoesNotContain(f.Host.Device.Scenes.Roots, r => r.Name == "ScalingToast");
    }

    [Fact]
    public void A_request_queued_with_the_plain_form_shows_at_the_bottom_in_size_20_after_a_placed_one()
    {
        using var f = new FeedbackFixture();
        f.Do(() =>
        {
            Show(f.Caller, "placed", 1, Type.MESSAGE, 40, Gravity.CENTER);
            // This form passes neither size nor gravity. It must fall back to the defaults and not
            // inherit the 40 and CENTER of the request before it.
            Show(f.Caller, "plain", 1, Type.MESSAGE);
        });
        f.Host.Advance(1.05f);
        Assert.Equal(new Visible("plain", 20, KindColor(Type.MESSAGE)!.Value, "Bottom"), Current(f));
    }

    [Fact]
    public void Dismiss_removes_the_visible_toast_and_no_waiting_request_ever_appears()
    {
        using var f = new FeedbackFixture();
        f.Do(() =>
        {
            for (int i = 0; i < 4; i++) Show(f.Caller, $"toast {i}", 1, Type.MESSAGE);
        });
        Assert.True(f.Get(Dismiss));
        Assert.False(f.Get(() => isActive));
        // The first call returned true because a toast was on screen; with nothing left to remove,
        // the second returns false.
        Assert.False(f.Get(Dismiss));
        // Four toasts of one second would be over after 4 s, so 6 s leaves room for a forgotten
        // waiting request to show itself.
        f.Host.Advance(6f);
        Assert.Null(Current(f));
        Assert.DoesNotContain(f.Host.Device.Scenes.Roots, r => r.Name == "ScalingToast");
    }

    [Fact]
    public void DismissNext_shows_the_next_request_at_once_and_reports_false_when_none_waits()
    {
        using var f = new FeedbackFixture();
        Assert.False(f.Get(DismissNext));
        f.Do(() =>
        {
            Show(f.Caller, "one", 5, Type.MESSAGE);
            Show(f.Caller, "two", 1, Type.ERROR);
        });
        Assert.True(f.Get(DismissNext));
        Assert.Equal("two", Current(f)?.Text);

        // The new toast keeps its own seconds, not what was left of the dismissed one.
        f.Host.Advance(1.05f);
        Assert.Null(Current(f));

        f.Do(() => Show(f.Caller, "three", 5, Type.MESSAGE));
        // False means that no request was waiting, not that nothing happened: the visible toast is
        // removed all the same.
        Assert.False(f.Get(DismissNext));
        Assert.False(f.Get(() => isActive));
    }

    [Theory]
    [InlineData(Gravity.BOTTOM, "Bottom")]
    [InlineData(Gravity.CENTER, "Middle")]
    [InlineData(Gravity.TOP, "Top")]
    [InlineData(Gravity.TOP_RIGHT, "TopRight")]
    [InlineData(Gravity.BOTTOM_RIGHT, "BottomRight")]
    [InlineData((Gravity)(-1), "Bottom")]
    [InlineData((Gravity)5, "Bottom")]
    [InlineData((Gravity)1000, "Bottom")]
    public void Each_gravity_plays_its_placement_and_unknown_values_play_Bottom(Gravity gravity, string clip)
    {
        using var f = new FeedbackFixture();
        f.Do(() => Show(f.Caller, "where?", 2, Type.MESSAGE, gravity));
        Assert.Equal(clip, Current(f)?.Clip);
    }

    /// <summary>
    /// The edge numbers are fractions of the screen: 0.5 is centred, 1 is right or top, and 0 is
    /// bottom, because Y grows upwards. TOP_RIGHT, for example, expects the panel's maximum X and Y
    /// to sit one margin inside 1280 and 720.
    /// </summary>
    [Theory]
    [InlineData(Gravity.BOTTOM, 0.5f, 0f)]
    [InlineData(Gravity.CENTER, 0.5f, 0.5f)]
    [InlineData(Gravity.TOP, 0.5f, 1f)]
    [InlineData(Gravity.TOP_RIGHT, 1f, 1f)]
    [InlineData(Gravity.BOTTOM_RIGHT, 1f, 0f)]
    public void Each_placement_ends_fully_on_screen_against_its_edges_and_opaque(Gravity gravity, float edgeX, float edgeY)
    {
        using var f = new FeedbackFixture();
        f.Do(() => Show(f.Caller, "placed", 3, Type.WARNING, gravity));
        // One second lets the placement clip finish while the three-second toast is still up.
        // Measured earlier, the panel could still be moving or partly transparent.
        f.Host.Advance(1f);
        var (bounds, alpha) = f.Get(() =>
        {
            var panel = toastCanvas!.FindChild("Toast")!;
            return (panel.Transform.WorldBounds, panel.GetComponent<CanvasGroup>()!.Alpha);
        });
        Assert.Equal(1f, alpha);
        var screen = new Vector2(1280, 720);
        Assert.True(bounds.Min.X >= 0 && bounds.Min.Y >= 0 && bounds.Max.X <= screen.X && bounds.Max.Y <= screen.Y, $"{bounds}");
        float margin = ToastPlacements.MarginFromEdge;
        if (edgeX == 1f) Assert.Equal(screen.X - margin, bounds.Max.X, 1f);
        else Assert.Equal(screen.X / 2, bounds.Center.X, 1f);
        if (edgeY == 1f) Assert.Equal(screen.Y - margin, bounds.Max.Y, 1f);
        else if (edgeY == 0f) Assert.Equal(margin, bounds.Min.Y, 1f);
        else Assert.Equal(screen.Y / 2, bounds.Center.Y, 1f);
    }

    [Fact]
    public void A_kind_outside_the_enumeration_keeps_the_template_colour()
    {
        using var f = new FeedbackFixture();
        // 7 is no named kind, so no kind colour applies and the background keeps the colour the
        // template was built with.
        f.Do(() => Show(f.Caller, "odd", 1, (Type)7));
        Assert.Equal(FeedbackPalette.ToastNeutral, Current(f)?.Background);
    }

    [Fact]
    public void A_missing_template_shows_nothing_and_says_so_in_the_log()
    {
        // Without templates there is nothing to build the toast from. The request must end
        // quietly, with isActive false and a warning that names the template.
        using var f = new FeedbackFixture(registerTemplates: false);
        f.Do(() => Show(f.Caller, "lost", 1, Type.ERROR));
        Assert.False(f.Get(() => isActive));
        Assert.True(f.Host.Capture.Contains(LogLevel.Warning, "ScalingToast"));
    }

    [Fact]
    public void A_toast_outlives_its_caller_and_a_scene_change_and_the_queue_goes_on()
    {
        using var f = new FeedbackFixture();
        f.Host.Device.Scenes.Register(1, "Next", () => new SceneObject("NextScreen"));
        f.Do(() =>
        {
            Show(f.Caller, "first", 2, Type.MESSAGE);
            Show(f.Caller, "second", 2, Type.MESSAGE);
        });
        f.Host.Advance(0.5f);
        // Loading scene 1 destroys the caller while its first toast is visible. Neither the
        // countdown nor the waiting request may depend on that object.
        f.Do(() => f.Host.Device.Scenes.LoadScene(1));
        f.Host.Step();
        Assert.True(f.Caller.IsDestroyed);
        // The clock stands just past 1.8 s here, inside the first toast's 2 s. The next 0.3 s
        // carries it over to the second toast, which ends near 4 s.
        f.Host.Advance(1.3f);
        Assert.Equal("first", Current(f)?.Text);
        f.Host.Advance(0.3f);
        Assert.Equal("second", Current(f)?.Text);
        f.Host.Advance(2.05f);
        Assert.Null(Current(f));
    }

    [Fact]
    public void A_hidden_caller_does_not_hold_its_toast_on_screen()
    {
        using var f = new FeedbackFixture();
        f.Do(() =>
        {
            Show(f.Caller, "brief", 1, Type.MESSAGE);
            // Deactivating the caller's object must not stop the countdown, or the toast would
            // stay up past its one second.
            f.Caller.Owner.SetActive(false);
        });
        f.Host.Advance(1.05f);
        Assert.Null(Current(f));
    }

    [Fact]
    public void Each_device_keeps_its_own_toasts()
    {
        using var a = new FeedbackFixture();
        using var b = new FeedbackFixture();
        a.Do(() => Show(a.Caller, "on a", 2, Type.MESSAGE));
        Assert.True(a.Get(() => isActive));
        Assert.False(b.Get(() => isActive));
        // Had both devices shared one queue, this request would wait behind the toast on a, and
        // the count read on a would be 1.
        b.Do(() => Show(b.Caller, "on b", 2, Type.MESSAGE));
        Assert.Equal("on b", Current(b)?.Text);
        Assert.Equal(0, a.Get(() => QueuedCount));
    }
}
