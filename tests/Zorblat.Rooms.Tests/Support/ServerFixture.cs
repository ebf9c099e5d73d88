using Zorblat.Server;

namespace Zorblat.Rooms.Tests.Support;

/// <summary>One real server on free loopback ports for a test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await RunningServer.StartForTestsAsync();

    public async Task DisposeAsync() => await Server.StopAsync();
}
