using System.Numerics;

namespace Game;

/// <summary>The lobby's magic box with its popup, and the friend button with the friend windows.</summary>
[PlaySceneGroup(300)]
public static class PlaySceneBox
{
    /// <summary>The friend button stands over the box's left edge, so a tap on it must not open the box.</summary>
    public static readonly Vector2 FriendButtonAt = new(-276f, 60f);

    /// <summary>The box stands on the field beside the launcher, in the lobby camera's view.</summary>
    public static readonly Vector3 BoxPosition = new(-6.5f, 1.5f, 14f);

    public const float BoxSize = 3f;

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        MagicBoxScreens.Place(master, BoxPosition, BoxSize);
        FriendScreens.Place(master);
        if ((scene.lobbyRoot ?? scene.lobbyCanvas?.transform) is { } lobby)
        {
            FriendScreens.BuildLobbyButton(lobby, master.gameObject, FriendButtonAt);
        }
    }
}
