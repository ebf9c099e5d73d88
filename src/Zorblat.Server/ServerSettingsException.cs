namespace Zorblat.Server;

/// <summary>The server was started with settings it cannot honour; the message names the right ones.</summary>
public sealed class ServerSettingsException(string message) : Exception(message);
