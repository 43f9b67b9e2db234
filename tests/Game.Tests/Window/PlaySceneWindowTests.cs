using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>
/// The play scene in the real window against our own server: guest sign-in, the lobby, start, the camera's tilt, the
/// first-shot tip, a turn by the finger (drag, lock, release, recall), a tile change and the pause menu's way back;
/// each screen legible, and screenshots kept beside the binaries.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class PlaySceneWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly ServerGameKit kit;

    public PlaySceneWindowTests(LocalServerWithoutLookup server)
    {
        kit = new ServerGameKit(server);
    }

    public void Dispose()
    {
        kit.Dispose();
    }

    [SkippableFact]
    public void The_lobby_a_first_turn_a_tile_change_and_the_way_back_show_legibly_in_the_window()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, () => KvGameMaster.Static is { m_State: State.IDLE } && KvNetManager.Static is { } n && n.GetAccountIdx() > 0 && !KvSceneManager.Static!.onFading, "the lobby never came");
        var master = KvGameMaster.Static!;
        Legibility.StepUntilStill(window);
        Save(window, "lobby");
        Legibility.Check(window.Host, "lobby");

        // Start: the play dialog starts a new player's run at once; the camera tilts to the battle.
        var lobbyAngle = master.orbitCamera!._y;
        master.buttonStart!.Press();
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.tipObject!.gameObject.activeSelf && master.imagetipDrag!.activeSelf, "the first-shot tip never played");
        Assert.Equal(28f, lobbyAngle, 0.5f);
        Assert.Equal(80f, master.orbitCamera._y);
        Save(window, "tip");
        Legibility.Check(window.Host, "first-shot tip");
        StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && master.gameStarted && Turn(master), "the first turn never came");
        Assert.True(KvApplication.Static!.IsDoneTip());

        // The finger: press, drag, rest past a second (the aim locks), release (the volley flies), swipe down (recall).
        var launcher = master.playerScript!;
        var from = Screen(new Vector3(0f, 0f, 2f));
        var to = Screen(new Vector3(-4f, 0f, 18f));
        var f = Time.frameCount + 2;
        var c = CultureInfo.InvariantCulture;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(
            $"units pixels\n{f} down {P(from, c)}\n{f + 4} move {P(Vector2.Lerp(from, to, 0.5f), c)}\n{f + 8} move {P(to, c)}\n{f + 90} up {P(to, c)}\n");
        StepUntil(window, () => launcher.GetState() == KvUnitPlayer.State.AIM_LOCK, "the resting finger never locked the aim");
        Save(window, "battle-aim-locked");
        Legibility.Check(window.Host, "battle");
        StepUntil(window, () => launcher.GetState() == KvUnitPlayer.State.WAIT && launcher.listUnitFired.Count > 0, "the release fired nothing");
        var g = Time.frameCount + 2;
        var top = Screen(new Vector3(0f, 0f, 30f));
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"units pixels\n{g} drag {P(top, c)} {P(top - new Vector2(0f, 300f), c)} 6\n");
        StepUntil(window, () => launcher.GetState() == KvUnitPlayer.State.RETREAT, "the swipe down recalled nothing");
        StepUntil(window, () => Turn(master), "the recalled volley never handed the turn back");

        // The kill coins' "+n" pops scale in over a quarter second; let the last of them finish so the
        // check below sees the tile change, not a pop caught at a quarter of its size.
        StepUntil(window, () => master.listAddGold.Count == 0
            && !Array.Exists(EngineObject.FindObjectsOfType<KvUIScore>(), s => s.gameObject.activeInHierarchy)
            && !Array.Exists(EngineObject.FindObjectsOfType<KvUIDigitEffect>(), d => d.isRunning), "the coin pops never ended");

        // A wave of another theme: the cover fades in, the level graphic and the floor change under it.
        master.currentWave = 21;
        master.StartCoroutine("CoroutineChangeTile");
        StepUntil(window, () => master.imageTileChange!.color.a > 0.95f, "the tile-change cover never showed");
        Save(window, "tile-change");
        Legibility.Check(window.Host, "tile change");
        StepUntil(window, () => !master.imageTileChange!.gameObject.activeSelf, "the tile change never ended");
        Assert.Equal(KvData.Static!.GetWaveTheme(21), master.currentTileSet);
        Assert.True(master.arrayLevelGrahpic[master.currentTileSet].activeSelf);
        Save(window, "after-tile-change");

        // The pause menu stops game time, and the drag tip under it with it: open it in the tip's drag
        // phase, when no caption is in the middle of its pop-in, so the frozen tip reads as it should.
        var dragTip = master.tipShoot!.GetComponent<KvUITipShoot>()!;
        StepUntil(window, () => !dragTip.gameObject.activeInHierarchy || dragTip.imageDragText!.gameObject.activeSelf, "the drag tip never reached its drag phase");
        KvSceneManager.Static!.OnBackKey();
        var pause = master.pauseRoot!.GetComponent<KvUIPopupPause>()!;
        StepUntil(window, () => pause.gameObject.activeSelf, "the back key opened no pause menu");
        Legibility.StepUntilStill(window);
        Save(window, "pause-menu");
        Legibility.Check(window.Host, "pause menu");
        pause.ON_CLICK_EXIT();
        StepUntil(window, () => master.m_State == State.IDLE && master.startRoot!.activeSelf, "the pause menu's exit never reached the lobby");
        Legibility.StepUntilStill(window);
        Save(window, "lobby-again");
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static string P(Vector2 p, CultureInfo c) => p.X.ToString(c) + " " + p.Y.ToString(c);

    private static void Save(WindowRun window, string name) => WindowPlay.Save(window, "play-scene-" + name);
}
