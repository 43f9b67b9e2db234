/*
 * Places the online manager and checks that its message popup changes title with the message: the
 * log-out question brings its own, and a later plain message brings back the first.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Framework;

/// <summary>The online manager's message popup as placed in the scene: its title follows what it asks.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class NetMessagePopupTests : GameStaticsTest
{
    [Fact]
    public void The_log_out_question_is_titled_log_out_and_a_later_sign_in_message_sign_in_again()
    {
        new GameObject("SceneManager").AddComponent<KvSceneManager>();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        GameScenes.PlaceOnlineManager();
        var net = KvNetManager.Static!;
        // Read before any message opens, so it holds the title as placed, which the last check
        // expects back.
        var signIn = net.m_textTitle!.text;

        net.MsgPopupOpenOkCancel(KvNetManager.LogoutQuestionGuest);
        Assert.Equal(KvData.Static.GetString(KvNetManager.LogoutTitle), net.m_textTitle.text);
        Assert.NotEqual(signIn, net.m_textTitle.text);

        net.ON_CLICK_CANCEL_LOGOUT();
        net.MsgPopupOpen(10243);
        Assert.Equal(signIn, net.m_textTitle.text);
    }
}
