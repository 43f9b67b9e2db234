using Game.Tests.Online;

namespace Game.Tests.Window;

/// <summary>
/// The game in the real window signed in to a local server of the test, as the desktop points itself at its own
/// server (the board check included, the lobby's notices off), with a fresh data folder, stepped until its lobby is ready.
/// </summary>
internal sealed class ServerLobbyWindow(LocalServer server) : LobbyWindowRun("rk-server-lobby-", Settings(server))
{
    private static KeyValuePair<string, string?>[] Settings(LocalServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var address = server.Host.BaseAddress.ToString();
        return
        [
            new("Server:LocalGameHost", address),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
            // The stand-ins sign their platform tokens with the key this server checks, as the desktop's own server does.
            new("Services:DevelopmentSigningKey", LocalServer.SigningKey),
        ];
    }
}
