using Zorblat.Engine.Scenes;
using Zorblat.Engine.UI;
using Zorblat.Game.Platform.Qr;

namespace Zorblat.Game.Lobby;

/// <summary>Drives the scan view of the lobby: a scanned text goes into the room-code field and is joined at once.</summary>
public sealed class MyQRDecoder : Component
{
    /// <summary>The scanner; without one its operations are skipped.</summary>
    public PictureScanner? e_qrController;
    /// <summary>The lobby interface shown while not scanning.</summary>
    public SceneObject? gameUI;
    /// <summary>The scan view; showing it runs the scanner.</summary>
    public SceneObject? cameraUI;
    /// <summary>The lobby's room-code field.</summary>
    public InputField? roomInputField;
    /// <summary>The lobby component that joins.</summary>
    public CustomMatchmakingLobbyController? lobbyController;

    protected override void OnEnable()
    {
        Device.Log.Info("QR DECODE ON ENABLE");
        if (e_qrController != null) e_qrController.ScanFinished += qrScanFinished;
    }

    protected override void OnDisable()
    {
        Device.Log.Info("QR DECODE ON DISABLE");
        if (e_qrController != null) e_qrController.ScanFinished -= qrScanFinished;
    }

    /// <summary>Opens the scan view over the lobby.</summary>
    public void StartScan()
    {
        Reset();
        gameUI?.SetActive(false);
        cameraUI?.SetActive(true);
    }

    /// <summary>Puts the scanned text into the room-code field and joins it.</summary>
    public void qrScanFinished(string dataText)
    {
        e_qrController?.StopWork();
        Reset();
        cameraUI?.SetActive(false);
        if (roomInputField != null) roomInputField.Content = dataText;
        // A field that already holds the text raises no change, and the lobby may hold a code hosted since.
        lobbyController?.RoomNameInputChanged(dataText);
        gameUI?.SetActive(true);
        lobbyController?.EnterExistingRoom();
    }

    /// <summary>Re-arms the scanner for one more text.</summary>
    public void Reset() => e_qrController?.Reset();

    /// <summary>Closes the scan view and tries the code standing in the room-code field.</summary>
    public void ExitScan()
    {
        e_qrController?.StopWork();
        Reset();
        gameUI?.SetActive(true);
        lobbyController?.EnterExistingRoom();
        cameraUI?.SetActive(false);
    }

    /// <summary>Stops the scanner; loads nothing.</summary>
    public void GotoNextScene(string scenename) => e_qrController?.StopWork();
}
