namespace Zorblat.Engine.Desktop;

/// <summary>Thrown when no window can be opened (no display, or no graphics library); the message tells the user what to do.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
