/*
 * Steps a headless device frame by frame and checks the flashing label, the object shake and the
 * snow layer against expected timing and positions. Objects are created and read through the
 * fixture's Get and Do, which enter the device, while frames pass through Host.Step and
 * Host.Advance. Snow is measured by drawing it into a recording sink and comparing the circles.
 */
using System.Numerics;
using Zorblat.Engine.Rendering;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;

namespace Zorblat.Game.Tests.Feedback;

public class EffectsTests
{
    /// <summary>
    /// Keeps centre and radius of each circle in drawing order, which lets two recordings be paired
    /// by index. Colours and rectangles are dropped, as no check here uses them.
    /// </summary>
    private sealed class RecordingSink : IShapeSink
    {
        public List<(Vector2 Center, float Radius)> Circles { get; } = [];
        public void Circle(Vector2 center, float radius, Color color) => Circles.Add((center, radius));
        public void Rectangle(RectF rect, Color color, float cornerRadius = 0) { }
    }

    [Fact]
    public void Flashing_text_is_hidden_first_and_blinks_once_a_second()
    {
        using var f = new FeedbackFixture();
        var label = f.Get(() => new SceneObject("Tap").AddComponent(new Text { Content = "Tap to start" }));
        var blink = f.Get(() => label.Owner.AddComponent<FlashingTextScript>());
        var seen = new List<string>();
        for (int frame = 0; frame < 25; frame++)
        {
            f.Host.Step(0.1f);
            // Read after the step, so entry 0 is the label as the first frame left it.
            seen.Add(label.Content);
        }
        // The label is hidden in the last recorded frame, so the text has to be kept apart from
        // the label's content.
        Assert.Equal("Tap to start", blink.initialText);
        // Frame 1 starts it (hidden), then it changes every five frames of 0.1 s.
        string Expected(int frame) => frame < 5 ? "" : ((frame - 5) / 5 % 2 == 0 ? "Tap to start" : "");
        // Frames 0 to 4 are hidden, 5 to 9 shown, 10 to 14 hidden: ten frames of 0.1 s make one
        // full blink.
        Assert.Equal(Enumerable.Range(0, 25).Select(Expected), seen);
    }

    [Fact]
    public void A_shake_stays_within_its_intensity_decays_by_frames_and_returns_to_rest()
    {
        using var f = new FeedbackFixture();
        var row = f.Get(() => new SceneObject("Answers"));
        var shake = f.Get(() => row.AddComponent(new ObjectShake { shake_intensity = 12f, shake_decay = 0.5f }));
        var rest = new Vector3(300, 200, 0);
        var restTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        f.Do(() =>
        {
            // The pose is set before Shake, since the pose at that call is the one to return to.
            row.Transform.Position = rest;
            row.Transform.Rotation = restTurn;
            shake.Shake();
        });
        int frames = 0;
        bool moved = false;
        while (f.Get(() => shake.IsShaking))
        {
            f.Host.Step();
            frames++;
            var p = f.Get(() => row.Transform.Position);
            // The offset may never exceed the starting intensity of 12; the extra 0.01 absorbs
            // float rounding.
            Assert.InRange(Vector3.Distance(p, rest), 0, 12f + 0.01f);
            moved |= Vector3.Distance(p, rest) > 0.5f;
            // Ends the loop with a failure if the shake never stops.
            Assert.True(frames < 100);
        }
        Assert.True(moved);
        // Intensity 12 falling by 0.5 a frame reaches zero after 12 / 0.5 = 24 frames.
        Assert.Equal(24, frames);
        Assert.Equal(rest, f.Get(() => row.Transform.Position));
        // For unit quaternions a dot product near 1 means the same rotation, so this allows for
        // rounding.
        Assert.True(Quaternion.Dot(restTurn, f.Get(() => row.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Shaking_again_mid_shake_keeps_the_first_rest_pose_and_an_idle_shake_leaves_the_object_alone()
    {
        using var f = new FeedbackFixture();
        var row = f.Get(() => new SceneObject("Answers"));
        var shake = f.Get(() => row.AddComponent(new ObjectShake { shake_intensity = 20f, shake_decay = 1f }));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        f.Do(() =>
        {
            row.Transform.Position = new Vector3(100, 100, 0);
            row.Transform.Rotation = turn;
        });
        // A frame without any Shake call must not reset the rotation that was set by hand.
        f.Host.Step();
        Assert.True(Quaternion.Dot(turn, f.Get(() => row.Transform.Rotation)) > 0.9999f);

        f.Do(shake.Shake);
        // Intensity 20 with decay 1 lasts 20 frames, so after 5/60 s the first shake is still
        // running and the object is off its rest position.
        f.Host.Advance(5f / 60);
        f.Do(shake.Shake);
        // Half a second is 30 frames at 60 a second, more than the 20 a restarted shake needs.
        f.Host.Advance(30f / 60);
        Assert.False(shake.IsShaking);
        // Had the second call taken the displaced position as rest, the object would end up beside
        // this point.
        Assert.Equal(new Vector3(100, 100, 0), f.Get(() => row.Transform.Position));
    }

    [Fact]
    public void Snow_falls_over_the_scene_while_the_setting_is_on_and_goes_when_it_is_off()
    {
        using var f = new FeedbackFixture();
        bool snow = true;
        // The layer gets a function and not a value, so later changes to the local variable are
        // visible to it.
        var layer = f.Get(() => SnowLayer.Build(() => snow));
        f.Host.Step();
        Assert.True(layer.ActiveSelf);
        var fall = f.Get(() => layer.GetComponent<Snowfall>()!);

        var before = new RecordingSink();
        fall.Draw(before, 1f);
        Assert.NotEmpty(before.Circles);
        Assert.All(before.Circles, c => Assert.InRange(c.Center.Y, -10, 730));
        Assert.Contains(f.Host.Device.EventSystem.DrawOrder.Items, i => i.Widget == fall);

        f.Host.Advance(0.5f);
        var after = new RecordingSink();
        fall.Draw(after, 1f);
        // Y shrinks as a flake falls, so before minus after is the drop. Pairs whose Y rose by 100
        // or more, as when a flake starts again at the top, are left out because they would spoil
        // the average.
        float drop = before.Circles.Zip(after.Circles).Select(p => p.First.Center.Y - p.Second.Center.Y).Where(d => d > -100).Average();
        // Over half a second this accepts an average speed of 20 to 120 units a second.
        Assert.InRange(drop, 10, 60);

        // The setting is changed first and ChangeState called afterwards, so that the call meets
        // the new value.
        snow = false;
        f.Do(() => layer.GetComponent<ParticleController>()!.ChangeState());
        f.Host.Step();
        Assert.False(layer.ActiveSelf);
        f.Host.Input.MovePointer(new Vector2(5, 5));
        f.Host.Step();
        Assert.DoesNotContain(f.Host.Device.EventSystem.DrawOrder.Items, i => i.Widget == fall);

        snow = true;
        f.Do(() => layer.GetComponent<ParticleController>()!.ChangeState());
        // Checked without a step in between: the layer is active as soon as ChangeState returns.
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void Snow_that_starts_with_the_setting_off_hides_itself_at_start()
    {
        using var f = new FeedbackFixture();
        var layer = f.Get(() => SnowLayer.Build(() => false));
        // ChangeState is not called here; the first frame alone has to hide the layer.
        f.Host.Step();
        Assert.False(layer.ActiveSelf);
    }
}
