using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform.Qr;

/// <summary>
/// The scan view of the desktop: while its object is shown and it is armed, it takes a picture dropped on the
/// window, or a picture path submitted in <see cref="PathField"/>, looks for a code in it and reports the first
/// text it finds, once per arming.
/// </summary>
public sealed class PictureScanner : Component
{
    private bool armed = true;
    private bool working;
    private int generation;

    /// <summary>Where a picture path can be pasted; optional.</summary>
    public InputField? PathField { get; set; }

    /// <summary>Tells the player what to do and what went wrong; optional.</summary>
    public Text? StatusText { get; set; }

    /// <summary>Prompt shown while waiting for a picture.</summary>
    public string Prompt { get; set; } = "Drop a picture of the room code on this window, or paste its path below.";

    /// <summary>Raised with the decoded text; then the scanner waits for <see cref="Reset"/>.</summary>
    public event Action<string>? ScanFinished;

    /// <summary>Whether a picture would be taken now.</summary>
    public bool IsArmed => armed && !working;

    /// <summary>Stops decoding: a picture being read is dropped and nothing is reported until <see cref="Reset"/>.</summary>
    public void StopWork()
    {
        armed = false;
        working = false;
        generation++;
    }

    /// <summary>Arms the scanner for one more text.</summary>
    public void Reset()
    {
        armed = true;
        if (StatusText != null) StatusText.Content = Prompt;
    }

    /// <summary>Reads the picture at <paramref name="path"/> and reports its code; refused while not armed.</summary>
    public async void Scan(string? path)
    {
        if (!IsArmed) return;
        var picture = PictureFile.TryLoad(path, out var error);
        if (picture is null)
        {
            Show(error);
            return;
        }
        working = true;
        int mine = ++generation;
        Show("Looking for a code…");
        string? text;
        try { text = await Task.Run(() => CodeDecoder.Decode(picture)); }
        catch (Exception e)
        {
            Device.Log.Warning($"Decoding a picture failed: {e.Message}");
            text = null;
        }
        if (mine != generation || IsDestroyed) return;
        working = false;
        if (text is null)
        {
            Show("No code found in that picture. Try a sharper one.");
            return;
        }
        armed = false;
        ScanFinished?.Invoke(text);
    }

    protected override void OnEnable()
    {
        if (StatusText != null) StatusText.Content = Prompt;
        PathField?.OnSubmit.AddListener(Scan);
    }

    protected override void OnDisable() => PathField?.OnSubmit.RemoveListener(Scan);

    protected override void Update()
    {
        if (Device.Input.DroppedFile is { } dropped) Scan(dropped);
    }

    private void Show(string message)
    {
        if (StatusText != null) StatusText.Content = message;
        Device.Log.Info($"Scan: {message}");
    }
}
