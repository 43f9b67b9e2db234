using System.Collections;

namespace Game;

/// <summary>The magic box and its popup as development screens.</summary>
internal static class MagicBoxDevScreens
{
    [DevScreen("lobby.magicbox", Description = "the magic box in the lobby view, filling over time")]
    internal static IEnumerator OpenBox() => DevScreens.Settle(1.5f);

    [DevScreen("lobby.magicbox.popup", Description = "the magic box popup with the server's stock ticking up")]
    internal static IEnumerator OpenPopup()
    {
        KvGameMaster.Static?.ON_CLICK_MAGIC_BOX_POPUP_OPEN();
        return DevScreens.Settle(1.5f);
    }
}
