using Zorblat.Engine.UI;
using ZXing;
using ZXing.Common;

namespace Zorblat.Game.Platform.Qr;

/// <summary>Finds the first code in a picture.</summary>
public static class CodeDecoder
{
    private static readonly IList<BarcodeFormat> Formats = [BarcodeFormat.QR_CODE, BarcodeFormat.EAN_13, BarcodeFormat.EAN_8, BarcodeFormat.CODE_128];

    /// <summary>The text of the first code found in the picture, or null when there is none.</summary>
    public static string? Decode(Texture picture)
    {
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = true,
            Options = new DecodingOptions { TryHarder = true, PossibleFormats = Formats },
        };
        var source = new RGBLuminanceSource(picture.Pixels, picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        return reader.Decode(source)?.Text;
    }
}
