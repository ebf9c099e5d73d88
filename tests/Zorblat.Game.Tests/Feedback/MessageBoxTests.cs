/*
 * Opens message boxes on a headless device and checks their labels, results and lifetime. Open
 * picks one of the Show methods, Labels and Press work on the dialog that messageBoxCanvas refers
 * to, and the callbacks collect results in lists so that their number can be checked too. The
 * dialog state is static on MessageBox and is read through the fixture with the device entered.
 * One dialog shows at a time, and it must close before another request takes effect.
 */
using System.Numerics;
using Zorblat.Engine.Diagnostics;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;
using static Zorblat.Game.Feedback.MessageBox;
using Type = Zorblat.Game.Feedback.MessageBox.Type;

namespace Zorblat.Game.Tests.Feedback;

public class MessageBoxTests
{
    /// <summary>
    /// Shared by the picture forms, so a test can check that the dialog shows this same instance.
    /// </summary>
    private static readonly Sprite Picture = new(new Texture(4, 2), "hero");

    /// <summary>Opens one of the sixteen forms by kind and form.</summary>
    private static void Open(string kind, bool custom, bool picture, Action<Result>? callback, string title = "Leave the room?")
    {
        const string message = "Your team keeps its points.";
        const Type type = Type.WARNING;
        // Four kinds, each with or without custom labels and with or without a picture, give the
        // sixteen cases. An unknown kind throws, so a mistyped test row fails instead of opening
        // nothing.
        switch (kind, custom, picture)
        {
            case ("OK", false, false): ShowOK(title, message, type, callback); break;
            case ("OK", true, false): ShowOK(title, message, type, callback, "Got it"); break;
            case ("OK", false, true): ShowOK(title, message, type, callback, Picture); break;
            case ("OK", true, true): ShowOK(title, message, type, callback, Picture, "Got it"); break;
            case ("OKCancel", false, false): ShowOKCancel(title, message, type, callback); break;
            // The OK label is passed first, yet it appears on the second button: "Leave", "Stay"
            // is shown as Stay, Leave.
            case ("OKCancel", true, false): ShowOKCancel(title, message, type, callback, "Leave", "Stay"); break;
            case ("OKCancel", false, true): ShowOKCancel(title, message, type, callback, Picture); break;
            case ("OKCancel", true, true): ShowOKCancel(title, message, type, callback, Picture, "Leave", "Stay"); break;
            case ("YesNo", false, false): ShowYesNo(title, message, type, callback); break;
            case ("YesNo", true, false): ShowYesNo(title, message, type, callback, "Sure", "Nope"); break;
            case ("YesNo", false, true): ShowYesNo(title, message, type, callback, Picture); break;
            case ("YesNo", true, true): ShowYesNo(title, message, type, callback, Picture, "Sure", "Nope"); break;
            case ("YesNoCancel", false, false): ShowYesNoCancel(title, message, type, callback); break;
            case ("YesNoCancel", true, false): ShowYesNoCancel(title, message, type, callback, "Sure", "Nope", "Later"); break;
            case ("YesNoCancel", false, true): ShowYesNoCancel(title, message, type, callback, Picture); break;
            case ("YesNoCancel", true, true): ShowYesNoCancel(title, message, type, callback, Picture, "Sure", "Nope", "Later"); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Goes through Button1 to Button3 in order and skips inactive ones, so the length of the
    /// result is the number of buttons in use. Needs an open dialog.
    /// </summary>
    private static string[] Labels(FeedbackFixture f) => f.Get(() => Enumerable.Range(1, 3)
        .Select(i => messageBoxCanvas!.FindChild($"Button{i}")!)
        .Where(b => b.ActiveSelf)
        .Select(b => b.GetComponentInChildren<Text>()!.Content)
        .ToArray());

    /// <summary>
    /// Clicks at the button's position on screen instead of invoking its handler, so hit testing is
    /// covered as well. The step before it lets a frame pass over a newly opened dialog before its
    /// bounds are read.
    /// </summary>
    private static void Press(FeedbackFixture f, int button)
    {
        f.Host.Step();
        var at = f.Get(() => messageBoxCanvas!.FindChild($"Button{button}")!.Transform.WorldBounds.Center);
        f.Host.Click(at);
    }

    /// <summary>
    /// Each row is one form, and the number is the button's position and not its meaning: button 1
    /// is Cancel in OKCancel but Yes in YesNo. The labels are listed in button order, separated by
    /// a bar.
    /// </summary>
    [Theory]
    [InlineData("OK", false, false, 1, Result.OK, "OK")]
    [InlineData("OK", true, false, 1, Result.OK, "Got it")]
    [InlineData("OK", false, true, 1, Result.OK, "OK")]
    [InlineData("OK", true, true, 1, Result.OK, "Got it")]
    [InlineData("OKCancel", false, false, 1, Result.CANCEL, "Cancel|OK")]
    [InlineData("OKCancel", true, false, 2, Result.OK, "Stay|Leave")]
    [InlineData("OKCancel", false, true, 2, Result.OK, "Cancel|OK")]
    [InlineData("OKCancel", true, true, 1, Result.CANCEL, "Stay|Leave")]
    [InlineData("YesNo", false, false, 1, Result.YES, "Yes|No")]
    [InlineData("YesNo", true, false, 2, Result.NO, "Sure|Nope")]
    [InlineData("YesNo", false, true, 2, Result.NO, "Yes|No")]
    [InlineData("YesNo", true, true, 1, Result.YES, "Sure|Nope")]
    [InlineData("YesNoCancel", false, false, 3, Result.CANCEL, "Yes|No|Cancel")]
    [InlineData("YesNoCancel", true, false, 1, Result.YES, "Sure|Nope|Later")]
    [InlineData("YesNoCancel", false, true, 2, Result.NO, "Yes|No|Cancel")]
    [InlineData("YesNoCancel", true, true, 3, Result.CANCEL, "Sure|Nope|Later")]
    public void Each_form_labels_its_buttons_and_a_click_reports_that_button_once_and_closes(
        string kind, bool custom, bool picture, int button, Result expected, string labels)
    {
        using var f = new FeedbackFixture();
        var results = new List<Result>();
        f.Do(() => Open(kind, custom, picture, results.Add));

        Assert.True(f.Get(() => isActive));
        // Held in a local, because the destroyed check at the end needs the object after the
        // dialog has closed.
        var dialog = f.Get(() => messageBoxCanvas!);
        // The picture decides which template is used; custom labels make no difference.
        Assert.Equal(picture ? "HeroImageMessageBox" : "ScalingMessageBox", dialog.Name);
        Assert.Equal(labels.Split('|'), Labels(f));
        Assert.Equal("Leave the room?", f.Get(() => dialog.FindChild("MBTitle")!.GetComponent<Text>()!.Content));
        Assert.Equal("Your team keeps its points.", f.Get(() => dialog.FindChild("MBMessage")!.GetComponent<Text>()!.Content));
        if (picture) Assert.Same(Picture, f.Get(() => dialog.FindChild("HeroImage")!.GetComponent<Image>()!.Sprite));

        Press(f, button);
        // Comparing the whole list checks the result and also that the callback ran just once.
        Assert.Equal([expected], results);
        Assert.False(f.Get(() => isActive));
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void A_request_while_a_dialog_shows_changes_nothing_and_its_callback_never_runs()
    {
        using var f = new FeedbackFixture();
        var first = new List<Result>();
        var second = new List<Result>();
        f.Do(() => Open("YesNo", false, false, first.Add));
        var dialog = f.Get(() => messageBoxCanvas);
        // Kind, label and title all differ from the first request, so anything carried over into
        // the open dialog would show in the checks below.
        f.Do(() => Open("OK", true, false, second.Add, title: "Other"));

        Assert.Same(dialog, f.Get(() => messageBoxCanvas));
        Assert.Equal(["Yes", "No"], Labels(f));
        Assert.Equal("Leave the room?", f.Get(() => dialog!.FindChild("MBTitle")!.GetComponent<Text>()!.Content));
        // Rules out a second dialog object that exists without being the current one.
        Assert.Single(f.Host.Device.Scenes.Roots, r => r.Name.EndsWith("MessageBox"));

        Press(f, 2);
        Assert.Equal([Result.NO], first);
        // The refused request's callback is dropped, not queued until the first dialog closes.
        Assert.Empty(second);
    }

    [Fact]
    public void Dismiss_reports_DISMISSED_only_when_a_dialog_shows()
    {
        using var f = new FeedbackFixture();
        var results = new List<Result>();
        // With nothing open, Dismiss returns false.
        Assert.False(f.Get(Dismiss));

        f.Do(() => Open("OKCancel", false, false, results.Add));
        var dialog = f.Get(() => messageBoxCanvas!);
        Assert.True(f.Get(Dismiss));
        // Checked before any frame passes: the result is reported during the Dismiss call itself.
        Assert.Equal([Result.DISMISSED], results);
        Assert.False(f.Get(() => isActive));
        Assert.False(f.Get(Dismiss));
        // The dialog is free for reuse at once, but the destruction of its object is checked only
        // after a frame.
        f.Host.Step();
        Assert.True(dialog.IsDestroyed);
        // Destroying the object must not report a second result.
        Assert.Single(results);
    }

    [Fact]
    public void A_callback_can_open_the_next_dialog()
    {
        using var f = new FeedbackFixture();
        var answers = new List<Result>();
        // The second request is made from inside the first callback. It can succeed only if the
        // first dialog no longer counts as active by then, as a request during an active dialog is
        // ignored.
        f.Do(() => ShowOK("Round over", "Team A wins the round.", Type.MESSAGE,
            _ => ShowYesNo("Play again?", "Start a new match with the same teams.", Type.MESSAGE, answers.Add)));
        var first = f.Get(() => messageBoxCanvas!);

        Press(f, 1);
        Assert.True(f.Get(() => isActive));
        // The old object has to go while the new dialog stays, so closing must not act on whatever
        // dialog is current afterwards.
        Assert.True(first.IsDestroyed);
        Assert.Equal(["Yes", "No"], Labels(f));

        Press(f, 1);
        Assert.Equal([Result.YES], answers);
        Assert.False(f.Get(() => isActive));
    }

    [Fact]
    public void A_missing_template_leaves_nothing_showing()
    {
        // No templates are registered, so the lookup for the dialog fails.
        using var f = new FeedbackFixture(registerTemplates: false);
        bool called = false;
        f.Do(() => ShowYesNo("Quit?", "Really?", Type.ERROR, _ => called = true));
        Assert.False(f.Get(() => isActive));
        Assert.Null(f.Get(() => messageBoxCanvas));
        // The warning names the template that could not be found.
        Assert.True(f.Host.Capture.Contains(LogLevel.Warning, "ScalingMessageBox"));
        // The failed request leaves no half-open state behind: there is nothing to dismiss, and
        // the callback stays unused.
        Assert.False(f.Get(Dismiss));
        Assert.False(called);
    }

    [Fact]
    public void Elements_of_other_screens_with_the_dialog_names_are_left_alone()
    {
        using var f = new FeedbackFixture();
        // Exists before the dialog and has the name of its title element, so a search by name
        // across the whole scene could find this one instead.
        var other = f.Get(() => new SceneObject("MBTitle").AddComponent(new Text { Content = "Scoreboard" }));
        // A null callback is accepted; the dialog opens without one.
        f.Do(() => Open("OK", false, false, null));
        Assert.Equal("Scoreboard", other.Content);
        Assert.Equal("Leave the room?", f.Get(() => messageBoxCanvas!.FindChild("MBTitle")!.GetComponent<Text>()!.Content));
    }

    [Fact]
    public void The_dialog_is_modal_a_click_beside_it_reaches_nothing_beneath()
    {
        using var f = new FeedbackFixture();
        int clicks = 0;
        f.Do(() =>
        {
            var screen = new SceneObject("Menu");
            screen.AddComponent<Canvas>();
            var below = new SceneObject("Play", screen);
            below.Transform.SizeDelta = new Vector2(200, 80);
            // Places the button away from the dialog, so that the click lands beside the box and
            // not on it.
            below.Transform.AnchoredPosition = new Vector2(-500, 300);
            below.AddComponent<Image>();
            below.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            Open("OK", false, false, null);
        });
        f.Host.Step();
        var at = f.Get(() => f.Host.Device.Scenes.Find("Play")!.Transform.WorldBounds.Center);
        // The dialog is open, so this click must neither reach the button nor close the dialog.
        f.Host.Click(at);
        Assert.Equal(0, clicks);
        Assert.True(f.Get(() => isActive));

        // Wrapped in a lambda because Do takes an Action, while Dismiss returns a bool.
        f.Do(() => Dismiss());
        f.Host.Step();
        f.Host.Click(at);
        // The same point now hits the button, which proves that the dialog stopped the first click
        // and that the position was right.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_dialog_that_goes_with_its_scene_frees_the_facility_without_a_callback()
    {
        using var f = new FeedbackFixture();
        f.Host.Device.Scenes.Register(1, "Next", () => { });
        var results = new List<Result>();
        f.Do(() => Open("YesNo", false, false, results.Add));
        f.Do(() => f.Host.Device.Scenes.LoadScene(1));
        // The scene change is requested above and is complete after this frame, taking the dialog
        // with it.
        f.Host.Step();
        Assert.False(f.Get(() => isActive));

        // Uses the same list as the first dialog, so a late result from that one would appear in
        // the final comparison.
        f.Do(() => Open("OK", false, false, results.Add, title: "Welcome back"));
        Assert.True(f.Get(() => isActive));
        Press(f, 1);
        // Only the second dialog reports; the one lost with its scene gives no result, not even
        // DISMISSED.
        Assert.Equal([Result.OK], results);
    }
}
