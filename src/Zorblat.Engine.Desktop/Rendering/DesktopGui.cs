/*
 * Lays out and draws each label at the moment of the call, keeping only the window height between
 * calls. BeginFrame must therefore run before the first label of a frame.
 */
using Zorblat.Engine.Desktop.Typography;
using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>Immediate-mode labels drawn straight into the window with the bundled font.</summary>
internal sealed class DesktopGui(FontSet fonts, TextDrawer text) : ImmediateGui
{
    private float screenHeight;

    public void BeginFrame(float windowHeight) => screenHeight = windowHeight;

    public override void Label(RectF rectFromTopLeft, string content, float size = 16, Color? color = null)
    {
        var runs = RichText.Parse(content ?? "", size, color ?? Color.White, false, rich: false);
        var layout = TextLayout.Build(runs, rectFromTopLeft.Size, TextAnchor.UpperLeft, wrap: true, 1f, fonts);
        // Turns a top-left rectangle into one measured from the bottom: in a 720 high window, Y 10
        // and height 30 give a lower edge at 680.
        var world = new RectF(rectFromTopLeft.X, screenHeight - rectFromTopLeft.Y - rectFromTopLeft.Height, rectFromTopLeft.Width, rectFromTopLeft.Height);
        text.Draw(layout, world, Matrix4x4.Identity, Color.White);
    }
}
