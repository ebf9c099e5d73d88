/*
 * Tests the timed moves and rotations of MoveObject, and its rule of one registered instance per
 * scene. Setup builds a host with one mover and a target at the origin; Run starts an animation on
 * the target's Runner; the tests then step fixed frames and compare exact positions. Starting an
 * animation already uses up the current frame, so a move of one second, eight frames of 0.125,
 * needs seven more steps to arrive and one further step to be done.
 */
using System.Numerics;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.Timing;
using Zorblat.Game.Board;

namespace Zorblat.Game.Tests.Board;

public class MoveObjectTests
{
    // An exact binary fraction, so that sums of frame times stay exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// An empty component, needed only because an animation has to be started on some component.
    /// </summary>
    private sealed class Runner : Component { }

    private static (HeadlessHost Host, MoveObject Mover, Runner Runner, RectTransform Target) Setup()
    {
        var host = new HeadlessHost();
        using (host.Enter())
        {
            var mover = new SceneObject("MoveObject").AddComponent<MoveObject>();
            var target = new SceneObject("Target");
            target.Transform.Position = Vector3.Zero;
            var runner = target.AddComponent<Runner>();
            // Runs one frame of known length before the test begins, so that the first part of an
            // animation, which runs at its start, counts 0.125 seconds.
            host.Step(Frame);
            return (host, mover, runner, target.Transform);
        }
    }

    /// <summary>Starts the animation inside a frame of <see cref="Frame"/> seconds, as game code would.</summary>
    private static DelayedStep Run(HeadlessHost host, Runner runner, System.Collections.IEnumerator animation)
    {
        using (host.Enter()) return runner.StartStep(animation);
    }

    [Fact]
    public void A_timed_move_eases_through_the_midpoint_at_half_time_and_lands_on_the_end()
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        var end = new Vector3(800, 400, 0);
        var step = Run(host, runner, mover.TranslateTo(target, end, 1, MoveObject.MoveType.Time));
        // t = 0.125 after the starting frame: smoothstep gives 3(1/8)² − 2(1/8)³.
        Assert.Equal(end.X * (3 / 64f - 2 / 512f), target.Position.X, 3);

        for (int i = 0; i < 3; i++) host.Step(Frame);
        // Three more frames make t = 0.5, where the eased curve also gives exactly one half.
        Assert.Equal(end / 2, target.Position);

        for (int i = 0; i < 4; i++) host.Step(Frame);
        Assert.Equal(end, target.Position);
        // The target arrives in one frame and the step ends in the next, so code that waits for
        // IsDone continues one frame after the landing.
        Assert.False(step.IsDone);
        host.Step(Frame);
        Assert.True(step.IsDone);
    }

    [Fact]
    public void A_speed_move_of_500_units_at_1000_takes_half_a_second()
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        // The offset has length 500 (300 and 400 at a right angle), and 500 / 1000 is 0.5 s: the
        // starting frame and three more.
        var step = Run(host, runner, mover.Translation(target, new Vector3(300, 400, 0), 1000, MoveObject.MoveType.Speed));
        for (int i = 0; i < 3; i++) host.Step(Frame);
        Assert.Equal(new Vector3(300, 400, 0), target.Position);
        host.Step(Frame);
        Assert.True(step.IsDone);
    }

    [Fact]
    public void A_move_to_where_the_object_already_is_takes_its_time_without_moving()
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        using (host.Enter()) target.Position = new Vector3(50, 60, 0);
        // A Time move depends on its duration and not on the distance, so waiting code is held up
        // for the full second even when nothing moves.
        var step = Run(host, runner, mover.TranslateTo(target, new Vector3(50, 60, 0), 1, MoveObject.MoveType.Time));
        for (int i = 0; i < 7; i++) host.Step(Frame);
        Assert.False(step.IsDone);
        Assert.Equal(new Vector3(50, 60, 0), target.Position);
        host.Step(Frame);
        Assert.True(step.IsDone);
    }

    [Theory]
    [InlineData(MoveObject.MoveType.Speed, 100f)] // start and end coincide: infinite rate
    [InlineData(MoveObject.MoveType.Time, 0f)]
    [InlineData(MoveObject.MoveType.Speed, 0f)]
    public void A_move_with_no_finite_rate_lands_at_once_and_ends_on_the_next_frame(MoveObject.MoveType type, float value)
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        var start = new Vector3(10, 10, 0);
        // For a speed above zero the end equals the start, so the distance is zero. The other two
        // cases cover a real distance of 190 units and show that the target jumps there when the
        // time or the speed is zero.
        var end = type == MoveObject.MoveType.Speed && value > 0 ? start : new Vector3(200, 10, 0);
        var step = Run(host, runner, mover.Translation(target, start, end, value, type));
        Assert.Equal(end, target.Position);
        host.Step(Frame);
        Assert.True(step.IsDone);
    }

    [Fact]
    public void The_offset_form_moves_by_the_offset_from_the_start()
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        using (host.Enter()) target.Position = new Vector3(100, 100, 0);
        // The vector is added to the start: (100, 100) plus (50, -20) gives (150, 80). A duration
        // of 0.25 is two frames, the starting one and the step below.
        Run(host, runner, mover.Translation(target, new Vector3(50, -20, 0), 0.25f, MoveObject.MoveType.Time));
        host.Step(Frame);
        Assert.Equal(new Vector3(150, 80, 0), target.Position);
    }

    [Fact]
    public void A_second_instance_warns_and_leaves_the_first_registered_until_it_is_destroyed()
    {
        var (host, mover, _, _) = Setup();
        using var _h = host;
        MoveObject second;
        using (host.Enter()) second = new SceneObject("Another").AddComponent<MoveObject>();

        Assert.Same(mover, MoveObjectUse(host));
        Assert.True(host.Capture.Contains(LogLevel.Warning, "Only one instance of the MoveObject script in a scene is allowed"));

        using (host.Enter()) mover.Owner.Destroy();
        host.Step(Frame);
        // Once the registered mover is gone nothing replaces it: the refused second instance is
        // not promoted, and only a newly created one registers.
        Assert.Null(MoveObjectUse(host));
        using (host.Enter()) new SceneObject("Next").AddComponent<MoveObject>();
        Assert.NotNull(MoveObjectUse(host));
        Assert.NotSame(second, MoveObjectUse(host));
    }

    private static MoveObject? MoveObjectUse(HeadlessHost host)
    {
        // The instance is looked up inside the host's scope, as in the other scene accesses here.
        using (host.Enter()) return MoveObject.use;
    }

    [Fact]
    public void Rotation_turns_back_past_90_degrees_and_then_holds_the_start()
    {
        var (host, mover, runner, target) = Setup();
        using var _ = host;
        var step = Run(host, runner, mover.Rotation(target, new Vector3(0, 180, 0), 1));
        // The turn of 180° in one second reaches 90° at this point, and the log entry marks the
        // change of direction.
        for (int i = 0; i < 3; i++) host.Step(Frame); // t = 0.5: 90°
        Assert.True(host.Capture.Contains(LogLevel.Info, "ChangeRotationDirection"));
        for (int i = 0; i < 10; i++) host.Step(Frame);
        // After ten more frames, well past the one second given, the step is still running and
        // holds the target at its starting rotation. Do not wait for this animation to finish.
        Assert.False(step.IsDone);
        Assert.True(Quaternion.Dot(Quaternion.Identity, target.LocalRotation) > 0.9999f);
    }
}
