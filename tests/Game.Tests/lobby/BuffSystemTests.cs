/*
 * Checks the ad buff in two layers. The static rules of BuffSystemMgr (charge, time text, cover
 * fill) are tested with plain numbers, while the countdown, buttons and popup run on a small scene
 * built by Place and advanced by host.Step. The manager holds the remaining seconds, the popup
 * reads its values from there, and the advert's charge is worked out from the time left when it is
 * asked for.
 */
using Engine;
using Engine.UI;
using Game.Tests.Battle;
using JxAd.Api;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The ad buff's rules: what an advert adds, the multipliers, the time text and cover, and the real-time countdown.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BuffSystemTests : GameStaticsTest
{
    /// <summary>
    /// The charge is cut to the room left: 3600 - 3000 gives 600. At 1750.4 the room is 1849.6, so
    /// the full 1800 fits. At 3599.9 the remaining 0.1 is rounded up to 1 second.
    /// </summary>
    [Theory]
    [InlineData(1_750.4f, 1_800u, 3_600u, true, 1_800u)]
    [InlineData(3_000f, 1_800u, 3_600u, true, 600u)]
    [InlineData(0f, 1_800u, 3_600u, true, 1_800u)]
    [InlineData(0f, 1_800u, 3_600u, false, 1_800u)]
    [InlineData(3_599.9f, 1_800u, 3_600u, true, 1u)]
    public void An_advert_adds_the_charge_cut_to_what_fits_under_the_maximum(float left, uint charge, uint max, bool overlap, uint added) =>
        Assert.Equal(added, BuffSystemMgr.ChargeFor(left, charge, max, overlap));

    /// <summary>
    /// Null means no advert is offered. The first two rows are at or above the maximum; the last
    /// two have room, but a running buff may not be extended without overlap.
    /// </summary>
    [Theory]
    [InlineData(3_600f, true)]
    [InlineData(4_000f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1_200f, false)]
    public void The_advert_button_does_nothing_when_full_or_running_without_overlap(float left, bool overlap) =>
        Assert.Null(BuffSystemMgr.ChargeFor(left, 1_800, 3_600, overlap));

    [Fact]
    public void Every_multiplier_is_one_while_the_buff_is_empty_and_a_box_factor_that_is_not_positive_counts_as_one()
    {
        var buff = new GameObject("buff").AddComponent<BuffSystemMgr>();
        Assert.False(buff.IsBuff);
        Assert.Equal([1f, 1f, 1f, 1f], new[] { buff.AttackBuff, buff.GoldBuff, buff.GemBuff, buff.BoxBuff });

        // Any time left switches all four multipliers from 1 to their factors.
        buff.m_BuffSecond = 10f;
        Assert.Equal([2f, 1.2f, 1.2f, 1.2f], new[] { buff.AttackBuff, buff.GoldBuff, buff.GemBuff, buff.BoxBuff });
        // Time is still left here, so the result of 1 comes from the factor check and not from an
        // empty buff.
        foreach (var factor in new[] { 0f, -1f })
        {
            buff.m_BoxBuff = factor;
            Assert.Equal(1f, buff.BoxBuff);
        }
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.99 stays "00:59". Minutes run past 60: 3725 is 62 * 60
    /// + 5, shown as "62:05". Negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(1_750.4f, "29:10")]
    [InlineData(3_725f, "62:05")]
    [InlineData(-3f, "00:00")]
    public void The_time_shows_whole_minutes_and_seconds_without_wrapping_at_an_hour(float seconds, string shown) =>
        Assert.Equal(shown, BuffSystemMgr.FormatTime(seconds));

    /// <summary>
    /// The cover is the spent share: 1 - 900 / 3600 = 0.75. A maximum of 0 would divide by zero, so
    /// it gives a full cover instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 3_600u, 1f)]
    [InlineData(900f, 3_600u, 0.75f)]
    [InlineData(3_600f, 3_600u, 0f)]
    [InlineData(500f, 0u, 1f)]
    public void The_cover_is_full_when_empty_and_for_a_maximum_of_zero(float seconds, uint max, float fill) =>
        Assert.Equal(fill, BuffSystemMgr.CoverFill(seconds, max), 4);

    [Fact]
    public void The_countdown_runs_on_real_time_while_play_is_paused_and_both_buttons_follow_it()
    {
        var (buff, _) = Place();
        buff.m_BuffSecond = 3_725f;
        // Stops scaled time, so a countdown based on it would stand still and fail the range check
        // below.
        Time.timeScale = 0f;
        try
        {
            // Sixty steps of 1/60 make one real second, taking 3725 to about 3724. The range
            // allows for float error in the sum.
            for (var i = 0; i < 60; i++)
            {
                host.Step(1f / 60f);
            }
        }
        finally
        {
            // timeScale is static, so it is restored even when a step throws; otherwise later
            // tests would run paused.
            Time.timeScale = 1f;
        }

        Assert.InRange(buff.BuffSecond, 3_723.9f, 3_724.1f);
        Assert.Equal("62:04", buff.m_LobbyText!.text);
        Assert.Equal("62:04", buff.m_GameText!.text);
        // 3724 lies above the 3600 maximum, and the cover stops at 0 instead of going negative.
        Assert.Equal(0f, buff.m_GameCover!.fillAmount);

        // Less than one frame of 1/60, so the step would overshoot; the countdown must stop at
        // exactly 0.
        buff.m_BuffSecond = 0.01f;
        host.Step(1f / 60f);
        Assert.Equal(0f, buff.BuffSecond);
        Assert.Equal(1f, buff.m_LobbyCover!.fillAmount);
    }

    [Fact]
    public void Either_button_opens_the_popup_with_the_managers_values_and_the_advert_is_shown_only_when_it_would_add_time()
    {
        var (buff, popup) = Place();
        var ads = new GameObject("ads").AddComponent<FakeAds>();
        ads.ready.Add(ADType.REWARD);
        host.Step(1f / 60f);

        // Full buff: the popup opens, but its advert button must show nothing although an advert
        // is ready. No step runs in between, so the time is still exactly 3600.
        buff.m_BuffSecond = 3_600f;
        buff.m_GameButton!.Press();
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(3_600u, popup.m_MaxSecond);
        popup.ON_CLICK_BUFF_AD_BUTTON();
        Assert.Empty(ads.shown);

        buff.m_BuffSecond = 100f;
        host.Step(1f / 60f);
        popup.ON_CLICK_BUFF_AD_BUTTON();
        Assert.Equal([ADType.REWARD], ads.shown);
        // One step took 100 to about 99.98, which is cut to 1 minute 39.
        Assert.Equal("01:39", popup.m_TimeText!.text);

        // Pressing again while it is open changes nothing; the close action hides it.
        buff.m_LobbyButton!.Press();
        popup.OnClose_BuffPopup();
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void An_advert_that_ends_after_its_window_closed_adds_what_fits_by_the_time_left_then()
    {
        var (buff, popup) = Place();
        (buff.m_ChargeSecond, buff.m_MaxSecond) = (1_800u, 3_600u);
        // At this moment only 600 seconds would fit, which is the value a charge fixed at the
        // opening would give.
        buff.m_BuffSecond = 3_000f;
        buff.m_GameButton!.Press();
        host.Step(1f / 60f);
        popup.OnClose_BuffPopup();

        // The buff runs on while the advert plays and the window is closed.
        buff.m_BuffSecond = 500f;
        host.Step(1f / 60f);

        // With about 500 seconds left, the full 1800 fits. The charge must follow the manager's
        // current time even though the popup is closed.
        Assert.Equal(1_800u, popup.RewardCharge());
    }

    /// <summary>
    /// Builds manager and popup with their widgets. The root stays inactive until the fields are
    /// wired, so start-up code that runs on activation finds its buttons and texts. The popup is
    /// left inactive, as it is before a button opens it.
    /// </summary>
    private static (BuffSystemMgr Buff, Popup_Buff Popup) Place()
    {
        var root = new GameObject("buff root");
        root.SetActive(false);
        var buff = root.AddComponent<BuffSystemMgr>();
        var popupObject = new GameObject("popup");
        popupObject.SetActive(false);
        var popup = popupObject.AddComponent<Popup_Buff>();
        popup.m_TimeText = Child<Text>(popupObject);
        popup.m_Cover = Child<Image>(popupObject);
        buff.m_PopupBuff = popup;
        buff.m_LobbyButton = Child<Button>(root);
        buff.m_GameButton = Child<Button>(root);
        buff.m_LobbyCover = Child<Image>(root);
        buff.m_GameCover = Child<Image>(root);
        buff.m_LobbyText = Child<Text>(root);
        buff.m_GameText = Child<Text>(root);
        root.SetActive(true);
        return (buff, popup);
    }

    private static T Child<T>(GameObject parent)
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }
}
