namespace GameServer.Http;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to whoever runs the server: the desktop game has its own exit save, and
/// the server's own executable stops the host itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
