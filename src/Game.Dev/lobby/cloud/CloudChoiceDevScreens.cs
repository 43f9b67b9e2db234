using System.Collections;

namespace Game;

/// <summary>The cloud-or-local choice's three panels over the lobby, with a sample cloud copy.</summary>
internal static class CloudChoiceDevScreens
{
    [DevScreen("cloud.choice", Way = DevScreenWay.SampleValues, Description = "the cloud-or-local choice: the two copies compared row by row")]
    internal static IEnumerator OpenChoice() => Open(-1);

    [DevScreen("cloud.confirm", Way = DevScreenWay.SampleValues, Description = "the cloud-or-local choice's confirmation after the cloud side was chosen")]
    internal static IEnumerator OpenConfirm() => Open(1);

    [DevScreen("cloud.notice", Way = DevScreenWay.SampleValues, Description = "the cloud-or-local choice's notice of what a cloud copy brings back")]
    internal static IEnumerator OpenNotice() => Open(2);

    // Sample values in the cloud copy only: the inventory and the server are not touched.
    private static IEnumerator Open(int panel)
    {
        var cloud = CloudChoiceScreens.Place();
        cloud.princessLevel = 12;
        cloud.wavMax = 37;
        cloud.haveGold = 5_000_000_000L;
        cloud.haveGem = 420;
        var popup = cloud.m_selectData!.GetComponent<Popup_SelectData>()!;
        cloud.m_selectData.SetActive(true);
        // The choice itself has no back key (the sign-in waits for it); over the lobby the key puts it away.
        var shown = cloud.m_selectData;
        Action? close = null;
        close = () =>
        {
            shown.SetActive(false);
            KvSceneManager.Static?.UnregisterClose(close!);
        };
        KvSceneManager.Static?.RegisterClose(close);
        if (panel == 1)
        {
            popup.ON_CLICK_SELECT_DATA(true);
        }
        else if (panel == 2)
        {
            popup.ON_CLICK_NOTI(true);
        }

        return DevScreens.Settle(0.1f);
    }
}
