/*
 * Opens the lobby's ad buff, event, season and notice displays without waiting for the conditions
 * that normally bring them up. Popups are found in the built scene, through a manager's static
 * instance or a search that includes inactive objects, and a missing one throws. Notices are
 * broadcast as events instead, so their openers hold no reference to what displays them. Apart
 * from the sample ranking, each opener does its work during the call and returns only a settling
 * wait.
 */
using System.Collections;
using Engine;
using RwSocket;

namespace Game;

/// <summary>The ad buff, the live events, the season and the notices as development screens, opened from the lobby the play scene built.</summary>
internal static class LiveOpsDevScreens
{
    [DevScreen("buff.popup", Description = "the ad buff's popup, opened by the lobby's buff button")]
    internal static IEnumerator OpenBuff()
    {
        Need(BuffSystemMgr.Static, "ad buff").ON_CLICK_POPUP_BUFF_BUTTON();
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("event.exp-double", Description = "the experience x2 event's popup as the lobby shows it")]
    internal static IEnumerator OpenExpDouble() => OpenEvent(eEVENT.EXP_DOUBLE);

    [DevScreen("event.gem-double", Description = "the gems x2 event's popup as the lobby shows it")]
    internal static IEnumerator OpenGemDouble() => OpenEvent(eEVENT.GEM_DOUBLE);

    [DevScreen("event.gold-double", Description = "the gold x2 event's popup as the lobby shows it")]
    internal static IEnumerator OpenGoldDouble() => OpenEvent(eEVENT.GOLD_DOUBLE);

    [DevScreen("event.hero-sale", Description = "the hero sale's popup as the lobby shows it")]
    internal static IEnumerator OpenHeroSale() => OpenEvent(eEVENT.SALE_HERO);

    [DevScreen("event.gem-promotion", Description = "the gem promotion popup (the gem sale's popup)")]
    internal static IEnumerator OpenGemPromotion()
    {
        // The search includes inactive objects, since the popup is still switched off at this
        // point.
        var popup = Need(EngineObject.FindObjectOfType<Popup_Event_Gem>(includeInactive: true), "gem promotion popup");
        // Clears the saved opt-out before the popup turns active, as for the other events. The
        // deletion is real: a tester's earlier choice is lost.
        JxPlayerPrefs.DeleteDateTimeUtc(Popup_Event_Gem.NoPopupKey);
        popup.gameObject.SetActive(true);
        return DevScreens.Settle(0.1f);
    }

    // A box ticked earlier would hide the popup at once: the screen shows it as a fresh day would.
    private static IEnumerator OpenEvent(eEVENT kind)
    {
        // Several event popups share one class, so the kind picks the right one. With no match
        // Find gives null, and the error names the kind, such as "SALE_HERO popup".
        var popup = Need(Array.Find(EngineObject.FindObjectsOfType<Popup_Event>(includeInactive: true), p => p.m_eEventType == kind), kind + " popup");
        JxPlayerPrefs.DeleteDateTimeUtc(popup.NoPopupKey);
        popup.gameObject.SetActive(true);
        return DevScreens.Settle(0.1f);
    }

    [DevScreen("season.ranking", Description = "the season ranking popup, opened by the lobby's season box")]
    internal static IEnumerator OpenRanking()
    {
        Need(SeasonSystemMgr.Static, "season").ON_CLICK_RANK_BUTTON();
        return DevScreens.Settle(0.5f);
    }

    /// <summary>
    /// An iterator, unlike its neighbours: nothing runs, not even the check for a missing season,
    /// until the caller steps it.
    /// </summary>
    [DevScreen("season.ranking.sample", Way = DevScreenWay.SampleValues, Description = "the season ranking with twelve sample players, the player seventh")]
    internal static IEnumerator OpenRankingSample()
    {
        var season = Need(SeasonSystemMgr.Static, "season");
        season.ON_CLICK_RANK_BUTTON();
        yield return DevScreens.Settle(0.5f);
        // An account index of 0 is replaced by 1, so the player's row always carries a non-zero
        // id.
        var me = season.myAccountIdx == 0 ? 1u : (uint)season.myAccountIdx;
        var ranks = new List<UserSeasonRank>();
        for (var i = 0; i < 12; i++)
        {
            // Row i = 6, the seventh, is the player with 98,000 - 39,000 = 59,000. Scores fall by
            // 6,500 a row to 26,500 at i = 11, so the list is already in rank order. Above 16 rows
            // the score would turn negative and wrap in the cast to uint. The other ids start at
            // 3,000,000,000, which fits a uint but not an int.
            ranks.Add(new UserSeasonRank { account_idx = i == 6 ? me : 3_000_000_000u + (uint)i, name = i == 6 ? "You" : "Knight " + (i + 1), score = (uint)(98_000 - (i * 6_500)) });
        }

        // Stored before the list is delivered, so the handler already finds the id that the
        // seventh row carries. The season object keeps it afterwards.
        season.myAccountIdx = me;
        season.ReceiveGetSeasonRanks(new UserSeasonRankResponse { ranks = ranks });
        yield return DevScreens.Settle(0.1f);
    }

    [DevScreen("notice.toasts", Way = DevScreenWay.SampleValues, Description = "three sample toasts, at the top and in the middle, one after another")]
    internal static IEnumerator OpenToasts()
    {
        // Two messages go to the top and one to the middle, which makes the three toasts.
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.TOP, new List<string> { "Your chest is ready", "A friend lent you a hero" });
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_MSG_LIST, eNOTI_POSITION.CENTER, new List<string> { "Copied to the clipboard" });
        return DevScreens.Settle(0.5f);
    }

    [DevScreen("notice.held-back", Way = DevScreenWay.SampleValues, Description = "the toast after a sign-in that confirmed goods held back from the last game")]
    internal static IEnumerator OpenHeldBack()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI, eCENTER_NOTI.HELD_BACK_CONFIRMED, eNOTI_POSITION.CENTER);
        return DevScreens.Settle(0.5f);
    }

    [DevScreen("notice.ticker", Way = DevScreenWay.SampleValues, Description = "a sample maintenance notice scrolling across the ticker")]
    internal static IEnumerator OpenTicker()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_NOTI_ALARM, "Maintenance begins in 20 minutes. Please finish your run.");
        // Waits longer than the other notices, to give the text time to scroll into view.
        return DevScreens.Settle(2f);
    }

    /// <summary>
    /// Turns a missing object into an error that names it, where a null would only fail later at
    /// the member call.
    /// </summary>
    private static T Need<T>(T? found, string what)
        where T : class => found ?? throw new InvalidOperationException($"the play scene has no {what}");
}
