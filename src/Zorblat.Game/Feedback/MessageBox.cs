using Zorblat.Engine.Core;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

/// <summary>
/// One modal dialog at a time with a title, a message, an optional picture and one to three
/// buttons; the pressed button is reported to a callback. Requests made while a dialog shows are
/// dropped. The state is per device.
/// </summary>
public static partial class MessageBox
{
    private const string PLAIN_TEMPLATE = "ScalingMessageBox";
    private const string PICTURE_TEMPLATE = "HeroImageMessageBox";

    private static readonly DeviceSlot<MessageBoxState> slot = new();

    private static MessageBoxState State => slot.Value ??= new MessageBoxState();

    /// <summary>True while a dialog is showing.</summary>
    public static bool isActive => slot.Value?.isActive ?? false;

    /// <summary>The dialog on screen, or null.</summary>
    public static SceneObject? messageBoxCanvas => slot.Value?.messageBoxCanvas;

    /// <summary>Closes the showing dialog and reports <see cref="Result.DISMISSED"/>; false when none was showing.</summary>
    public static bool Dismiss()
    {
        if (slot.Value is not { isActive: true } s) return false;
        Close(s);
        s.resultCallback?.Invoke(Result.DISMISSED);
        return true;
    }

    /// <summary>One button of a request: the result it reports and its label (null keeps the template's).</summary>
    private readonly record struct ButtonSpec(Result Result, string? Label);

    private static void Open(string title, string message, bool withPicture, Sprite? img, Action<Result>? callback, params ButtonSpec[] buttons)
    {
        var s = State;
        var device = Device.Current;
        if (s.isActive)
        {
            device.Log.Info($"Dialog \"{title}\" ignored: another dialog is showing.");
            return;
        }
        string template = withPicture ? PICTURE_TEMPLATE : PLAIN_TEMPLATE;
        var dialog = device.Templates.Instantiate(template);
        if (dialog == null)
        {
            device.Log.Warning($"Dialog template '{template}' is missing; \"{title}\" was not shown.");
            return;
        }
        s.messageBoxCanvas = dialog;
        dialog.AddComponent<MessageBoxLifetime>();

        for (int i = 0; i < MessageBoxTemplate.ButtonCount; i++)
        {
            // Names are looked up inside the dialog only, so other screens may reuse them.
            var holder = dialog.FindChild($"Button{i + 1}");
            if (holder == null) continue;
            if (i >= buttons.Length) { holder.SetActive(false); continue; }
            SetUpButton(dialog, holder, buttons[i]);
        }
        SetText(dialog, "MBTitle", title);
        SetText(dialog, "MBMessage", message);
        if (withPicture && dialog.FindChild("HeroImage")?.GetComponent<Image>() is { } hero) hero.Sprite = img;

        s.resultCallback = callback;
        s.isActive = true;
    }

    private static void SetUpButton(SceneObject dialog, SceneObject holder, ButtonSpec spec)
    {
        holder.SetActive(true);
        var label = holder.GetComponentInChildren<Text>(true);
        if (spec.Label != null && label != null) label.Content = spec.Label;
        MessageBoxTemplate.StyleButton(holder, spec.Result);
        if (holder.GetComponent<Button>() is not { } button) return;
        button.OnClick.RemoveAllListeners();
        var result = spec.Result;
        button.OnClick.AddListener(() => Press(dialog, result));
    }

    private static void SetText(SceneObject dialog, string name, string text)
    {
        if (dialog.FindChild(name)?.GetComponent<Text>() is { } label) label.Content = text;
    }

    private static void Press(SceneObject dialog, Result result)
    {
        var s = State;
        // A press on a dialog that is already closing reports nothing.
        if (!s.isActive || s.messageBoxCanvas != dialog) return;
        Close(s);
        s.resultCallback?.Invoke(result);
    }

    private static void Close(MessageBoxState s)
    {
        s.isActive = false;
        var dialog = s.messageBoxCanvas;
        s.messageBoxCanvas = null;
        if (dialog == null) return;
        dialog.SetActive(false);
        dialog.Destroy();
    }

    /// <summary>The dialog went with its scene: forget it so that the next request can show.</summary>
    internal static void Lost(SceneObject dialog)
    {
        var s = slot.Value;
        if (s == null || s.messageBoxCanvas != dialog) return;
        s.isActive = false;
        s.messageBoxCanvas = null;
        dialog.Device.Log.Info("A dialog closed with its scene; its callback was not called.");
    }
}
