using Zorblat.Engine.UI;
using ZXing;
using ZXing.Common;
using ZXing.QrCode.Internal;

namespace Zorblat.Game.Platform.Qr;

/// <summary>Renders a text as a code picture; the picture is announced before <see cref="Encode"/> returns.</summary>
public sealed class CodeEncoder
{
    private const int QrPixels = 280;
    private const int BarWidth = 300;
    private const int BarHeight = 120;

    /// <summary>Raised with the picture after every successful encoding.</summary>
    public event Action<Texture>? EncodingFinished;

    /// <summary>Encodes <paramref name="text"/>: 0 on success; −1 when the symbology cannot hold the text (nothing is raised), −2 for <see cref="Symbology.None"/>.</summary>
    public int Encode(string? text, Symbology symbology)
    {
        if (symbology == Symbology.None) return -2;
        var texture = Render(text ?? "", symbology);
        if (texture is null) return -1;
        EncodingFinished?.Invoke(texture);
        return 0;
    }

    /// <summary>The code picture, or null when the text does not fit the symbology.</summary>
    public static Texture? Render(string text, Symbology symbology)
    {
        if (text.Length == 0) return null;
        bool qr = symbology == Symbology.QrCode;
        var writer = new BarcodeWriterPixelData
        {
            Format = symbology switch
            {
                Symbology.QrCode => BarcodeFormat.QR_CODE,
                Symbology.Ean13 => BarcodeFormat.EAN_13,
                Symbology.Ean8 => BarcodeFormat.EAN_8,
                _ => BarcodeFormat.CODE_128,
            },
            Options = new EncodingOptions { Width = qr ? QrPixels : BarWidth, Height = qr ? QrPixels : BarHeight, Margin = qr ? 1 : 8 },
        };
        if (qr)
        {
            writer.Options.Hints[EncodeHintType.ERROR_CORRECTION] = ErrorCorrectionLevel.M;
            writer.Options.Hints[EncodeHintType.CHARACTER_SET] = "UTF-8";
        }
        try
        {
            var data = writer.Write(text);
            // The writer gives BGRA rows; our textures are RGBA.
            var pixels = data.Pixels;
            for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
            return new Texture(data.Width, data.Height, pixels) { PointFilter = true };
        }
        catch (Exception e) when (e is ArgumentException or WriterException or System.FormatException or InvalidOperationException)
        {
            return null;
        }
    }
}
