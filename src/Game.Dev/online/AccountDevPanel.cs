/*
 * Builds a lobby panel of four account buttons and registers development screens for the same
 * questions and two related popups. Build creates the box, adds this component to it and binds
 * each button to a public handler by method name. The handlers and the matching screens start the
 * same actions, through the sign-in singletons, the common popup event or AskLogout. The panel
 * keeps no state of its own.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>A development-only panel on the lobby until the settings window exists: the three account links and the log-out.</summary>
public sealed class AccountDevPanel : Behaviour
{
    public static AccountDevPanel Build(Transform parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var box = UIBuilder.CreateImage(parent, "AccountDevPanel", centre, new Vector2(640f, 92f), new Vector2(0f, -567f), new Color(0.12f, 0.13f, 0.2f, 0.9f));
        box.cornerRadius = 16f;
        // The component must sit on the box itself, since the clicks below are bound to that
        // object and to handler names declared here.
        var panel = box.gameObject.AddComponent<AccountDevPanel>();
        var colour = new Color(0.3f, 0.45f, 0.4f);
        (string Label, string Handler)[] buttons =
        [
            ("Link Play Games", nameof(ON_CLICK_LINK_PLAY_GAMES)),
            ("Link Facebook", nameof(ON_CLICK_LINK_FACEBOOK)),
            ("Link Apple", nameof(ON_CLICK_LINK_APPLE)),
            ("Log out", nameof(ON_CLICK_LOGOUT)),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres lie 156 apart, at x = -234, -78, 78 and 234, which leaves 6 between buttons
            // 150 wide. The outer edges reach 309 either side, inside the box's half width of 320.
            // Index 3 is the log-out button and takes the red colour, so reordering the array
            // means changing that index too.
            var button = UIBuilder.CreateButton(box.transform, buttons[i].Handler, centre, new Vector2(150f, 70f), new Vector2(-234f + (i * 156f), 0f), buttons[i].Label, i == 3 ? new Color(0.55f, 0.3f, 0.28f) : colour);
            KvUiSound.AddTo(button).BindClick(box.gameObject, buttons[i].Handler);
        }

        return panel;
    }

    [DevScreen("account.link-play-games", Description = "the Play Games link question; its confirm shows the stand-in's sign-in")]
    internal static IEnumerator OpenLinkPlayGames()
    {
        // This method is no iterator, so the question is requested as soon as it is called, and
        // only the wait is left to the returned coroutine. Without an instance nothing opens, yet
        // the wait still runs.
        JxGPGS.Static?.OnClick_Google_Login();
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("account.link-facebook", Description = "the Facebook link question; its confirm shows the stand-in's login")]
    internal static IEnumerator OpenLinkFacebook()
    {
        FacebookMgr.Static?.OnClick_FacebookLogin();
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("account.link-apple", Description = "the Apple link question")]
    internal static IEnumerator OpenLinkApple()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.LINK_APPLE_ACCOUNT);
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("account.logout", Description = "the log-out question of the signed-in account; its OK returns to the title as a new guest")]
    internal static IEnumerator OpenLogout()
    {
        AskLogout();
        return DevScreens.Settle(0.2f);
    }

    [DevScreen("account.already-connected", Way = DevScreenWay.SampleValues, Description = "the popup of a Facebook identity owned by another account")]
    internal static IEnumerator OpenAlreadyConnected()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED);
        return DevScreens.Settle(PopupCtrl.BackgroundFadeIn);
    }

    [DevScreen("account.facebook-gift", Way = DevScreenWay.SampleValues, Description = "the reward popup of the first Facebook link (display only)")]
    internal static IEnumerator OpenFacebookGift()
    {
        // Calls the reward popup directly with the first-link gem amount, without going through
        // the Facebook login.
        RewardPopupMgr.Static?.ShowRewardPopup(false, eREWARD_TYPE.GEM, KvNetManager.FacebookFirstLinkGems, 0, 0, 0);
        return DevScreens.Settle(0.2f);
    }

    public void ON_CLICK_LINK_PLAY_GAMES() => JxGPGS.Static?.OnClick_Google_Login();

    public void ON_CLICK_LINK_FACEBOOK() => FacebookMgr.Static?.OnClick_FacebookLogin();

    public void ON_CLICK_LINK_APPLE() => JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.LINK_APPLE_ACCOUNT);

    public void ON_CLICK_LOGOUT() => AskLogout();

    /// <summary>
    /// The game master's own log-out path is preferred. Without one, the network manager supplies
    /// both the question and the OK/Cancel popup; with neither, the click does nothing.
    /// </summary>
    private static void AskLogout()
    {
        if (KvGameMaster.Static is { } master)
        {
            master.ON_CLICK_SETTING_LOGOUT();
        }
        else if (KvNetManager.Static is { } net)
        {
            net.MsgPopupOpenOkCancel(net.LogoutQuestion());
        }
    }
}
