namespace Game.Tests.Window;

/// <summary>The game in the real window with the offline sign-in and a fresh data folder, stepped until its lobby is ready.</summary>
internal sealed class OfflineLobbyWindow : LobbyWindowRun
{
    public OfflineLobbyWindow()
        : base("rk-lobby-", [new("Server:ReleaseBoardHost", "")])
    {
        GameScenes.placeSignIn = GameScenes.PlaceOfflineSignIn;
    }
}
