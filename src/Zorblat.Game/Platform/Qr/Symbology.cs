namespace Zorblat.Game.Platform.Qr;

/// <summary>The code symbologies the encoder can draw.</summary>
public enum Symbology
{
    /// <summary>Draws nothing.</summary>
    None,
    /// <summary>QR Code: any text.</summary>
    QrCode,
    /// <summary>EAN-13: 12 or 13 digits.</summary>
    Ean13,
    /// <summary>EAN-8: 7 or 8 digits.</summary>
    Ean8,
    /// <summary>Code 128: printable ASCII.</summary>
    Code128,
}
