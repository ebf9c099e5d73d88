using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;

namespace Zorblat.Engine.Desktop.Gallery;

/// <summary>An immediate-mode label in the window's lower-left corner showing the frame count.</summary>
internal sealed class FrameLabel : Component, IImmediateGui
{
    public void OnGui(ImmediateGui gui)
    {
        var screen = Device.ScreenSize;
        gui.Label(new RectF(24, screen.Y - 22, 420, 18), $"Immediate-mode label · frame {Device.Time.FrameCount}", 13, GalleryPalette.Muted);
    }
}
