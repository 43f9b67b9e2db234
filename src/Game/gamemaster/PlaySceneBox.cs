using System.Numerics;
using Engine.UI;

namespace Game;

/// <summary>The lobby's magic box with its popup, and the friend button with the friend windows.</summary>
public static class PlaySceneBox
{
    /// <summary>The friend button stands over the box's left edge, so a tap on it must not open the box.</summary>
    public static readonly Vector2 FriendButtonAt = new(-185f, -90f);

    public static void Build(Canvas lobby, KvGameMaster master)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(master);
        MagicBoxScreens.Place(master);
        FriendScreens.Place(master);
        FriendScreens.BuildLobbyButton(lobby.transform, master.gameObject, FriendButtonAt);
    }
}
