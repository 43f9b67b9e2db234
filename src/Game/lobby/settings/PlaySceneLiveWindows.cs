using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A plain titled frame with its close button for each live window that no other group built (now the
/// account register prompt). Runs after the groups that fill the live windows, so a filled one is never built twice.
/// </summary>
[PlaySceneGroup(850)]
public static class PlaySceneLiveWindows
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 FrameSize = new(600f, 560f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.lobbyWindows is not { } windows)
        {
            return;
        }

        var master = scene.master;
        master.canvasRegister ??= Frame(windows, "CanvasRegister", KvText.Get(40167), KvText.Get(40168), scene.masterObject, nameof(KvGameMaster.ON_CLICK_REGISTER_CLOSE));
    }

    private static GameObject Frame(Transform parent, string name, string title, string body, GameObject target, string close)
    {
        var (root, panel) = LiveOpsScreens.PopupRoot(parent, name, FrameSize);
        LiveOpsScreens.Label(panel, "Title", new Vector2(540f, 64f), new Vector2(0f, 220f), title, 44, LiveOpsScreens.TitleColor);
        LiveOpsScreens.Label(panel, "Body", new Vector2(540f, 120f), new Vector2(0f, 100f), body.Replace("/n", "\n", StringComparison.Ordinal), 30, LiveOpsScreens.BodyColor);
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(240f, 80f), new Vector2(0f, -210f), KvText.Get(10718), SettingsScreens.CloseColor)).BindClick(target, close);
        return root;
    }
}
