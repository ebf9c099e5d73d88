namespace Zorblat.Engine.Input;

/// <summary>
/// What the player did this frame: pointer (mouse, left button), wheel, keys and typed text.
/// The host writes it before a frame; the frame reads it; it is cleared of per-frame edges after.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly Dictionary<Key, int> pressCounts = [];
    private readonly HashSet<Key> chords = [];
    private readonly HashSet<Key> released = [];
    private readonly System.Text.StringBuilder typed = new();
    private readonly List<(bool Press, Vector2 Position)> laterPointer = [];

    /// <summary>Pointer position in window pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; private set; }

    /// <summary>Characters typed this frame (with key repeat), control keys excluded.</summary>
    public string TypedText => typed.ToString();
    public bool HasTypedText => typed.Length > 0;

    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>True in the frame the key went down (also for each key repeat).</summary>
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    /// <summary>True when the key went down this frame while a Control key was held (Ctrl+A, Ctrl+C), even if Control was let go again before the frame.</summary>
    public bool GetChordDown(Key key) => chords.Contains(key);

    /// <summary>How often the key went down this frame (quick repeats between two frames each count).</summary>
    public int GetKeyDownCount(Key key) => pressCounts.GetValueOrDefault(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    /// <summary>Return or keypad Enter went down this frame.</summary>
    public bool EnterPressed => pressed.Contains(Key.Return) || pressed.Contains(Key.KeypadEnter);

    /// <summary>A path or text handed to the window by dropping a file or pasting (the scan view reads it).</summary>
    public string? DroppedFile { get; private set; }

    // ---- writers used by hosts and tests ----

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>
    /// Presses the pointer. A press that follows this frame's release waits for the next frame, so that
    /// the release and the new press are routed in the order they happened.
    /// </summary>
    public void PressPointer(Vector2 position)
    {
        if (PointerReleasedThisFrame || laterPointer.Count > 0) { laterPointer.Add((true, position)); return; }
        PointerPosition = position;
        if (!PointerHeld) PointerPressedThisFrame = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        if (laterPointer.Count > 0) { laterPointer.Add((false, position)); return; }
        PointerPosition = position;
        if (PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = false;
    }

    public void Scroll(float amount) => Wheel += amount;

    public void PressKey(Key key)
    {
        if (held.Contains(Key.LeftControl) || held.Contains(Key.RightControl)) chords.Add(key);
        held.Add(key);
        pressed.Add(key);
        pressCounts[key] = pressCounts.GetValueOrDefault(key) + 1;
    }

    public void ReleaseKey(Key key)
    {
        if (held.Remove(key)) released.Add(key);
    }

    /// <summary>Presses and releases within one frame (a tap of the key).</summary>
    public void TapKey(Key key)
    {
        pressed.Add(key);
        released.Add(key);
        pressCounts[key] = pressCounts.GetValueOrDefault(key) + 1;
    }

    public void Type(string text)
    {
        foreach (char ch in text) if (!char.IsControl(ch)) typed.Append(ch);
    }

    public void DropFile(string path) => DroppedFile = path;

    internal void EndFrame()
    {
        pressed.Clear();
        pressCounts.Clear();
        chords.Clear();
        released.Clear();
        typed.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        Wheel = 0;
        DroppedFile = null;
        if (laterPointer.Count == 0) return;
        var later = laterPointer.ToArray();
        laterPointer.Clear();
        foreach (var (press, position) in later)
        {
            if (press) PressPointer(position); else ReleasePointer(position);
        }
    }
}
