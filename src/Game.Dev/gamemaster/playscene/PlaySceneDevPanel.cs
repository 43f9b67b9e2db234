namespace Game;

/// <summary>
/// The lobby's development panel (development configuration only): the development buttons of the
/// online and ad stand-ins, under <see cref="PlaySceneContext.devPanelRoot"/>.
/// </summary>
[PlaySceneGroup(900)]
public static class PlaySceneDevPanel
{
    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.devPanelRoot is not { } root)
        {
            return;
        }

        LobbyDevPanel.Build(root);
    }
}
