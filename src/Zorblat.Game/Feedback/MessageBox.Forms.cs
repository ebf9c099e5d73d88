using Zorblat.Engine.UI;

namespace Zorblat.Game.Feedback;

// The sixteen show forms: four kinds, each plain, with custom labels, with a picture, and with both.
// A custom label replaces the default label of the button that reports its result.
public static partial class MessageBox
{
    /// <summary>One button, reporting <see cref="Result.OK"/>.</summary>
    public static void ShowOK(string title, string message, Type type, Action<Result>? callback) =>
        Open(title, message, false, null, callback, Ok(null));

    /// <summary>One button labelled <paramref name="okText"/>.</summary>
    public static void ShowOK(string title, string message, Type type, Action<Result>? callback, string okText) =>
        Open(title, message, false, null, callback, Ok(okText));

    /// <summary>One button, with a picture.</summary>
    public static void ShowOK(string title, string message, Type type, Action<Result>? callback, Sprite img) =>
        Open(title, message, true, img, callback, Ok(null));

    /// <summary>One button labelled <paramref name="okText"/>, with a picture.</summary>
    public static void ShowOK(string title, string message, Type type, Action<Result>? callback, Sprite img, string okText) =>
        Open(title, message, true, img, callback, Ok(okText));

    /// <summary>"Cancel" then "OK".</summary>
    public static void ShowOKCancel(string title, string message, Type type, Action<Result>? callback) =>
        Open(title, message, false, null, callback, Cancel(null), Ok("OK"));

    /// <summary>Cancel then OK, with custom labels.</summary>
    public static void ShowOKCancel(string title, string message, Type type, Action<Result>? callback, string okText, string cancelText) =>
        Open(title, message, false, null, callback, Cancel(cancelText), Ok(okText));

    /// <summary>"Cancel" then "OK", with a picture.</summary>
    public static void ShowOKCancel(string title, string message, Type type, Action<Result>? callback, Sprite img) =>
        Open(title, message, true, img, callback, Cancel(null), Ok("OK"));

    /// <summary>Cancel then OK, with a picture and custom labels.</summary>
    public static void ShowOKCancel(string title, string message, Type type, Action<Result>? callback, Sprite img, string okText, string cancelText) =>
        Open(title, message, true, img, callback, Cancel(cancelText), Ok(okText));

    /// <summary>"Yes" then "No".</summary>
    public static void ShowYesNo(string title, string message, Type type, Action<Result>? callback) =>
        Open(title, message, false, null, callback, Yes(null), No(null));

    /// <summary>Yes then No, with custom labels.</summary>
    public static void ShowYesNo(string title, string message, Type type, Action<Result>? callback, string yesText, string noText) =>
        Open(title, message, false, null, callback, Yes(yesText), No(noText));

    /// <summary>"Yes" then "No", with a picture.</summary>
    public static void ShowYesNo(string title, string message, Type type, Action<Result>? callback, Sprite img) =>
        Open(title, message, true, img, callback, Yes(null), No(null));

    /// <summary>Yes then No, with a picture and custom labels.</summary>
    public static void ShowYesNo(string title, string message, Type type, Action<Result>? callback, Sprite img, string yesText, string noText) =>
        Open(title, message, true, img, callback, Yes(yesText), No(noText));

    /// <summary>"Yes", "No" then "Cancel".</summary>
    public static void ShowYesNoCancel(string title, string message, Type type, Action<Result>? callback) =>
        Open(title, message, false, null, callback, Yes(null), No(null), Cancel(null));

    /// <summary>Yes, No then Cancel, with custom labels.</summary>
    public static void ShowYesNoCancel(string title, string message, Type type, Action<Result>? callback, string yesText, string noText, string cancelText) =>
        Open(title, message, false, null, callback, Yes(yesText), No(noText), Cancel(cancelText));

    /// <summary>"Yes", "No" then "Cancel", with a picture.</summary>
    public static void ShowYesNoCancel(string title, string message, Type type, Action<Result>? callback, Sprite img) =>
        Open(title, message, true, img, callback, Yes(null), No(null), Cancel(null));

    /// <summary>Yes, No then Cancel, with a picture and custom labels.</summary>
    public static void ShowYesNoCancel(string title, string message, Type type, Action<Result>? callback, Sprite img, string yesText, string noText, string cancelText) =>
        Open(title, message, true, img, callback, Yes(yesText), No(noText), Cancel(cancelText));

    // The OK kind's single button keeps the template's own label unless one is given.
    private static ButtonSpec Ok(string? label) => new(Result.OK, label);
    private static ButtonSpec Cancel(string? label) => new(Result.CANCEL, label ?? "Cancel");
    private static ButtonSpec Yes(string? label) => new(Result.YES, label ?? "Yes");
    private static ButtonSpec No(string? label) => new(Result.NO, label ?? "No");
}
