/*
 * Opens framework popups for the development screens, through the popup manager or a broadcast
 * event. None of the methods is an iterator, so the popup is requested as the method is called,
 * before the caller steps the returned wait for the background fade.
 */
using System.Collections;

namespace Game;

/// <summary>The framework's popups as development screens, opened by the events and calls the game itself uses.</summary>
internal static class FrameworkDevScreens
{
    [DevScreen("popup.common", Way = DevScreenWay.SampleValues, Description = "the message popup with a sample message")]
    internal static IEnumerator OpenCommon()
    {
        // With no popup manager this opens nothing, yet the wait is still returned.
        _ = PopupMgr.Static?.OpenCommonPopup(eCOMMON_POPUP.COMMON, "A sample message: the popup's text wraps inside its panel and stays legible.");
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("popup.busy", Description = "the busy popup a running request shows (it stays open)")]
    internal static IEnumerator OpenBusy()
    {
        // Raised as an event, so the popup depends on a listener being registered by now.
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ePOPUP_PROCEEDING.GET_BUFF);
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("popup.network", Description = "the network popup a failed request shows")]
    internal static IEnumerator OpenNetwork()
    {
        _ = PopupMgr.Static?.CreateNetworkConnectionAsyncPopup();
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }
}
