/*
 * Follows mails from the server to the player: three are sent to the signed-in account, the
 * lobby's mark lights, the mail tab lists them with a running countdown, and claiming one brings
 * up its reward popup. The constructor swaps the process-wide statics, storage and settings for
 * ones aimed at the local server, and Dispose puts them back. The test method owns the window, so
 * it is closed before Dispose runs. Sending needs the account number, so it can only happen once
 * the lobby is ready.
 */
using Engine;
using Engine.UI;
using Game.Desktop;
using Game.Tests.Online;
using GameServer.Live;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The mission and mail window in the real window, signed in to our own server: mails sent by the server reach the lobby's mark, the tab and a claim.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class MissionMailWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const int FrameBudget = 1800;

    private readonly LocalServerWithoutLookup server;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-mail-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    /// <summary>
    /// Captured by the field initializer, before the constructor body replaces AppConfig.Current,
    /// so Dispose can restore the earlier settings.
    /// </summary>
    private readonly AppConfig config = AppConfig.Current;

    public MissionMailWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        var address = server.Host.BaseAddress.ToString();

        // As the desktop points itself at its own server, the board check included.
        AppConfig.Current = config.With(
        [
            new("Server:LocalGameHost", address),
            new(KvGameMaster.NoticesSetting, "false"),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
        ]);
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        GameStatics.Reset();
        storage.Dispose();
        try
        {
            // The folder may never have been created, for instance when the test is skipped
            // without a display, so its absence is accepted.
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [SkippableFact]
    public void Three_mails_light_the_mark_the_mail_tab_shows_them_legibly_and_a_claim_brings_its_reward_popup()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var handlers = KvGameMaster.Static!.missionMail!;
        var account = KvNetManager.Static!.GetAccountIdx();
        // A number above zero shows that the sign-in went through; the mails are addressed to it.
        Assert.True(account > 0);
        SendMails(account);

        GameObject.Find("StartRoot/MissionMail")!.GetComponent<Button>()!.Press();
        StepUntil(window, () => KvGameMaster.Static!.m_objNewMark!.activeSelf, "three new mails never light the lobby's mark");
        Assert.True(KvGameMaster.Static!.m_objNewMark_Mail!.activeSelf);

        handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        var mail = handlers.mail!;
        // Three is the number SendMails sends, so the account must hold no other mail; a fourth
        // would keep this wait from ending in success.
        StepUntil(window, () => mail.m_listSlots.Count == 3, "the mail tab never shows the three mails");
        Assert.False(KvGameMaster.Static!.m_objNewMark!.activeSelf);
        var first = mail.m_listSlots[0];
        var left = first.m_ulRemainSeconds;
        // At 60 frames a second, 150 frames are two and a half seconds, enough for a count of
        // seconds to drop at least once.
        window.StepTo(window.Frame + 150);
        Assert.True(first.m_ulRemainSeconds < left, "the mails do not count down");
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "mail tab with three mails");

        first.m_btnGet!.Press();
        StepUntil(window, () => mail.rewardPopup!.gameObject.activeSelf, "the claimed mail's reward popup never shows");
        // Checked without a further wait, so the claimed slot must already have left the list when
        // its popup shows.
        Assert.Equal(2, mail.m_listSlots.Count);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "mail reward popup");
    }

    // The server's development control, as an operator sends mails.
    private void SendMails(uint account)
    {
        foreach (var (type, qty) in (ValueTuple<ItemType, int>[])[(ItemType.GOLD, 300), (ItemType.GEM, 15), (ItemType.PARTS, 4)])
        {
            var sent = server.Host.SendMailAsync(account, new MailRecord { ItemType = (int)type, ItemQty = qty, TitleId = 10002 }, TimeSpan.FromHours(5));
            // Wait returns false after ten seconds, and the && then keeps Result from being read,
            // which would block until the task ends. No frame is stepped meanwhile.
            Assert.True(sent.Wait(TimeSpan.FromSeconds(10)) && sent.Result is not null, "the server did not take the mail");
        }
    }

    private static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        // The limit is an absolute frame: a wait begun at frame 400 gives up at 2200. The
        // condition is tested once more after the loop, so one met on the very last frame still
        // passes.
        var limit = window.Frame + FrameBudget;
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
