/*
 * Drives the toast queue and the scrolling ticker through broadcast events and fixed frame steps.
 * Both are built once per test in the constructor. A test raises events, advances the host with
 * Run, then reads the visible toast copies or the ticker's text position. Changing Time.timeScale
 * separates the two clocks: toasts keep advancing at zero, while the ticker stands still.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>Toasts one after another on real time, and the ticker's scroll on game time.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class NoticeTests : GameStaticsTest
{
    private const float Frame = 0.05f;

    private readonly UICenterNotiMgr toasts;
    private readonly NotiAlarmMgr ticker;

    public NoticeTests()
    {
        (toasts, ticker) = LiveOpsScreens.BuildNotices(new GameObject("global"));
        host.Step(Frame);
    }

    // The texts of the toast copies on screen now (the templates are inactive).
    private List<string> Shown() =>
        [.. toasts.m_canvas!.GetComponentsInChildren<UIAppearCtrl>().Where(a => a.gameObject.activeInHierarchy && a.m_bDestroyAfterDisappear)
            .Select(a => a.GetComponentInChildren<Text>()!.text)];

    /// <summary>
    /// Steps whole frames until the given time has passed. The small tolerance absorbs float error
    /// in the running sum: 0.2 s gives four steps of 0.05 s, where a sum landing just under 0.2
    /// would otherwise add a fifth.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            host.Step(Frame);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Three_toasts_raised_in_one_frame_show_three_seconds_apart_in_order_also_while_paused(float timeScale)
    {
        Time.timeScale = timeScale;
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.TOP, new List<string> { "one", "two" });
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.CENTER, new List<string> { "three" });

        // No frame has been stepped yet, so the first toast must appear during the broadcast
        // itself.
        Assert.Equal(["one"], Shown());
        Run(2.9f);
        Assert.Equal(["one"], Shown());
        Run(0.2f);
        // Now at 3.1 s. Contains is used instead of an exact list, which leaves room for the
        // previous toast to be still on screen.
        Assert.Contains("two", Shown());
        Run(3f);
        Assert.Contains("three", Shown());
        Assert.DoesNotContain("one", Shown());
        // The third toast starts at about 6 s, so by 10.1 s it has gone too and the queue must
        // have stopped.
        Run(4f);
        Assert.Empty(Shown());
        Assert.False(toasts.m_bRunning);
    }

    [Fact]
    public void A_toast_by_id_without_a_table_hub_shows_empty_and_keeps_the_queue_moving()
    {
        // No KvData is created in this test, so the id has no table to take its text from. The
        // toast still takes its three-second turn, and "next" follows at 3.1 s.
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI, eCENTER_NOTI.COPY_COMPLETE, eNOTI_POSITION.TOP);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.TOP, new List<string> { "next" });
        Assert.Equal(eCENTER_NOTI.COPY_COMPLETE, toasts.m_eNotiType);
        Run(3.1f);
        Assert.Contains("next", Shown());
    }

    [Fact]
    public void The_held_back_goods_toast_shows_its_text_from_the_table_in_the_middle()
    {
        var data = new GameObject("Data").AddComponent<KvData>();
        KvData.Static = data;
        KvGameMaster.RunToEnd(data.CoroutineReadData(true));

        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI, eCENTER_NOTI.HELD_BACK_CONFIRMED, eNOTI_POSITION.CENTER);
        Run(0.5f);

        Assert.Equal(["Goods held back from your last game were confirmed."], Shown());
    }

    private float TextX() => ticker.m_textRectTans!.anchoredPosition.X;

    /// <summary>
    /// The text starts at +start and ends at -start. At font size 32, 45 characters move the start
    /// from 360 to 720, or 8 units each. The distances 720 and 1440 in 5 and 10 seconds give the
    /// same speed, 144 units per second.
    /// </summary>
    [Theory]
    [InlineData(0, 360f, 5f)]
    [InlineData(45, 720f, 10f)]
    public void A_notice_scrolls_across_at_a_screen_per_five_seconds_of_game_time(int characters, float start, float seconds)
    {
        ticker.m_text!.fontSize = 32;
        JxEventListener.Broadcast(GameEvents.EVENT_NOTI_ALARM, new string('x', characters));
        Assert.Equal(start, ticker.m_fStartPos);
        Assert.Equal(-start, ticker.m_fTargetPos);
        Assert.Equal(start, TextX());
        Assert.Equal(2f * (start - NotiAlarmMgr.HalfScreen), ticker.m_textRectTans!.sizeDelta.X);

        Run(seconds / 2f);
        Assert.Equal(0f, TextX(), 1);

        // A pausing popup holds the scroll.
        Time.timeScale = 0f;
        Run(3f);
        Assert.Equal(0f, TextX(), 1);
        Time.timeScale = 1f;

        // Stops two frames before the end, where the ticker must still run; the next three frames
        // carry it past the end.
        Run((seconds / 2f) - 0.1f);
        Assert.True(ticker.m_bRunning);
        Run(0.15f);
        Assert.False(ticker.m_bRunning);
        Assert.False(ticker.m_text.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_notice_waits_for_the_first_and_the_panel_goes_when_the_queue_is_empty()
    {
        ticker.m_text!.fontSize = 32;
        var panel = ticker.m_scriptAppearCtrl!.gameObject;
        JxEventListener.Broadcast(GameEvents.EVENT_NOTI_ALARM, "first");
        Assert.True(panel.activeSelf);
        Run(1f);
        JxEventListener.Broadcast(GameEvents.EVENT_NOTI_ALARM, "second");
        Assert.Equal("first", ticker.m_text.text);
        Assert.Single(ticker.m_queneNotice);

        // At the speed above, "first" starts at 400 and needs about 5.6 s. At 6.2 s "second" has
        // therefore been moving for about 0.6 s: it has left its start but not yet reached the
        // centre.
        Run(5.2f);
        Assert.Equal("second", ticker.m_text.text);
        Assert.InRange(TextX(), 0f, ticker.m_fStartPos - 1f);
        Assert.Empty(ticker.m_queneNotice);

        Run(6f);
        Assert.False(ticker.m_bRunning);
        Assert.False(panel.activeSelf);
    }
}
