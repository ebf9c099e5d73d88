using Zorblat.Server;

namespace Zorblat.Game.Tests.Lobby;

/// <summary>One real server on free loopback ports for a test class.</summary>
public sealed class LobbyServer : IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await RunningServer.StartForTestsAsync();

    public async Task DisposeAsync() => await Server.StopAsync();
}
