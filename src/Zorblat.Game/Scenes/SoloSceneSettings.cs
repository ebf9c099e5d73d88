using Zorblat.Rooms.Client;

namespace Zorblat.Game.Scenes;

/// <summary>Values set on the single-player scene's components; the cards and decks come from the card data service.</summary>
public sealed class SoloSceneSettings
{
    /// <summary>The room service to leave on entering; null when the game has none.</summary>
    public Func<RoomClient?> RoomService { get; init; } = () => Platform.Rooms.RoomService.Current.Client;

    /// <summary>The app's identifier with the rewarded-video service.</summary>
    public string VideoAppId { get; init; } = "zorblat-desktop";

    /// <summary>Ask the rewarded-video service for test videos.</summary>
    public bool VideoTestMode { get; init; }

    /// <summary>Seconds on the clock of the first card.</summary>
    public float FirstCardSeconds { get; init; } = 60f;

    /// <summary>Cells per line of the answer area.</summary>
    public int MaxLetterPerLine { get; init; } = 14;
}
