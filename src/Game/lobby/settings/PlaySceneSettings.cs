using System.Numerics;
using Engine.UI;

namespace Game;

/// <summary>The lobby's settings button, the settings window with its prompts, and the exit prompts over the lobby.</summary>
[PlaySceneGroup(600)]
public static class PlaySceneSettings
{
    /// <summary>Where the settings button stands: the top row, between the season bar and the missions.</summary>
    public static readonly Vector2 ButtonAt = new(5f, 485f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        if (scene.lobbyRoot is { } lobby)
        {
            var button = KvUiSound.AddTo(UIBuilder.CreateButton(lobby, "Setting", new Vector2(0.5f, 0.5f), new Vector2(140f, 70f), ButtonAt, KvText.Get(10701), SettingsScreens.ButtonColor));
            var label = button.GetComponentInChildren<Text>(true)!;
            label.fontSize = 26;
            SettingsScreens.Localize(label, SettingsScreens.StringSettings);
            button.BindClick(scene.masterObject, nameof(KvGameMaster.ON_CLICK_SETTING));
        }

        if (scene.lobbyWindows is { } windows)
        {
            SettingsScreens.BuildSettings(windows, master);
        }

        if (scene.lobbyCanvas is { } canvas)
        {
            SettingsScreens.BuildExitPrompts(canvas.transform, master);
        }
    }
}
