using Engine;
using Engine.Services;
using Engine.Tweens;
using Engine.UI;
using Game.Tests.Online;
using Tests.Shared;
using static Game.Tests.Window.AccountWindowSteps;

namespace Game.Tests.Window;

/// <summary>
/// The settings' account section in the real window, signed in to our own server: Play Games and Facebook linked by
/// mouse through the stand-ins' dialogs, the marks shown, the links on the server; the privacy and terms pages.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class AccountLinksWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly List<string> opened = [];
    private readonly ServerLobbyWindow lobby;

    public AccountLinksWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        lobby = new ServerLobbyWindow(server)
        {
            Browser = url =>
            {
                opened.Add(url);
                return true;
            },
        };
    }

    public void Dispose() => lobby.Dispose();

    [SkippableFact]
    public void Play_Games_and_Facebook_link_by_mouse_show_their_marks_reach_the_server_and_the_pages_open()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        var net = KvNetManager.Static!;
        var inven = KvInven.Static!;
        var services = PlatformServices.Current!;
        Click(lobby, GameObject.Find("StartRoot/Setting")!.GetComponent<Button>()!, "the lobby's settings button");
        lobby.StepUntil(() => master.canvasSetting!.activeSelf, "the settings do not open");
        WindowPlay.Settled(window, "settings-with-accounts");
        Click(lobby, Child(master.canvasSetting!, "Accounts"), "the settings' Accounts button");
        var popup = master.popupSetting!;
        lobby.StepUntil(() => popup.gameObject.activeSelf, "the account section does not open");
        WindowPlay.Settled(window, "account-section");
        Assert.False(popup.m_objGoogleConnected!.activeSelf || popup.m_objFacebookConnected!.activeSelf);

        // Play Games: the game's question, then the stand-in's sign-in dialog.
        Click(lobby, popup.m_btnGoogleLogin!, "the Play Games link button");
        Click(lobby, Shown(lobby, eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT).m_btnConfirm!, "the Play Games link question's OK");
        Consent(lobby, "Play Games");
        lobby.StepUntil(() => popup.m_objGoogleConnected.activeSelf, "the Play Games mark never shows");
        Assert.False(popup.m_btnGoogleLogin!.interactable);

        // Facebook: the question, the stand-in's log-in dialog, then the first link's gift.
        var gems = inven.haveGem;
        Click(lobby, popup.m_btnFaceBookLogin!, "the Facebook link button");
        Click(lobby, Shown(lobby, eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT).m_btnConfirm!, "the Facebook link question's OK");
        Consent(lobby, "Facebook");
        lobby.StepUntil(() => popup.m_objFacebookConnected!.activeSelf, "the Facebook mark never shows");
        Assert.False(popup.m_objFacebookConnectReward!.activeSelf);
        Assert.False(popup.m_btnFaceBookLogin!.interactable);
        var gift = RewardPopupMgr.Static!.m_scriptPopup!;
        lobby.StepUntil(() => gift.gameObject.activeSelf && inven.haveGem == gems + KvNetManager.FacebookFirstLinkGems, "the first Facebook link's gift never arrives");
        var arrived = Time.realtimeSinceStartup;
        Click(lobby, gift.m_btnOK!, "the gift's OK");
        lobby.StepUntil(() => !gift.gameObject.activeSelf, "the gift stays open");
        // The gem counter pulses and pops "+100" after a real-time delay, so a still frame may come before them: wait them out.
        var counter = master.textGem!;
        lobby.StepUntil(
            () => Time.realtimeSinceStartup >= arrived + KvGameMaster.CountEffectDelay + 2f && !counter.GetComponents<UITweener>().Any(t => t.enabled),
            "the gem counter never comes to rest");
        Assert.Equal(KvGameMaster.DigitWithScaling(inven.haveGem), counter.text);
        WindowPlay.Settled(window, "account-section-linked");

        // Both identities reach this account on the server.
        var account = net.GetAccountIdx();
        Assert.Equal(account, LinkedAccount(server, "7", LocalServer.PlatformToken("playgames", services.PlayGames.PlayerId)));
        Assert.Equal(account, LinkedAccount(server, "4", services.Facebook.AccessToken!));

        // The shipped settings have no maker's address: the page says so instead of doing nothing.
        var notice = KvData.Static!.GetString(Popup_Setting.StringNoPage)!;
        Click(lobby, Child(popup.gameObject, "PrivacyPolicy"), "the privacy policy button");
        lobby.StepUntil(() => Drawn(window).Contains(notice), "a page without an address shows no notice");
        Assert.Empty(opened);

        AppConfig.Current = AppConfig.Current.With([new("Links:Maker", "https://maker.example/")]);
        Click(lobby, Child(popup.gameObject, "PrivacyPolicy"), "the privacy policy button");
        Click(lobby, Child(popup.gameObject, "TermsOfService"), "the terms of service button");
        Assert.Equal(["https://maker.example/privacy_policy.html", "https://maker.example/terms_of_service.html"], opened);

        Escape(window);
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(master.canvasSetting!.activeSelf);
        Escape(window);
        Assert.False(master.canvasSetting.activeSelf);
    }

    private static Button Child(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);
}
