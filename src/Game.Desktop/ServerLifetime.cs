using GameServer;

namespace Game.Desktop;

/// <summary>Stops the in-process server when the game quits.</summary>
internal sealed class ServerLifetime(GameServerHost? host) : IDisposable
{
    public void Dispose() => host?.StopAsync().GetAwaiter().GetResult();
}
