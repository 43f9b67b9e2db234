using Engine;
using Engine.UI;
using Game.Tests.Online;
using GameServer.Live;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>
/// The ship, grade and hero upgrade screens in the real window, signed in to our own server: parts, gold, gems
/// and a hero coupon collected from mails pay a ship level, a grade and two hero levels.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class FlightWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const int Hero = 10001;

    private readonly LocalServerWithoutLookup server;
    private readonly ServerLobbyWindow lobby;

    public FlightWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        lobby = new ServerLobbyWindow(server);
    }

    public void Dispose() => lobby.Dispose();

    [SkippableFact]
    public void Collected_goods_pay_a_ship_level_a_grade_and_two_hero_levels_each_screen_legible_and_closed_by_escape()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        var ear = new GameObject("FlightEar").AddComponent<UpgradeEar>();
        JxEventListener.AddListener(GameEvents.EVENT_PLAY_SOUND_FX, ear);
        JxEventListener.AddListener("EVENT_UPGRADE_KNIGHT", ear);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);

        // 1. Collect parts (and the gold, gems and coupon the rest needs) from the mail box.
        CollectMails(window, master, inven);

        // 2. Ship info from the lobby's ship panel, then the upgrade popup: game time stands still.
        Press(window, GameObject.Find("ShipPanel/ShipInfoButton")!.GetComponent<Button>()!);
        lobby.StepUntil(() => master.m_scriptFlightInfo!.gameObject.activeSelf, "the ship panel does not open the ship info");
        Check(window, "ship info");
        Press(window, master.m_scriptFlightInfo!.m_btnUpgrade!);
        var popup = master.m_scriptFlightUpgrade!;
        Assert.True(popup.gameObject.activeSelf);
        var gameTime = Time.time;
        Check(window, "ship upgrade");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(gameTime, Time.time);

        // 3. Gold and parts pay the level; the level-up reveal plays on real time with its sounds.
        Assert.True(popup.m_btnUpgrade_Gold!.interactable, "twenty parts do not make the gold button usable");
        ear.sounds.Clear();
        Press(window, popup.m_btnUpgrade_Gold);
        var levelUp = popup.m_FlightLevelUp!;
        lobby.StepUntil(() => inven.shipLevel == 2, "the gold upgrade is never confirmed");
        Assert.True(levelUp.gameObject.activeSelf, "the confirmed upgrade does not open the level-up");
        lobby.StepUntil(() => levelUp.m_textAfterSkill!.gameObject.activeSelf, "the reveal does not run while game time stands still");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal([SOUND_FX.GACHA_SUCCESS, SOUND_FX.GET_KNIGHT], ear.sounds.Take(2));
        Assert.Equal(6, ear.sounds.Count);
        Check(window, "ship level-up");
        Escape(window);
        Assert.False(levelUp.gameObject.activeSelf);

        // 4. Short of the next level's parts, gems are the way.
        Assert.False(popup.m_btnUpgrade_Gold.interactable);
        Assert.True(popup.m_btnUpgrade_Gem!.interactable);
        Escape(window);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // 5. The commander opens the grade popup; the grade bought for gold shows a signed gold digit.
        Press(window, GameObject.Find("ShipPanel/GradeButton")!.GetComponent<Button>()!);
        var grade = master.m_scriptMGUpgrade!;
        Assert.True(grade.gameObject.activeSelf);
        Check(window, "grade upgrade");
        var goldBefore = inven.haveGold;
        Press(window, grade.m_btnUpgrade_Gold!);
        lobby.StepUntil(() => inven.tuts == 1, $"the grade is never raised (gold {inven.haveGold})");
        Assert.Equal(goldBefore - 2000, inven.haveGold);
        // The digit pops in from nothing, so the frame the grade rises in may not draw it yet: it must be drawn within a few frames.
        for (var i = 0; i < 30 && !UISystemTexts(window).Contains("-2.0K"); i++)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(UISystemTexts(window).Contains("-2.0K"), $"no -2.0K drawn at frame {Time.frameCount} (test thread {Environment.CurrentManagedThreadId}); signed texts drawn: "
            + string.Join("|", UISystemTexts(window).Where(static t => t.StartsWith('-') || t.StartsWith('+')))
            + "; live digits: " + string.Join(", ", EngineObject.FindObjectsOfType<KvUIDigitEffect>().Select(static d => $"{d.textDigit?.text} under {Path(d.transform.parent)}"))
            + "; last confirmation: " + ear.confirms.LastOrDefault());
        Escape(window);
        Assert.False(grade.gameObject.activeSelf);

        // 6. A hero: one level for gems, one for the coupon; each answer brings the upgrade result.
        window.Host.OnMain(() => master.StartCoroutine(master.SPECIAL_BUY(Hero)));
        lobby.StepUntil(() => inven.GetWeapon(Hero) is not null, "the free hero is never bought");
        CloseAll(window);
        Assert.True(master.OpenHeroUpgradeDialog(Hero));
        var dialog = master.dialogUpgrade!;
        Check(window, "hero upgrade");
        Press(window, dialog.buttonUpgrade_GoldGem!);
        Press(window, dialog.buttonUpgrade_GoldGem!);
        lobby.StepUntil(() => inven.GetWeaponLevel(Hero) == 1, "the gem upgrade is never applied");
        Assert.Equal([Hero], ear.heroes);
        FinishUpgradeResult(window, master);
        Assert.Equal("LV.1", dialog.textCurLevel!.text);

        Press(window, dialog.buttonUpgrade_Coupon!);
        lobby.StepUntil(() => inven.GetWeaponLevel(Hero) == 2, "the coupon upgrade is never applied");
        Assert.False(inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.HERO, 2));
        FinishUpgradeResult(window, master);
        Assert.Equal("LV.2", dialog.textCurLevel.text);
        Escape(window);
        Assert.False(dialog.gameObject.activeSelf);
    }

    private void CollectMails(WindowRun window, KvGameMaster master, KvInven inven)
    {
        var account = KvNetManager.Static!.GetAccountIdx();
        foreach (var mail in (MailRecord[])[
            new() { ItemType = (int)ItemType.PARTS, ItemQty = 20, TitleId = 10002 },
            new() { ItemType = (int)ItemType.GOLD, ItemQty = 8000, TitleId = 10002 },
            new() { ItemType = (int)ItemType.GEM, ItemQty = 100, TitleId = 10002 },
            new() { ItemType = (int)ItemType.COUPON, ItemId = (int)CouponType.HERO, ItemSubId = 2, ItemQty = 1, TitleId = 10002 }])
        {
            var sent = server.Host.SendMailAsync(account, mail, TimeSpan.FromHours(5));
            Assert.True(sent.Wait(TimeSpan.FromSeconds(10)) && sent.Result is not null, "the server did not take the mail");
        }

        var handlers = master.missionMail!;
        Press(window, GameObject.Find("StartRoot/MissionMail")!.GetComponent<Button>()!);
        lobby.StepUntil(() => handlers.canvasDailyMission!.activeSelf, "the mail window does not open");
        handlers.canvasDailyMission!.GetComponent<MissionMailMgr>()!.m_toggleMail!.isOn = true;
        var box = handlers.mail!;
        lobby.StepUntil(() => box.m_listSlots.Count == 4, "the mail tab never shows the four mails");
        for (var left = 4; left > 0; left--)
        {
            Press(window, box.m_listSlots[0].m_btnGet!);
            var count = left - 1;
            lobby.StepUntil(() => box.m_listSlots.Count == count, "a mail is never claimed");
        }

        lobby.StepUntil(() => inven.haveParts == 20, "the mailed parts never arrive");
        lobby.StepUntil(() => inven.haveGem >= 100 && inven.haveGold >= 3000, "the mailed gold and gems never arrive");
        lobby.StepUntil(() => inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.HERO, 2), "the mailed hero coupon never arrives");
        CloseAll(window);

        // The counters' count-up pulses are over before the next screen is checked.
        window.StepTo(window.Frame + 300);
    }

    // The upgrade-done screen when the play scene has one, else the dialog's refresh its confirm makes.
    private void FinishUpgradeResult(WindowRun window, KvGameMaster master)
    {
        if (master.GetType().GetMethod("ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM") is { } confirm)
        {
            lobby.StepUntil(() => KvSceneManager.Static!.listCloseFunction.Any(a => a.Method.Name == confirm.Name), "the upgrade-done screen never finishes");
            Check(window, "upgrade done");
            Escape(window);
        }
        else
        {
            master.RefreshHeroUpgradeDialog();
        }
    }

    // A tap as the window's frame loop delivers it: on the host's main thread, so its requests resume there.
    private static void Press(WindowRun window, Button button) => window.Host.OnMain(() =>
    {
        button.Press();
        return true;
    });

    private static string Path(Transform? t) => t is null ? "" : Path(t.parent) + "/" + t.gameObject.name;

    private static IEnumerable<string> UISystemTexts(WindowRun window)
    {
        var drawn = new List<DrawnGraphic>();
        UISystem.For(window.Host).CollectDrawn(drawn);
        return drawn.Select(static d => d.Graphic).OfType<Text>().Select(static t => t.text);
    }

    private static void Check(WindowRun window, string screen)
    {
        Legibility.CaptureStill(window);
        Legibility.Check(window.Host, screen);
    }

    // The back key as a player presses it, then a few frames.
    private static void Escape(WindowRun window)
    {
        window.Host.OnMain(() =>
        {
            KvSceneManager.Static!.OnBackKey();
            return true;
        });
        window.StepTo(window.Frame + 3);
    }

    private static void CloseAll(WindowRun window)
    {
        for (var i = 0; i < 10 && KvSceneManager.Static!.PopupCount() > 0; i++)
        {
            Escape(window);
        }

        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
    }

    /// <summary>Hears the sounds and the hero upgrades applied.</summary>
    private sealed class UpgradeEar : Behaviour
    {
        public readonly List<SOUND_FX> sounds = [];
        public readonly List<int> heroes = [];
        public readonly List<string> confirms = [];

        public void EVENT_PLAY_SOUND_FX(SOUND_FX fx) => sounds.Add(fx);

        public void EVENT_UPGRADE_KNIGHT(int knightId) => heroes.Add(knightId);

        // Where the confirmation's handlers run: the frame, the thread and the calls that led there.
        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items) =>
            confirms.Add($"{action} at frame {Time.frameCount} on thread {Environment.CurrentManagedThreadId} from "
                + string.Join(" < ", new System.Diagnostics.StackTrace(1, false).GetFrames().Take(24).Select(static f => f.GetMethod()?.Name)));
    }
}
