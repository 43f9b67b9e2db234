namespace GameServer.Tests;

/// <summary>One server for read-only checks that share it.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    public ServerKit Kit { get; private set; } = null!;

    public async Task InitializeAsync() => Kit = await ServerKit.StartAsync();

    public async Task DisposeAsync() => await Kit.DisposeAsync();
}
