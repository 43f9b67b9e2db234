/*
 * Plays the settings window with scripted taps and Escape in a game started offline, and checks
 * both what is drawn and what is stored in the preferences. Each test first goes through
 * OpenSettingsInTheLobby, which returns the play scene's master for later checks. Tap and Key both
 * end in Script, which installs a one-command input source and steps the window past it. Slower
 * results are awaited with StepUntil, which fails the test when its frames run out.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The settings window in the real window, played by mouse and back key from the lobby.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// Limits a single wait, not a whole test: StepUntil counts it afresh from the current frame on
    /// each call.
    /// </summary>
    private const int FrameBudget = 1800;

    private readonly OfflineGameStart start = new();

    public void Dispose() => start.Dispose();

    [SkippableFact]
    public void The_settings_open_by_mouse_keep_the_switches_copy_with_a_toast_and_close_with_escape()
    {
        using var window = WindowRun.Open();
        var master = OpenSettingsInTheLobby(window);
        Legibility.StepUntilStill(window);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "settings window");

        // Music off and quality low: the pairs' right halves.
        Tap(window, 577, 355);
        Tap(window, 577, 515);
        Assert.False(KvSoundManager.Static!.enableMusic);
        Assert.True(master.toggleBGM_Off!.isOn);
        Assert.False(KvLightControl.Static!.enableRTShadow);
        // The fallback of 1 makes a missing key fail here, so a 0 proves that the tap wrote the
        // preference.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt(KvSoundManager.PREF_MUSIC, 1), PlayerPrefs.GetInt(KvLightControl.PrefKey, 1)));

        // The account id's copy button: the toast says so.
        var toast = KvData.Static!.GetString((int)eCENTER_NOTI.COPY_COMPLETE)!;
        Tap(window, 595, 195);
        // Contains looks through an array of strings, so one drawn text must equal the toast
        // exactly; a longer text that includes it does not count.
        StepUntil(window, () => Drawn(window).Contains(toast), "the copy shows no toast");

        Key(window, "Escape");
        Assert.False(master.canvasSetting!.activeSelf);
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());

        // Opened again, the window shows the switches as they are now.
        Tap(window, 365, 155);
        StepUntil(window, () => master.canvasSetting!.activeSelf, "the settings do not open again");
        // The effects switch was never tapped, so it must still be on; this shows the two taps
        // changed only their own pairs.
        Assert.True(master.toggleBGM_Off!.isOn && master.toggleQuality_Low!.isOn && master.toggleFxSound_On!.isOn);
    }

    [SkippableFact]
    public void Choosing_another_language_in_the_drop_down_builds_the_lobby_again_in_it()
    {
        using var window = WindowRun.Open();
        var first = OpenSettingsInTheLobby(window);
        Assert.Equal(KvLanguage.English, KvData.Static!.languageSelected);
        Tap(window, 505, 595);
        StepUntil(window, () => first.dropDownLanguage!.IsExpanded, "the language drop-down does not open");
        Legibility.StepUntilStill(window);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "language list");

        // The first row, Korean, just under the drop-down.
        Tap(window, 505, 657);
        // Comparing with the first master keeps the wait from ending on the scene that was there
        // before the choice.
        StepUntil(window, () => KvGameMaster.Static is { } master && master != first && DevScreens.IsLobbyReady(), "the play scene is not built again");
        Assert.Equal(KvLanguage.Korean, KvData.Static!.languageSelected);
        Assert.Equal((int)KvLanguage.Korean, PlayerPrefs.GetInt(KvApplication.KeyLanguage, -1));
        var button = GameObject.Find("StartRoot/Setting")!.GetComponentInChildren<Text>()!;
        Assert.Equal(KvData.Static.GetString(SettingsScreens.StringSettings), button.text);
        // The check above would also pass if the string table still gave English; this one rules
        // that out.
        Assert.NotEqual("Settings", button.text);
    }

    // Starts the game, waits for the lobby and clicks its settings button (top row, design 365, 155).
    private static KvGameMaster OpenSettingsInTheLobby(WindowRun window)
    {
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var master = KvGameMaster.Static!;
        Tap(window, 365, 155);
        StepUntil(window, () => master.canvasSetting!.activeSelf, "the settings button opens nothing");
        return master;
    }

    private static string[] Drawn(WindowRun window)
    {
        // Collected from what the UI draws rather than from the scene's objects, so a text that
        // exists but is not drawn is left out.
        var list = new List<DrawnGraphic>();
        UISystem.For(window.Host).CollectDrawn(list);
        return [.. list.Select(d => d.Graphic).OfType<Text>().Select(t => t.text)];
    }

    private static void Tap(WindowRun window, float x, float y) => Script(window, $"tap {x} {y}");

    private static void Key(WindowRun window, string key) => Script(window, $"key {key}");

    // One scripted command two frames from now, then a few frames for the release and its handlers.
    private static void Script(WindowRun window, string command)
    {
        // The script is timed by the engine's frame count and the stepping by the window's own, so
        // each offset starts from its own counter. At frame count 500 a tap is written for 502.
        var now = Time.frameCount;
        // A new source replaces the one before it, so commands must be played one at a time.
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{now + 2} {command}\n");
        window.StepTo(window.Frame + 6);
    }

    private static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        var limit = window.Frame + FrameBudget;
        // The condition is tested before the first step, so one that already holds costs no
        // frames. It is evaluated again in the assertion, which lets a success on the last allowed
        // step pass and means it must have no side effects.
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
