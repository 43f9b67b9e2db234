/*
 * Plays the development battle from the lobby through the real buttons, back key and events,
 * stepping the host frame by frame. The helper builds a lobby for a given best wave and waits
 * until the master is idle; each lobby case then presses on from there and reads the master's
 * objects. Since the game only moves when the host is stepped, the step counts between actions are
 * part of each check. The last case builds its own battle to time the development adverts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Battle;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>From the lobby's start button through a paused volley back to the lobby, with the drag and recall tips.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyRunTests : GameStaticsTest
{
    private const float Frame = DevBattleKit.Frame;

    /// <summary>
    /// The best wave decides what the start offers: 45 brings a dialog with a rewarded start, while
    /// 1 starts without a dialog. The wait is bounded, so a lobby that never becomes idle fails
    /// here and not in a later assertion.
    /// </summary>
    private KvGameMaster Lobby(int waveMax)
    {
        DevBattleKit.Build(host, new("Battle:Lobby", "true"), new("Battle:WaveMax", waveMax.ToString(CultureInfo.InvariantCulture)));
        Assert.True(host.StepUntil(() => KvGameMaster.Static is { m_State: KvGameMaster.State.IDLE }, 300));
        return KvGameMaster.Static!;
    }

    [Fact]
    public void After_a_run_the_lobby_shows_both_continue_buttons_whole_on_screen_and_clear_of_every_other_button()
    {
        var master = Lobby(5);
        PlayUiKit.Steps(host, Frame, 2);
        var lobby = master.buttonContinueGold!.transform.root;
        Engine.UI.Button[] continues = [master.buttonContinueGold, master.buttonContinueAD!];
        // The continue buttons and the children of the gold one are left out, as they would
        // overlap themselves.
        var others = lobby.GetComponentsInChildren<Engine.UI.Button>(false)
            .Where(b => b.gameObject.activeInHierarchy && !continues.Contains(b) && !b.transform.IsChildOf(continues[0].transform))
            .ToList();
        // Proves that the search found the lobby's other buttons; with an empty list the overlap
        // loop would pass without checking anything.
        Assert.Contains(others, b => b.gameObject.name.StartsWith("KnightManage", StringComparison.Ordinal));

        foreach (var button in continues)
        {
            Assert.True(button.gameObject.activeInHierarchy, button.gameObject.name);
            var rect = Rect(button);
            Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= 720f && rect.yMax <= 1280f, $"{button.gameObject.name} at {rect}");
            foreach (var other in others)
            {
                var o = Rect(other);
                // The comparisons are strict, so buttons that only share an edge pass: one ending
                // at x = 360 and one starting at 360 do not overlap.
                var overlaps = rect.xMin < o.xMax && o.xMin < rect.xMax && rect.yMin < o.yMax && o.yMin < rect.yMax;
                Assert.False(overlaps, $"{button.gameObject.name} at {rect} overlaps {other.gameObject.name} at {o}");
            }
        }
    }

    private static Engine.Rect Rect(Component widget) => widget.GetComponent<Engine.UI.RectTransform>()!.designRect;

    [Fact]
    public void The_rewarded_start_runs_the_jump_ahead_stage_the_back_key_freezes_the_volley_and_exit_goes_back_to_the_lobby()
    {
        var master = Lobby(45);
        Assert.True(master.startRoot!.activeSelf);
        Assert.False(master.gameRoot!.gameObject.activeSelf);
        Assert.False(master.enemyForce!.IsThereAnyMonster());

        var ads = new GameObject("ads").AddComponent<FakeAds>();
        // Only the rewarded advert is marked ready, and it stays open until Finish reports the
        // result, so the run cannot begin before that call.
        ads.ready.Add(ADType.REWARD);
        master.buttonStart!.Press();
        PlayUiKit.Steps(host, Frame, 40);
        master.dialogPlay!.GetComponent<KvUIDialogPlay>()!.buttonPlayWithAd!.Press();
        ads.Finish(true);
        DevBattleKit.WaitForTurn(host);

        // A best wave of 45 makes the rewarded start begin at wave 41, and the master and the
        // enemy force must agree on it.
        Assert.Equal((41, 41), (master.currentWave, master.enemyForce.wavelCurrent));

        // The wave being played, as the clear bonus and the crash damage read it.
        Assert.Equal(41, KvInven.Static!.waveCurrent);
        Assert.False(master.startRoot.activeSelf);

        var launcher = master.playerScript!;
        LauncherKit.Fire(host, launcher, new Vector3(0.2f, 0f, 1f));
        PlayUiKit.Steps(host, Frame, 20);
        // Any subclass of the base unit is accepted, but an empty list gives null and fails, so
        // the freeze is measured on a unit really in flight.
        var knight = Assert.IsType<KvUnitMyBase>(launcher.listUnitFired.FirstOrDefault(), exactMatch: false);
        KvSceneManager.Static!.OnBackKey();
        // Taken after the back key and before the next step, so any movement in the following 30
        // frames would show.
        var frozenAt = knight.transform.position;
        PlayUiKit.Steps(host, Frame, 30);
        var pause = master.pauseRoot!.GetComponent<KvUIPopupPause>()!;
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(frozenAt, knight.transform.position);

        pause.ON_CLICK_CONTINUE();
        PlayUiKit.Steps(host, Frame, 5);
        Assert.NotEqual(frozenAt, knight.transform.position);

        // The second back key pauses again, because the exit is pressed on the pause popup.
        KvSceneManager.Static.OnBackKey();
        pause.ON_CLICK_EXIT();
        Assert.True(host.StepUntil(() => master.m_State == KvGameMaster.State.IDLE, 300));
        PlayUiKit.Steps(host, Frame, 5);
        // Pausing must not leave a changed time scale behind once the run has been left.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(master.startRoot.activeSelf);
        Assert.False(master.enemyForce.IsThereAnyMonster());
        Assert.Empty(launcher.listUnitFired);
        // Banners are filtered out, so the list holds the order of the full adverts: the reward at
        // the start, then one interstitial by the time the lobby is back.
        Assert.Equal([ADType.REWARD, ADType.INTERSTITIAL], ads.shown.Where(a => a != ADType.BANNER));
    }

    [Fact]
    public void The_drag_tip_shows_in_the_first_idle_turns_and_hides_at_the_aim_and_the_recall_tip_follows_its_event()
    {
        var master = Lobby(1);
        master.buttonStart!.Press();
        PlayUiKit.Steps(host, Frame, 3);
        // The object's own truth test picks the value, so a reference that still exists but counts
        // as false is turned into null and passes too.
        Assert.Null(master.dialogPlay ? master.dialogPlay : null);
        DevBattleKit.WaitForTurn(host);
        host.Step(Frame);

        Assert.Equal(1, master.currentWave);
        Assert.True(master.tipShoot!.activeSelf);

        var camera = Engine.Graphics.Camera.main!;
        // StartAim takes a screen position, so the field point two units ahead is projected
        // through the camera first.
        var touch = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
        Assert.True(master.playerScript!.StartAim(new Vector3(touch.X, touch.Y, 0f)));
        PlayUiKit.Steps(host, Frame, 2);
        Assert.False(master.tipShoot.activeSelf);

        JxEventListener.Broadcast("EVENT_DISPLAY_RECALL_TIP", true);
        Assert.True(master.tipRecall!.activeSelf);
        JxEventListener.Broadcast("EVENT_DISPLAY_RECALL_TIP", false);
        Assert.False(master.tipRecall.activeSelf);

        // The aim must end before the idle event, otherwise the hidden tip could be put down to
        // aiming. Setting the shot count equal to the configured limit shows that reaching it is
        // enough to keep the tip away.
        master.playerScript.CancelAim();
        master.playerShotCount = KvConfig.Static!.displayTouchDragTipStage;
        JxEventListener.Broadcast(KvUnitPlayer.EventPlayerState, KvUnitPlayer.State.IDLE);
        host.Step(Frame);
        Assert.False(master.tipShoot.activeSelf, "enough volleys fired: no more drag tip");
    }

    [Fact]
    public void The_stand_in_adverts_load_after_a_moment_and_report_a_countdown_watched_to_its_end()
    {
        DevBattleKit.Build(host, new("Battle:Lobby", "true"), new("Battle:Ads", "true"));
        var ads = Assert.IsType<BattleDevAds>(JxAdMgr.Static);
        var outcomes = new List<bool>();
        // Nothing has loaded yet, so the request reports false at once instead of waiting for an
        // advert.
        ads.Show(ADType.REWARD, outcomes.Add);
        Assert.Equal([false], outcomes);

        PlayUiKit.Steps(host, 0.1f, 21);
        Assert.True(ads.IsReady(ADType.REWARD));
        ads.Show(ADType.REWARD, outcomes.Add);
        Assert.True(ads.screen!.activeSelf);
        // After 2.5 s the countdown is still running and has reported nothing; six more steps
        // bring it to 3.1 s and the single true.
        PlayUiKit.Steps(host, 0.1f, 25);
        Assert.Equal([false], outcomes);
        PlayUiKit.Steps(host, 0.1f, 6);
        Assert.Equal([false, true], outcomes);

        // Skipping reports false and closes the screen, so a caller hears an outcome for an advert
        // that was cut short as well.
        ads.Show(ADType.INTERSTITIAL, outcomes.Add);
        ads.ON_CLICK_SKIP();
        Assert.Equal([false, true, false], outcomes);
        Assert.False(ads.screen.activeSelf);
    }
}
