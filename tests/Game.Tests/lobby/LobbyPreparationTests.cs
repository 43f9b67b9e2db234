/*
 * Runs the lobby's preparation frame by frame with rewards set up locally, and records the order
 * in which its notices appear. The attendance data goes into EventMgr before DevBattleKit builds
 * the scene, so it is there when the preparation starts. The loop closes each notice through the
 * newest close action, which lets the preparation move on to the next one.
 */
using Engine;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The lobby's preparation runs its notices one after the other before the lobby is entered.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LobbyPreparationTests : GameStaticsTest
{
    [Fact]
    public void Attendance_then_a_new_arrival_then_the_register_prompt_show_each_after_the_previous_closed()
    {
        // Six days of gold, rising from 100 on day 1 to 600 on day 6.
        var days = Enumerable.Range(1, 6).Select(d => new AdminAttend { date_id = d, item_type = (int)ItemType.GOLD, item_qty = 100 * d }).ToList();
        EventMgr.Instance.SetAttendRewardList(new AdminAttendResponse { success = true, attends = days });
        EventMgr.Instance.SetAttendanceStatus(1, 1);
        new GameObject("Application").AddComponent<KvApplication>();
        DevBattleKit.Build(host, new("Battle:Lobby", "true"), new(KvGameMaster.NoticesSetting, "true"), new("Notices:NewArrive02", "true"));
        var master = KvGameMaster.Static!;
        var scenes = KvSceneManager.Static!;

        var shown = new List<string>();
        // The limit of 600 steps stops a stuck preparation from hanging the run; the IDLE
        // assertion after the loop then fails instead.
        for (var step = 0; step < 600 && master.m_State != KvGameMaster.State.IDLE; step++)
        {
            host.Step(DevBattleKit.Frame);
            if (Shown(master) is { } open && scenes.PopupCount() > 0)
            {
                shown.Add(open);
                // Every notice must show before the lobby is entered, so the state is checked at
                // the moment each one is found.
                Assert.Equal(KvGameMaster.State.PREFARE, master.m_State);
                scenes.listCloseFunction[^1]();
            }
        }

        Assert.Equal(["attendance", "new arrival 2", "register"], shown);
        Assert.Equal(KvGameMaster.State.IDLE, master.m_State);
        Assert.False(master.rootArrivePopup!.activeSelf);
    }

    private static string? Shown(KvGameMaster master) =>
        master.canvasAttendance!.activeSelf ? "attendance"
        : master.arrayArrivePopup[1]!.activeSelf ? "new arrival 2"
        : master.canvasRegister!.activeSelf ? "register"
        : null;
}
