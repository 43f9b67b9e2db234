/*
 * Plays the lobby's whole notice sequence twice for one guest account, with real scenes on an
 * engine host and a local server behind them. The first entry claims the day's attendance reward
 * and then closes each notice, ticking the box of new arrival 2. The second entry reloads the play
 * scene and checks what the claim and the tick have changed. CloseEach drives both passes by
 * polling Shown and calling the newest close action until the master reaches IDLE.
 */
using Engine;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Lobby;

/// <summary>The lobby's notices after a guest sign-in against our own server, on its first day: the order, the attendance claim and the 24-hour box.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyNoticesServerTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly ServerGameKit kit;
    private readonly EngineHost host;

    public LobbyNoticesServerTests(LocalServerWithoutLookup server)
    {
        // The server is shared through the class fixture, so a clock offset left by an earlier
        // test has to be cleared before anything signs in.
        server.Host.Clock.Offset = TimeSpan.Zero;
        kit = new ServerGameKit(server);
        // The notices are switched on before the test starts the scenes, so the setting is in
        // place when the lobby prepares.
        AppConfig.Current = AppConfig.Current.With([new(KvGameMaster.NoticesSetting, "true")]);
        host = new EngineHost { RethrowCallbackExceptions = true };
    }

    public void Dispose()
    {
        host.Dispose();
        kit.Dispose();
    }

    [Fact]
    public void A_first_day_shows_attendance_with_its_confirmed_reward_then_the_promotions_and_the_register_prompt_and_a_ticked_box_holds_at_the_next_entry()
    {
        GameScenes.Start(host);
        // The property pattern is also false while Static is null, so the wait covers the time
        // before the master exists.
        Assert.True(host.PumpUntil(() => KvGameMaster.Static is { m_State: State.PREFARE, canvasAttendance.activeSelf: true }, 120), "the lobby's preparation never showed attendance");
        var master = KvGameMaster.Static!;
        var attendance = master.canvasAttendance!.GetComponent<AttendanceMgr>()!;
        // Read before waiting for the confirmation, because the confirmed claim adds the 500 gold
        // that is checked below.
        var goldBefore = KvInven.Static!.haveGold;

        Assert.True(host.PumpUntil(() => attendance.m_bConfirmApplied && attendance.m_btnOK!.interactable, 30), "the day's claim was never confirmed");
        var today = attendance.m_arrRewardSlot[0]!;
        Assert.Equal(eATTENDANCE_REWARD_STATUS.CURRENT, today.m_eStatus);
        Assert.True(today.m_objCheckIcon!.activeSelf);
        Assert.Equal(goldBefore + 500, KvInven.Static.haveGold);
        attendance.m_btnOK!.Press();
        var reward = RewardPopupMgr.Static!.m_scriptPopup!;
        Assert.True(reward.gameObject.activeSelf);
        Assert.Equal((eREWARD_TYPE.GOLD, 500), (reward.m_eType, reward.m_iAmount));
        // While the reward popup is open no further notice may appear. Only its OK button, pressed
        // next, lets the sequence go on.
        host.StepFrames(5, 1f / 60f);
        Assert.Null(Shown(master));
        reward.OnClick_PopupReward_OK();

        var first = CloseEach(master, tickArrival: 2);
        Assert.Equal(["new arrival 3", "new arrival 2", "new arrival 1", "app link", "register"], first);

        // Loading the scene again replaces the master and its canvases, so master and attendance
        // are both fetched anew; the old references would point at the previous scene.
        SceneSystem.Of(host).LoadNow(KvSceneManager.PlaySceneName);
        master = KvGameMaster.Static!;
        Assert.True(host.PumpUntil(() => master.canvasAttendance!.activeSelf, 30), "the second entry showed no attendance");
        attendance = master.canvasAttendance!.GetComponent<AttendanceMgr>()!;

        // Taken today already: the second entry shows it received, sends no second claim, and nothing follows the close.
        Assert.True(host.PumpUntil(() => attendance.m_btnOK!.interactable, 30), "the second entry's attendance never let the player close it");
        Assert.True(attendance.m_textAlreadyAquired!.activeSelf);
        Assert.False(attendance.m_bNetReceived);
        attendance.m_btnOK!.Press();
        Assert.False(RewardPopupMgr.Static!.m_scriptPopup!.gameObject.activeSelf);
        Assert.Equal(["new arrival 3", "new arrival 1"], CloseEach(master, tickArrival: 0));

        // The development configuration's cross promotion: the picture the server serves, for the exit prompt.
        Assert.True(host.PumpUntil(() => KvData.Static!.dataConfig.textureCross is not null, 20), "the cross-promotion picture never came");
        Assert.True(Engine.Graphics.Png.TryReadSize(KvData.Static!.dataConfig.textureCross, out var width, out var height));
        Assert.Equal((360, 160), (width, height));
    }

    // Closes each notice as it shows, until the lobby is entered; ticks the 24-hour box of one new arrival first.
    private List<string> CloseEach(KvGameMaster master, int tickArrival)
    {
        var shown = new List<string>();
        var scenes = KvSceneManager.Static!;
        // The condition does the work as well as the waiting: on each check it closes at most one
        // notice, then reports whether the lobby is entered. Requiring a non-zero popup count
        // keeps it from indexing an empty close list when a notice is active before its close
        // action is registered.
        Assert.True(host.PumpUntil(() =>
        {
            if (Shown(master) is { } open && scenes.PopupCount() > 0)
            {
                shown.Add(open);
                // Arrivals are numbered from 1, so a tickArrival of 0 matches none and no box is
                // ticked.
                if (open == "new arrival " + tickArrival)
                {
                    master.arrayToggleNewArriveNoPopup[tickArrival - 1]!.isOn = true;
                }

                scenes.listCloseFunction[^1]();
            }

            return master.m_State == State.IDLE;
        }, 60), "the lobby was never entered; shown: " + string.Join(", ", shown));
        return shown;
    }

    /// <summary>
    /// Attendance is not looked at, so null means only that none of the arrivals, the app link or
    /// the register prompt is active.
    /// </summary>
    private static string? Shown(KvGameMaster master)
    {
        for (var i = 0; i < master.arrayArrivePopup.Length; i++)
        {
            if (master.arrayArrivePopup[i]!.activeSelf)
            {
                return "new arrival " + (i + 1);
            }
        }

        return master.rootApplinkPopup!.activeSelf ? "app link" : master.canvasRegister!.activeSelf ? "register" : null;
    }
}
