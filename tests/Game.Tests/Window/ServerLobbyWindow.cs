using Game.Tests.Online;

namespace Game.Tests.Window;

/// <summary>
/// The game in the real window signed in to a local server of the test, as the desktop points itself at its own
/// server (the board check included, the lobby's notices off), with a fresh data folder, stepped until its lobby is ready.
/// </summary>
internal sealed class ServerLobbyWindow : LobbyWindowRun
{
    // The stand-ins sign their platform tokens with the key pair whose public half this server trusts, as the desktop's own server does.
    public ServerLobbyWindow(LocalServer server)
        : base("rk-server-lobby-", Settings(server)) => LocalServer.Signer.TrySave(Path.Combine(Folder, "services"));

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
        ];
    }
}
