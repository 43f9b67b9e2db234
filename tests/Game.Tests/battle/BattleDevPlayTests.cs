/*
 * Drives the development battle's lobby, pause menu, tips and adverts as a player would, by
 * pressing buttons and stepping the host. Lobby builds the scene with a chosen highest wave, and
 * WaitForTurn then steps until the launcher may fire. The game master, inventory and advert
 * manager are reached through statics, so the class belongs to an xUnit collection, whose tests do
 * not run in parallel. State is read only after some steps wherever the change needs frames to
 * happen.
 */
using System.Numerics;
using Engine;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The development battle's play screen: from the start button through a paused volley back to the lobby.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevPlayTests : GameStaticsTest
{
    private const float Frame = LauncherKit.Frame;

    private BattleDevPlay Lobby(int waveMax)
    {
        var config = AppConfig.FromValues([new("Battle:Lobby", "true"), new("Battle:WaveMax", waveMax.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        var play = BattleDevDirector.Build(host, config).GetComponent<BattleDevPlay>()!;
        PlayUiKit.Steps(host, Frame, 10);
        return play;
    }

    /// <summary>
    /// The patterns make this false while the master, launcher or board is missing. An attack state
    /// on an empty board does not count as a turn either, since there would be nothing to shoot at.
    /// </summary>
    private static bool TurnReady() =>
        KvGameMaster.Static is { playerScript: { } p, enemyForce: { } board }
        && board.GetState() == KvEnemyForce.State.ATTACK && p.GetState() == KvUnitPlayer.State.IDLE && board.IsThereAnyMonster();

    private void WaitForTurn()
    {
        // Gives up after 600 steps. The loop can end by count alone, which is why the condition is
        // asserted again after it.
        for (var i = 0; i < 600 && !TurnReady(); i++)
        {
            host.Step(Frame);
        }

        Assert.True(TurnReady(), "the run never handed a turn to the launcher");
    }

    [Fact]
    public void The_rewarded_start_runs_the_jump_ahead_stage_the_back_key_freezes_the_volley_and_exit_goes_back_to_the_lobby()
    {
        var play = Lobby(45);
        var master = KvGameMaster.Static!;
        Assert.Equal(KvGameMaster.State.IDLE, master.m_State);
        Assert.True(play.lobbyRoot!.activeSelf);
        Assert.False(master.enemyForce!.IsThereAnyMonster());

        var ads = new GameObject("ads").AddComponent<FakeAds>();
        ads.ready.Add(ADType.REWARD);
        play.buttonStart!.Press();
        PlayUiKit.Steps(host, Frame, 40);
        play.dialog!.GetComponent<KvUIDialogPlay>()!.buttonPlayWithAd!.Press();
        ads.Finish(true);
        WaitForTurn();

        Assert.Equal(KvGameMaster.State.ON_GAME, master.m_State);
        // With a highest wave of 45 the rewarded start opens wave 41. The master and the board
        // each hold a wave number, and the two must agree.
        Assert.Equal((41, 41), (master.currentWave, master.enemyForce.wavelCurrent));
        Assert.False(play.lobbyRoot.activeSelf);

        var launcher = master.playerScript!;
        LauncherKit.Fire(host, launcher, new Vector3(0.2f, 0f, 1f));
        PlayUiKit.Steps(host, Frame, 20);
        // An empty list gives null, which fails the type check, so this also proves that a knight
        // is in flight. Subclasses are accepted.
        var knight = Assert.IsType<KvUnitMyBase>(launcher.listUnitFired.FirstOrDefault(), exactMatch: false);
        KvSceneManager.Static!.OnBackKey();
        // Taken after the back key, so any movement in the next 30 steps would break the equality.
        var frozenAt = knight.transform.position;
        PlayUiKit.Steps(host, Frame, 30);
        Assert.True(play.pauseMenu!.gameObject.activeSelf);
        Assert.Equal(frozenAt, knight.transform.position);

        play.pauseMenu.ON_CLICK_CONTINUE();
        PlayUiKit.Steps(host, Frame, 5);
        Assert.NotEqual(frozenAt, knight.transform.position);

        KvSceneManager.Static.OnBackKey();
        play.pauseMenu.ON_CLICK_EXIT();
        PlayUiKit.Steps(host, Frame, 5);
        Assert.Equal(KvGameMaster.State.IDLE, master.m_State);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(play.lobbyRoot.activeSelf);
        Assert.False(master.enemyForce.IsThereAnyMonster());
        Assert.Empty(launcher.listUnitFired);
        // Banners are filtered out because only the order of the full adverts matters: the reward
        // at the start, the interstitial by the time the run has been left.
        Assert.Equal([ADType.REWARD, ADType.INTERSTITIAL], ads.shown.Where(a => a != ADType.BANNER));
    }

    [Fact]
    public void The_drag_tip_shows_in_the_first_idle_turns_and_hides_at_the_aim_and_the_recall_tip_follows_its_event()
    {
        var play = Lobby(1);
        play.buttonStart!.Press();
        PlayUiKit.Steps(host, Frame, 3);
        // The conditional uses the object's bool conversion, so a dialog whose reference remains
        // but which converts to false also counts as absent.
        Assert.Null(play.dialog ? play.dialog : null);
        WaitForTurn();
        host.Step(Frame);

        var master = KvGameMaster.Static!;
        Assert.Equal(1, master.currentWave);
        Assert.True(master.tipShoot!.activeSelf);

        var camera = Engine.Graphics.Camera.main!;
        // StartAim takes a screen position, so a point on the field is projected through the main
        // camera first.
        var touch = camera.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
        Assert.True(master.playerScript!.StartAim(new Vector3(touch.X, touch.Y, 0f)));
        PlayUiKit.Steps(host, Frame, 2);
        Assert.False(master.tipShoot.activeSelf);

        JxEventListener.Broadcast("EVENT_DISPLAY_RECALL_TIP", true);
        Assert.True(master.tipRecall!.activeSelf);
        JxEventListener.Broadcast("EVENT_DISPLAY_RECALL_TIP", false);
        Assert.False(master.tipRecall.activeSelf);

        master.playerScript.CancelAim();
        // Puts the count at the configured limit, then repeats the idle event so that the tip is
        // decided anew with that count.
        play.playerShotCount = KvConfig.Static!.displayTouchDragTipStage;
        JxEventListener.Broadcast(KvUnitPlayer.EventPlayerState, KvUnitPlayer.State.IDLE);
        host.Step(Frame);
        Assert.False(master.tipShoot.activeSelf, "enough volleys fired: no more drag tip");
    }

    [Fact]
    public void The_stand_in_adverts_load_after_a_moment_and_report_a_countdown_watched_to_its_end()
    {
        var config = AppConfig.FromValues([new("Battle:Lobby", "true"), new("Battle:Ads", "true")]);
        BattleDevDirector.Build(host, config);
        var ads = Assert.IsType<BattleDevAds>(JxAdMgr.Static);
        // Outcomes pile up over the three Show calls, so each comparison also proves that no call
        // reported twice.
        var outcomes = new List<bool>();
        // Asked for before any step has run, the advert is not loaded and the callback gets false
        // at once.
        ads.Show(ADType.REWARD, outcomes.Add);
        Assert.Equal([false], outcomes);

        PlayUiKit.Steps(host, 0.1f, 21);
        Assert.True(ads.IsReady(ADType.REWARD));
        ads.Show(ADType.REWARD, outcomes.Add);
        Assert.True(ads.screen!.activeSelf);
        // 25 steps of 0.1 s make 2.5 s, still inside the countdown; six more make 3.1 s, past its
        // end.
        PlayUiKit.Steps(host, 0.1f, 25);
        Assert.Equal([false], outcomes);
        PlayUiKit.Steps(host, 0.1f, 6);
        Assert.Equal([false, true], outcomes);

        ads.Show(ADType.INTERSTITIAL, outcomes.Add);
        ads.ON_CLICK_SKIP();
        Assert.Equal([false, true, false], outcomes);
        Assert.False(ads.screen.activeSelf);
    }
}
