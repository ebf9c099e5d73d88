using System.Runtime.InteropServices;
using Raylib_cs;
using Zorblat.Engine.Input;

namespace Zorblat.Engine.Desktop.Input;

/// <summary>
/// Copies Raylib's mouse, wheel, keyboard, typed characters, clipboard pastes and dropped files
/// into the engine's input before each frame. Positions are flipped to y up.
/// </summary>
internal sealed unsafe class InputPump
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);
    private readonly List<(Key Key, KeyboardKey Raylib)> queued = [];
    private bool releasePending;

    private static bool Ctrl(InputState input) => input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

    public void Feed(InputState input, float windowHeight)
    {
        var mouse = Raylib.GetMousePosition();
        var pos = new Vector2(mouse.X, windowHeight - mouse.Y);
        FeedPointer(input, pos);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        // The queue keeps presses that were released again before this frame (a quick tap); the
        // polled state alone would lose them. All queued presses go in before any release, so a quick
        // Ctrl+V still reads as a chord.
        bool pasteChord = false;
        queued.Clear();
        for (var rl = (KeyboardKey)Raylib.GetKeyPressed(); rl != KeyboardKey.Null; rl = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!ByRaylib.TryGetValue(rl, out var key)) continue;
            pasteChord |= key == Key.V && Ctrl(input);
            input.PressKey(key);
            queued.Add((key, rl));
        }
        foreach (var (key, rl) in queued)
            if (!Raylib.IsKeyDown(rl)) input.ReleaseKey(key);
        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyPressedRepeat(rl)) { pasteChord |= key == Key.V && Ctrl(input); input.PressKey(key); }
            if (Raylib.IsKeyReleased(rl)) input.ReleaseKey(key);
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Type(char.ConvertFromUtf32(cp));
        }
        // Asked of this poll, not of the frame's input: this runs several times between two frames.
        if (pasteChord) Paste(input);
        if (Raylib.IsFileDropped()) Drop(input);
    }

    private void FeedPointer(InputState input, Vector2 pos)
    {
        // A press and release inside one frame would cancel out; the release waits a frame.
        if (releasePending)
        {
            releasePending = false;
            input.ReleasePointer(pos);
            return;
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.PressPointer(pos);
        if (released)
        {
            if (pressed) releasePending = true;
            else input.ReleasePointer(pos);
        }
        if (!pressed && !released) input.MovePointer(pos);
    }

    private static void Paste(InputState input)
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        input.PressKey(Key.V_Paste);
        input.Type(text);
        input.DropFile(text.Trim());
    }

    private static void Drop(InputState input)
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            if (files.Count > 0 && Marshal.PtrToStringUTF8((IntPtr)files.Paths[0]) is { Length: > 0 } path) input.DropFile(path);
        }
        finally { Raylib.UnloadDroppedFiles(files); }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        map.AddRange([
            (Key.Return, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift)]);
        return map.ToArray();
    }
}
