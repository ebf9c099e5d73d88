namespace Zorblat.Game.Platform;

/// <summary>A sign-in to the remote settings service that did not succeed; the message never holds a token.</summary>
public sealed class RemoteSettingsException(string message) : Exception(message);
