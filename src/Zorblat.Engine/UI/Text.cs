using Zorblat.Engine.Input;

namespace Zorblat.Engine.UI;

/// <summary>
/// A text widget. With <see cref="RichText"/> on, the tags size, color, b and link style parts
/// of the text; malformed tags show as typed. Layout is cached until something changes.
/// </summary>
public sealed class Text : Graphic, IPointerClickHandler
{
    private string content = "";
    private TextLayout? layout;
    private LayoutKey key;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public bool RichText { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the text down to this share of its size when it does not fit; 1 never shrinks.</summary>
    public float MinAutoSizeScale { get; set; } = 1f;

    /// <summary>Raised with the link name when a &lt;link&gt; part of the text is clicked.</summary>
    public UiEvent<string> LinkClicked { get; } = new();

    /// <summary>The text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = Transform.Size;
            var k = new LayoutKey(content, FontSize, Bold, RichText, Wrap, Alignment, LineSpacing, MinAutoSizeScale, size, Color);
            if (layout == null || !k.Equals(key))
            {
                var runs = UI.RichText.Parse(content, FontSize, Color, Bold, RichText);
                layout = TextLayout.Build(runs, size, Alignment, Wrap, LineSpacing, Device.TextMetrics, MinAutoSizeScale);
                key = k;
            }
            return layout;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => RichText ? UI.RichText.Strip(content) : content;

    public void OnPointerClick(PointerEvent e)
    {
        if (LinkClicked.ListenerCount + LinkClicked.SceneListenerCount == 0) return;
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return;
        var local = Vector3.Transform(new Vector3(e.Position, 0), inv);
        var r = Transform.Rect;
        float x = local.X - r.Min.X, top = r.Max.Y - local.Y;
        foreach (var run in Layout.Runs)
        {
            if (run.Link != null && x >= run.X && x <= run.X + run.Width && top >= run.Top && top <= run.Top + run.Size * TextLayout.LineHeightFactor)
            {
                LinkClicked.Invoke(run.Link);
                return;
            }
        }
    }

    private readonly record struct LayoutKey(string Content, float Size, bool Bold, bool Rich, bool Wrap, TextAnchor Align,
        float Spacing, float MinScale, Vector2 Box, Color Color);
}
