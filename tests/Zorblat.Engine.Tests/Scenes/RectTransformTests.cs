/*
 * Checks the arithmetic of the scene transform: angles, reparenting, hit testing under rotation,
 * and stretched anchors. No test steps a frame, so each value must be right as soon as a setter
 * returns. The Enter scope is declared after the host and lasts to the end of the test, so it is
 * left before the host is disposed.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Scenes;

namespace Zorblat.Engine.Tests.Scenes;

public class RectTransformTests
{
    /// <summary>
    /// Each case turns about one axis at most. 270 has to read back as 270 and not as the equal
    /// turn of -90.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(30, 0, 0)]
    public void Euler_angles_read_back_in_degrees(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        using var _ = host.Enter();
        var t = new SceneObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_scale()
    {
        using var host = new HeadlessHost();
        using var _ = host.Enter();
        var a = new SceneObject("a");
        a.Transform.AnchoredPosition = new Vector2(100, 100);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.AnchoredPosition = new Vector2(500, 300);
        var child = new SceneObject("child", a);
        child.Transform.AnchoredPosition = new Vector2(10, 20);
        var before = child.Transform.Position;
        // The new parent b is unscaled, so the child's own scale must take up a's factor of 2 for
        // LossyScale to stay the same.
        child.Transform.SetParent(b.Transform, keepWorldPosition: true);
        Assert.Equal(before, child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Assert.Same(b.Transform, child.Transform.Parent);
    }

    [Fact]
    public void A_turn_about_y_squeezes_the_rectangle_and_edge_on_contains_nothing()
    {
        using var host = new HeadlessHost();
        using var _ = host.Enter();
        var t = new SceneObject("card").Transform;
        t.AnchorMin = t.AnchorMax = Vector2.Zero;
        t.AnchoredPosition = new Vector2(300, 300);
        t.SizeDelta = new Vector2(200, 100);
        // Unturned, the card spans x 200 to 400, so 390 is inside.
        Assert.True(t.ContainsScreenPoint(new Vector2(390, 300)));
        t.LocalEulerAngles = new Vector3(0, 60, 0);
        // cos 60° = 0.5 halves the width to 100, leaving x 250 to 350: 390 is now outside and 340
        // inside.
        Assert.Equal(100, t.WorldBounds.Width, 2);
        Assert.False(t.ContainsScreenPoint(new Vector2(390, 300)));
        Assert.True(t.ContainsScreenPoint(new Vector2(340, 300)));
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // Edge-on, the card has no width, so even its centre is not a hit.
        Assert.False(t.ContainsScreenPoint(new Vector2(300, 300)));
    }

    [Fact]
    public void Stretch_insets_follow_the_parent()
    {
        using var host = new HeadlessHost();
        using var _ = host.Enter();
        var parent = new SceneObject("p");
        parent.Transform.SizeDelta = new Vector2(400, 200);
        var c = new SceneObject("c", parent);
        c.Transform.Stretch(10, 20, 30, 40);
        // The insets are left, bottom, right, top: 400 - 10 - 30 = 360 and 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), c.Transform.Size);
        Assert.Equal(new Vector2(10, 20), c.Transform.OffsetMin);
        // Measured from the parent's top-right corner, so insets that point inwards are negative.
        Assert.Equal(new Vector2(-30, -40), c.Transform.OffsetMax);
        parent.Transform.SizeDelta = new Vector2(500, 200);
        Assert.Equal(460, c.Transform.Size.X);
    }
}
