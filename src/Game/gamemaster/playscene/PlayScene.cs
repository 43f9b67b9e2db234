using System.Reflection;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Builds the play scene "S2_PLAY" in code: the battle field with the game master's object, then every
/// screen group (the classes marked <see cref="PlaySceneGroupAttribute"/>, one file each), and wakes the
/// game master last, so its references are set when it is created.
/// </summary>
public static class PlayScene
{
    public const string LobbyCanvasName = "LobbyCanvas";

    public const string BattleCanvasName = "BattleCanvas";

    public const string ScreensCanvasName = "ScreensCanvas";

    /// <summary>Builds the scene in the current host from the configuration and returns what it built.</summary>
    public static PlaySceneContext Build(AppConfig? config = null)
    {
        config ??= AppConfig.Current;
        KvBattleTemplates.RegisterAll();

        // A pool made before the battle's templates were registered reads its folder again.
        if (JxObjectPool.Static is { } pool && !pool.dicPrefab.ContainsKey(KvPlayUiTemplates.DialogPlay))
        {
            pool.RefreshPrefab();
        }

        var field = BattleScene.Build(0, wakeMaster: false);
        var master = field.gameMasterObject!.GetComponent<KvGameMaster>()!;
        field.testFxMode = false;
        var scene = new PlaySceneContext(field, master, config) { development = config.IsDevelopment };
        foreach (var group in Groups.Value)
        {
            group.Invoke(null, [scene]);
        }

        field.gameMasterObject.SetActive(true);
        return scene;
    }

    /// <summary>A full-screen canvas of the design area.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        var canvas = UIBuilder.CreateCanvas(name, sortingOrder);
        canvas.fitDesignArea = true;
        return canvas;
    }

    [StaticCache("the group builders of the assembly; the same in every run")]
    private static readonly Lazy<MethodInfo[]> Groups = new(FindGroups);

    private static MethodInfo[] FindGroups() =>
    [
        .. DevelopmentCode.TypesWithGame()
            .Select(static t => (Type: t, Group: t.GetCustomAttribute<PlaySceneGroupAttribute>()))
            .Where(static g => g.Group is not null)
            .OrderBy(static g => g.Group!.Order)
            .ThenBy(static g => g.Type.FullName, StringComparer.Ordinal)
            .Select(static g => g.Type.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(PlaySceneContext)])
                ?? throw new InvalidOperationException($"{g.Type.FullName} is marked as a play-scene group but has no public static Build(PlaySceneContext)")),
    ];
}
