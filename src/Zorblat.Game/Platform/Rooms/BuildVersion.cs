namespace Zorblat.Game.Platform.Rooms;

/// <summary>Build settings that the game reports about itself.</summary>
public static class BuildVersion
{
    /// <summary>The app version, a decimal integer; raise it with every published build.</summary>
    public const string AppVersion = "1";
}
