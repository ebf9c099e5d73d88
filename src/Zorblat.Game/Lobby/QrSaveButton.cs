using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Feedback;
using Zorblat.Game.Platform.Qr;

namespace Zorblat.Game.Lobby;

/// <summary>
/// The waiting room's "Save picture" button: on a computer nobody holds a camera to the screen, so the host saves the
/// room's code picture to a file to send to friends, who drop it on their scan view.
/// </summary>
public sealed class QrSaveButton : Component
{
    /// <summary>The waiting room's code picture.</summary>
    public RawImage? qrCodeImage;
    /// <summary>The field holding the room code.</summary>
    public InputField? roomCode;

    /// <summary>Saves the picture; the toasts show at the top, clear of the Leave and Start buttons at the bottom of the waiting room.</summary>
    public void SaveOnClick()
    {
        if (qrCodeImage?.Texture is not { } picture)
        {
            Toast.Show(this, "The room's picture is not ready yet.", 2, Toast.Type.WARNING, Toast.Gravity.TOP);
            return;
        }
        try
        {
            var path = PictureExport.SaveRoomCode(picture, roomCode?.Content ?? "", Path.Combine(Device.Options.DataDirectory, "room-codes"));
            Device.Log.Info($"Room picture saved to {path}");
            Toast.Show(this, "Saved to " + RichText.Escape(path), 5, Toast.Type.MESSAGE, Toast.Gravity.TOP);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Device.Log.Warning($"The room picture could not be saved: {e.Message}");
            Toast.Show(this, "The picture could not be saved.", 3, Toast.Type.ERROR, Toast.Gravity.TOP);
        }
    }
}
