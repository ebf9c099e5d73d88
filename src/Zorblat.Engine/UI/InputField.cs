using Zorblat.Engine.Input;

namespace Zorblat.Engine.UI;

/// <summary>
/// A single-line text field. A click focuses it; typing inserts at the caret; Backspace, Delete,
/// arrows, Home and End edit; Enter submits. Losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string content = "";

    /// <summary>The text widget showing the content.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the content is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Maximum number of characters; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The player can focus the field and copy its text (Ctrl+C) but not change it.</summary>
    public bool ReadOnly { get; set; }

    public string Content
    {
        get => content;
        set
        {
            var v = Limit(value ?? "");
            if (v == content) return;
            content = v;
            CaretPosition = Math.Min(CaretPosition, content.Length);
            OnValueChanged.Invoke(content);
        }
    }

    public int CaretPosition { get; private set; }

    /// <summary>True after Ctrl+A until the caret moves: typing replaces the whole content, Backspace and Delete clear it.</summary>
    public bool AllSelected { get; private set; }

    /// <summary>How far the text is moved left so the caret stays in view, in layout units.</summary>
    public float Scroll { get; private set; }
    public bool IsFocused => Device.EventSystem.Focused == this;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the content when editing ends (Enter or focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the content when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Sets the content without raising <see cref="OnValueChanged"/>.</summary>
    public void SetContentWithoutNotify(string value)
    {
        content = Limit(value ?? "");
        CaretPosition = Math.Min(CaretPosition, content.Length);
    }

    public void Focus()
    {
        Device.EventSystem.Focus(this);
        CaretPosition = content.Length;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsUsable && !IsFocused) Focus();
    }

    internal void LostFocus() => OnEndEdit.Invoke(content);

    /// <summary>Whether the caret is drawn this frame (it blinks).</summary>
    public bool CaretVisible => IsFocused && (int)(Device.Time.Time * 2) % 2 == 0;

    protected internal override void Update()
    {
        base.Update();
        if (TextComponent != null) TextComponent.Content = content;
        if (Placeholder != null) Placeholder.Enabled = content.Length == 0 && !IsFocused;
        if (!IsFocused) return;
        if (!IsUsable) { Device.EventSystem.Focus(null); return; }
        var input = Device.Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool copy = input.GetChordDown(Key.C) || (ctrl && input.GetKeyDown(Key.C));
        bool selectAll = input.GetChordDown(Key.A) || (ctrl && input.GetKeyDown(Key.A));
        if (ReadOnly)
        {
            if (copy) Device.Shell.CopyToClipboard(content);
            if (input.EnterPressed) Device.EventSystem.Focus(null);
            KeepCaretInView();
            return;
        }
        // A frame keeps typed text apart from key presses; the chords count after this frame's typing, which came first.
        Edit(input);
        if (selectAll) AllSelected = content.Length > 0;
        if (copy) Device.Shell.CopyToClipboard(content);
        if (input.EnterPressed)
        {
            OnSubmit.Invoke(content);
            Device.EventSystem.Focus(null);
        }
        if (TextComponent != null) TextComponent.Content = content;
        KeepCaretInView();
    }

    private void Edit(InputState input)
    {
        // Moving the caret ends the selection, also when the typing that follows arrives in the same frame.
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.End)) AllSelected = false;
        if (AllSelected && (input.HasTypedText || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete)))
        {
            AllSelected = false;
            CaretPosition = 0;
            Content = "";
            if (!input.HasTypedText) return;
        }
        if (input.HasTypedText) Insert(input.TypedText);
        // Every press counts, however quickly they follow each other.
        for (int n = input.GetKeyDownCount(Key.Backspace); n > 0 && CaretPosition > 0; n--)
        {
            CaretPosition--;
            Content = content.Remove(CaretPosition, 1);
        }
        for (int n = input.GetKeyDownCount(Key.Delete); n > 0 && CaretPosition < content.Length; n--) Content = content.Remove(CaretPosition, 1);
        CaretPosition = Math.Clamp(CaretPosition - input.GetKeyDownCount(Key.Left) + input.GetKeyDownCount(Key.Right), 0, content.Length);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = content.Length;
    }

    /// <summary>
    /// Moves the text left inside its parent, when that parent clips it, so that the caret is visible
    /// in a content wider than the field, such as a long path.
    /// </summary>
    private void KeepCaretInView()
    {
        if (TextComponent is not { Wrap: false } text || text.Transform.Parent is not { } view || view.Owner.GetComponent<RectMask>() == null) return;
        float size = text.FontSize * text.Layout.SizeScale;
        float width = view.Size.X;
        float caret = Device.TextMetrics.Measure(content.AsSpan(0, CaretPosition), size, text.Bold);
        float total = Device.TextMetrics.Measure(content, size, text.Bold);
        float scroll = Scroll;
        if (total <= width) scroll = 0;
        else if (caret - scroll > width) scroll = caret - width;
        else if (caret < scroll) scroll = caret;
        scroll = Math.Clamp(scroll, 0, Math.Max(0, total - width));
        if (scroll == Scroll) return;
        Scroll = scroll;
        var t = text.Transform;
        t.OffsetMin = new Vector2(-scroll, t.OffsetMin.Y);
        t.OffsetMax = new Vector2(-scroll + Math.Max(0, total - width), t.OffsetMax.Y);
    }

    private void Insert(string typed)
    {
        // Only what fits goes in, so text after the caret is never pushed out.
        if (CharacterLimit > 0) typed = typed[..Math.Min(typed.Length, Math.Max(0, CharacterLimit - content.Length))];
        if (typed.Length == 0) return;
        int caret = CaretPosition + typed.Length;
        Content = content.Insert(CaretPosition, typed);
        CaretPosition = caret;
    }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
