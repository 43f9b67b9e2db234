/*
 * Checks lobby widgets by setting the inventory or calling the popup managers directly, then
 * letting the real window redraw. Each test starts its own offline lobby, changes the shared
 * KvInven or RewardPopupMgr state, triggers a refresh and waits for the screen to be still before
 * reading components. The state has to be set before the trigger, since the trigger is what brings
 * it to the screen. Markers and Rows turn the widgets into short comparable values, and Escape
 * plays the back key.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The lobby's stage strip, challenge button, reward popup queue and coupon list in the real window.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class StripWindowTests : IDisposable
{
    private readonly OfflineLobbyWindow lobby = new();

    public void Dispose() => lobby.Dispose();

    /// <summary>
    /// Gives one word per reward slot in list order, joined by spaces, so a single string
    /// comparison covers the number of slots, their order and their icons.
    /// </summary>
    private static string Markers() => string.Join(" ", StageNavigation.Static!.m_listObjSlotReward.Select(o =>
    {
        var marker = o.GetComponent<StageNavigationRewardSlot>()!;
        // FindIndex gives the first active icon, or -1 when none is active; the -1 must be caught
        // before the cast, and becomes a dash below.
        var shown = Array.FindIndex(marker.m_objGetIcon, i => i!.activeSelf);
        // The icon's index is read as a RewardType, so the icon array must keep the order of that
        // enum.
        return marker.m_objGet!.activeSelf && shown >= 0 ? ((StageNavigation.RewardType)shown).ToString() : "-";
    }));

    [SkippableFact]
    public void The_strip_follows_the_wave_and_the_challenge_button_shows_from_ship_level_15_legibly()
    {
        var window = lobby.Start();
        var inven = KvInven.Static!;
        // At wave 10 the first slot has lost its marker while the second still shows GEM; at wave
        // 11 both slots show new rewards.
        foreach (var (wave, markers) in (ValueTuple<int, string>[])[(1, "GOLD GEM"), (10, "- GEM"), (11, "PARTS GOLD")])
        {
            inven.waveCurrent = wave;
            JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_STAGE_NAVIGATION_INFO);
            Legibility.StepUntilStill(window);
            Assert.Equal(markers, Markers());
            Legibility.Check(window.Host, "stage strip at wave " + wave.ToString(CultureInfo.InvariantCulture));
        }

        var control = EngineObject.FindObjectOfType<ChallengeBtnCtrl>(includeInactive: true)!;
        // 14 and 15 are the two sides of the threshold, so a shift of one level either way fails.
        foreach (var (level, shown) in (ValueTuple<int, bool>[])[(14, false), (15, true)])
        {
            inven.shipLevel = level;
            // Switching the object off and on runs its enable step again, now with the new ship
            // level.
            control.gameObject.SetActive(false);
            control.gameObject.SetActive(true);
            Legibility.StepUntilStill(window);
            Assert.Equal(shown, control.m_btnChallenge!.activeInHierarchy);
            Legibility.Check(window.Host, "challenge button at ship level " + level.ToString(CultureInfo.InvariantCulture));
        }
    }

    [SkippableFact]
    public void Three_queued_rewards_show_one_after_another_as_escape_closes_each()
    {
        var window = lobby.Start();
        var rewards = RewardPopupMgr.Static!;
        var popup = rewards.m_scriptPopup!;
        // All three are requested before any frame is stepped, so the later two have to wait
        // behind the first.
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GOLD, 1500, 0, 0, 0);
        rewards.ShowRewardPopup(false, eREWARD_TYPE.GEM, 999, 0, 0, 0);
        rewards.ShowRewardPopup(false, eREWARD_TYPE.UPGRADE_COUPON_HERO, 2, (int)CouponType.HERO, 5, 0);

        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Legibility.StepUntilStill(window);
            Assert.True(popup.gameObject.activeSelf, "the reward popup is not shown");
            // One popup object serves all the rewards, so its type and amount must be noted before
            // Escape replaces them.
            shown.Add(popup.m_eType + " " + popup.m_textAmount!.text);
            Legibility.Check(window.Host, "reward popup " + popup.m_eType);
            Escape(window);
        }

        // The order is that of the requests. 1500 is shortened to 1.5K, while 999 is written in
        // full.
        Assert.Equal(["GOLD 1.5K", "GEM 999", "UPGRADE_COUPON_HERO 2"], shown);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
    }

    [SkippableFact]
    public void The_coupon_list_shows_both_kinds_escape_closes_it_and_a_row_opens_the_panel_on_its_tab()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        // The cannon ball coupon is put first on purpose for the check below: the list must show
        // heroes first, by rising level, whatever the order here. The third argument is the level
        // a row shows.
        KvInven.Static!.m_upgradeCoupon = new KvInven.UpgradeCoupon(
        [
            new UserItem(ItemType.COUPON, (int)CouponType.CANNON_BALL, 3, 1, 0, 0, 0),
            new UserItem(ItemType.COUPON, (int)CouponType.HERO, 1, 2, 0, 0, 0),
            new UserItem(ItemType.COUPON, (int)CouponType.HERO, 5, 4, 0, 0, 0),
        ]);
        var popup = master.canvasCoupon!.GetComponent<Popup_Coupon>()!;

        master.ON_CLICK_COUPON_POPUP_OPEN();
        Legibility.StepUntilStill(window);
        Assert.Equal(["HERO 1", "HERO 5", "CANNON_BALL 3"], Rows(popup).Select(s => s.m_type + " " + s.m_iTargetLevel.ToString(CultureInfo.InvariantCulture)));
        Assert.False(popup.m_textNoCoupon!.activeSelf);
        Legibility.Check(window.Host, "coupon list");

        Escape(window);
        Assert.False(popup.gameObject.activeSelf, "escape did not close the coupon list");

        master.ON_CLICK_COUPON_POPUP_OPEN();
        Legibility.StepUntilStill(window);
        // The last row is the cannon ball coupon, which is why the cannon tab is awaited below.
        Rows(popup)[^1].GetComponent<Engine.UI.Button>()!.Press();
        // No frame is stepped after the press, so the list must close within the press itself.
        Assert.False(popup.gameObject.activeSelf);

        // The panel opens on its last tab, and once that build is over it turns to the coupon's tab.
        lobby.StepUntil(() => master.inven_tab == KvGameMaster.INVEN_TAB.CANNON && !master.onArrangeKnightItem, "the panel never turned to the cannon tab");
        Assert.True(master.rootCannonballView!.activeSelf);
        // Only one popup may remain registered: the panel is open, and the coupon list must have
        // left no entry behind.
        Assert.Equal(1, KvSceneManager.Static!.PopupCount());
    }

    private static CouponSlot[] Rows(Popup_Coupon popup) => popup.m_objRootContent!.GetComponentsInChildren<CouponSlot>();

    private static void Escape(WindowRun window)
    {
        // Both the script and the stepping count from this frame: from 200, the key falls on 202
        // and the window runs to 206, leaving frames for the popup to react.
        var f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(string.Create(CultureInfo.InvariantCulture, $"{f + 2} key Escape\n"));
        window.StepTo(f + 6);
    }
}
