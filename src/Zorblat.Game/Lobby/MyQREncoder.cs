using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Qr;

namespace Zorblat.Game.Lobby;

/// <summary>Shows the text of a field as a code picture (the room code in the waiting room).</summary>
public sealed class MyQREncoder : Component
{
    /// <summary>Displayed size of the code, in interface units.</summary>
    public const float IMAGE_SIZE = 140;

    /// <summary>The encoder; without one every operation does nothing.</summary>
    public CodeEncoder? e_qrController;
    /// <summary>Shows the rendered code.</summary>
    public RawImage? qrCodeImage;
    /// <summary>The text to encode.</summary>
    public InputField? m_inputfield;
    /// <summary>The symbology drawn.</summary>
    public Symbology mCodeformat = Symbology.QrCode;

    protected override void Start()
    {
        if (e_qrController != null) e_qrController.EncodingFinished += qrEncodeFinished;
    }

    protected override void OnDestroy()
    {
        if (e_qrController != null) e_qrController.EncodingFinished -= qrEncodeFinished;
    }

    /// <summary>Encodes the field's text; the picture arrives through <see cref="qrEncodeFinished"/>.</summary>
    public void Encode() => e_qrController?.Encode(m_inputfield?.Content ?? "", mCodeformat);

    /// <summary>Shows a rendered code at 140 by 140 units, whatever its pixel size.</summary>
    public void qrEncodeFinished(Texture? tex)
    {
        if (tex == null || qrCodeImage == null) return;
        qrCodeImage.Transform.SizeDelta = new System.Numerics.Vector2(IMAGE_SIZE, IMAGE_SIZE);
        qrCodeImage.Texture = tex;
    }

    /// <summary>Removes the picture and empties the field.</summary>
    public void ClearCode()
    {
        if (qrCodeImage != null) qrCodeImage.Texture = null;
        if (m_inputfield != null) m_inputfield.Content = "";
    }

    /// <summary>Chooses the symbology by name ("QR", "EAN_8", "EAN_13", "CODE_128"); other names change nothing.</summary>
    public void OnCodeTypeValueChanged(string typeStr)
    {
        mCodeformat = typeStr switch
        {
            "QR" => Symbology.QrCode,
            "EAN_8" => Symbology.Ean8,
            "EAN_13" => Symbology.Ean13,
            "CODE_128" => Symbology.Code128,
            _ => mCodeformat,
        };
    }

    /// <summary>Loads the scene of that name.</summary>
    public void GotoReader(string scenename) => Device.Scenes.LoadScene(scenename);
}
