namespace Game;

/// <summary>
/// The lobby's development panel (development configuration only): the development buttons of the
/// online and ad stand-ins, under <see cref="PlaySceneContext.devPanelRoot"/>, and the battle's development keys.
/// </summary>
[PlaySceneGroup(900)]
public static class PlaySceneDevPanel
{
    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.development)
        {
            scene.masterObject.AddComponent<BattleDevKeys>();
        }

        if (scene.devPanelRoot is not { } root)
        {
            return;
        }

        LobbyDevPanel.Build(root);
    }
}
