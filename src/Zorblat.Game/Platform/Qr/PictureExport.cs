using StbImageWriteSharp;
using Zorblat.Engine.UI;

namespace Zorblat.Game.Platform.Qr;

/// <summary>Writes a code picture to a PNG file that a player can send to friends, who drop it on their scan view.</summary>
public static class PictureExport
{
    /// <summary>
    /// Saves <paramref name="picture"/> as "room-CODE.png" in <paramref name="folder"/> (created when missing), scaled up
    /// with hard edges so it scans well; returns the file's path. The name keeps only letters and digits of the code.
    /// </summary>
    /// <exception cref="IOException">The folder or file cannot be written.</exception>
    public static string SaveRoomCode(Texture picture, string roomCode, string folder, int scale = 4)
    {
        var safe = new string(roomCode.Where(char.IsAsciiLetterOrDigit).ToArray());
        var path = Path.Combine(folder, $"room-{(safe.Length > 0 ? safe : "code")}.png");
        Directory.CreateDirectory(folder);
        int w = picture.Width * scale, h = picture.Height * scale;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(Row(picture, y / scale, scale), 0, pixels, y * w * 4, w * 4);
        using var file = File.Create(path);
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, file);
        return path;
    }

    private static byte[] Row(Texture picture, int y, int scale)
    {
        var row = new byte[picture.Width * scale * 4];
        for (int x = 0; x < picture.Width * scale; x++)
            Buffer.BlockCopy(picture.Pixels, (y * picture.Width + x / scale) * 4, row, x * 4, 4);
        return row;
    }
}
