/*
 * Drives buttons, input fields and toggles through simulated clicks and keys on a headless host,
 * then checks their state and the events they raise. Widget supplies a clickable box, to which
 * each test adds the control under test inside host.Enter(). The host's own Click, Type and TapKey
 * need no Step from the test, while calls on host.Input only queue input until the next Step.
 * Keyboard input goes to the focused field, so the tests click a field before typing into it.
 */
using Zorblat.Engine.Hosting;
using Zorblat.Engine.Input;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Must be called inside host.Enter(). It makes a new canvas on each call, and the Image gives
    /// the pointer something to hit. The box is 200 wide, which the scrolling test relies on.
    /// </summary>
    private static SceneObject Widget(string name, Vector2 center)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(name, canvas);
        o.Transform.AnchorMin = o.Transform.AnchorMax = Vector2.Zero;
        o.Transform.AnchoredPosition = center;
        o.Transform.SizeDelta = new Vector2(200, 50);
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void Removing_run_time_handlers_keeps_the_scene_bound_ones_and_unusable_buttons_do_nothing()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Button button;
        using (host.Enter())
        {
            button = Widget("b", new Vector2(300, 300)).AddComponent<Button>();
            button.OnClick.AddSceneListener(() => calls.Add("scene"));
            button.OnClick.AddListener(() => calls.Add("runtime"));
            // Drops "runtime" but not the scene listener. The listener added next shows that the
            // event can still be used afterwards.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => calls.Add("later"));
        }
        host.Click(new Vector2(300, 300));
        Assert.Equal(["scene", "later"], calls);
        using (host.Enter()) button.Interactable = false;
        host.Click(new Vector2(300, 300));
        // Still the two calls from the first click: the disabled button added none.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Input_field_takes_focus_on_click_edits_at_the_caret_and_submits_on_enter()
    {
        using var host = new HeadlessHost();
        InputField field;
        var changes = new List<string>();
        string? submitted = null;
        using (host.Enter())
        {
            field = Widget("f", new Vector2(300, 300)).AddComponent<InputField>();
            field.CharacterLimit = 6;
            field.OnValueChanged.AddListener(changes.Add);
            field.OnSubmit.AddListener(s => submitted = s);
        }
        host.Type("ignored"); // not focused yet
        Assert.Equal("", field.Content);
        host.Click(new Vector2(300, 300));
        Assert.True(field.IsFocused);
        host.Type("abcd");
        host.TapKey(Key.Left);
        // Left puts the caret between c and d, so Backspace removes c and leaves "abd" with the
        // caret at 2.
        host.TapKey(Key.Backspace);
        // Three characters are left under the limit, so XYZ goes in at the caret and W is dropped.
        host.Type("XYZW"); // limit 6
        Assert.Equal("abXYZd", field.Content);
        host.TapKey(Key.KeypadEnter);
        Assert.Equal("abXYZd", submitted);
        Assert.False(field.IsFocused);
        // One change per edit and not per character: "abcd" is reported once. Moving the caret and
        // submitting report nothing.
        Assert.Equal(["abcd", "abd", "abXYZd"], changes);
    }

    [Fact]
    public void Quick_presses_between_two_frames_each_count()
    {
        using var host = new HeadlessHost();
        InputField field;
        using (host.Enter()) field = Widget("f", new Vector2(300, 300)).AddComponent<InputField>();
        host.Click(new Vector2(300, 300));
        host.Type("abcdefgh");
        // All six presses are queued before a single frame. Treating the key as merely down or up
        // would count one.
        for (int i = 0; i < 6; i++) host.Input.TapKey(Key.Backspace);
        host.Step();
        // 8 - 6 = 2 characters remain, with the caret at their end.
        Assert.Equal(("ab", 2), (field.Content, field.CaretPosition));
        for (int i = 0; i < 2; i++) host.Input.TapKey(Key.Left);
        host.Step();
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void Ctrl_a_selects_everything_so_typing_replaces_it_and_backspace_clears_it()
    {
        using var host = new HeadlessHost();
        InputField field;
        using (host.Enter()) field = Widget("f", new Vector2(300, 300)).AddComponent<InputField>();
        host.Click(new Vector2(300, 300));
        host.Type("old code");
        // A quick chord: Control is let go again before the frame sees it.
        host.Input.PressKey(Key.LeftControl);
        // Control must be judged as it was when A went down, because by the time of the Step both
        // keys are up again.
        host.Input.PressKey(Key.A);
        host.Input.ReleaseKey(Key.A);
        host.Input.ReleaseKey(Key.LeftControl);
        host.Step();
        Assert.True(field.AllSelected);
        host.Type("new");
        // Typing replaces the whole selection and also ends it, so the next character would be
        // appended.
        Assert.Equal(("new", false), (field.Content, field.AllSelected));

        // The slow form of the chord: Control is held over the frame that handles A and released
        // before Backspace, which then acts as a plain key.
        host.Input.PressKey(Key.LeftControl);
        host.TapKey(Key.A);
        host.Input.ReleaseKey(Key.LeftControl);
        host.TapKey(Key.Backspace);
        Assert.Equal("", field.Content);
    }

    [Fact]
    public void A_long_text_in_a_clipped_field_scrolls_to_keep_the_caret_in_view()
    {
        using var host = new HeadlessHost();
        InputField field;
        using (host.Enter())
        {
            var o = Widget("f", new Vector2(300, 300));
            field = o.AddComponent<InputField>();
            var clip = new SceneObject("Clip", o);
            clip.Transform.Stretch();
            clip.AddComponent<RectMask>();
            var text = new SceneObject("Text", clip);
            text.Transform.Stretch();
            // Wrap is off so that the text stays on one line and overflows the clip instead of
            // breaking.
            field.TextComponent = text.AddComponent(new Text { FontSize = 20, Wrap = false, RichText = false, Alignment = TextAnchor.MiddleLeft });
        }
        host.Click(new Vector2(300, 300));
        const string path = "/home/player/pictures/rooms/a-very-long-folder-name/code.png";
        // 60 characters make 660 units, so with the caret at the end 460 of them must be scrolled
        // out of the 200 in view.
        host.Type(path);
        // Each character is 11 units wide in the test metrics; the field is 200 wide.
        Assert.Equal(path.Length * 11 - 200, field.Scroll, 1);
        host.TapKey(Key.Home);
        Assert.Equal(0, field.Scroll);
    }

    [Fact]
    public void A_read_only_field_takes_focus_and_copies_with_ctrl_c_but_keeps_its_text()
    {
        using var host = new HeadlessHost();
        InputField field;
        using (host.Enter())
        {
            field = Widget("code", new Vector2(300, 300)).AddComponent<InputField>();
            field.ReadOnly = true;
            // ReadOnly stops edits by the user, not assignments from code.
            field.Content = "gbddv";
        }
        host.Click(new Vector2(300, 300));
        Assert.True(field.IsFocused);
        host.Type("x");
        host.TapKey(Key.Backspace);
        // Control stays down while C is tapped, so the field sees the chord. The copy takes the
        // whole content although nothing was selected.
        host.Input.PressKey(Key.LeftControl);
        host.TapKey(Key.C);
        Assert.Equal("gbddv", field.Content);
        Assert.Equal("gbddv", host.Shell.Clipboard);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic_only_while_on()
    {
        using var host = new HeadlessHost();
        Toggle toggle;
        Image check;
        var values = new List<bool>();
        using (host.Enter())
        {
            var o = Widget("t", new Vector2(300, 300));
            toggle = o.AddComponent<Toggle>();
            check = new SceneObject("check", o).AddComponent<Image>();
            // The toggle drives Enabled on this image, so the asserts read the image and not just
            // IsOn.
            toggle.Graphic = check;
            toggle.OnValueChanged.AddListener(values.Add);
        }
        host.Click(new Vector2(300, 300));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        host.Click(new Vector2(300, 300));
        Assert.False(check.Enabled);
        // The toggle starts off, so two clicks report true and then false, one event for each
        // flip.
        Assert.Equal([true, false], values);
    }
}
