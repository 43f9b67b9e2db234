/*
 * Checks how ServerConfirmMgr turns a stage's changes into a list of item rows, and how it handles
 * the server's answer. A test takes a snapshot with BackUpPrincessInfo, changes the inventory or
 * the master's stage sums, then calls SavePrincessInfo, which reports the differences and renews
 * the snapshot. The send delegate is replaced, so each action lands in a list and no answer comes
 * back; tests that need one pass it to ReceiveUpdateItem themselves. A listener records the
 * confirmation events that follow accepted answers.
 */
using Engine;
using Game.Tests.Data;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>The confirmation routine, the stage report against its snapshot and the answer's handling, with the sending caught.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ServerConfirmMgrTests : IDisposable
{
    private readonly InvenKit kit = new();
    private readonly ServerConfirmMgr mgr;
    private readonly KvGameMaster master;
    private readonly List<UserItemAction> sent = [];
    private readonly List<(ItemActionType Action, List<UserItem> Items)> received = [];
    private readonly Listener listener;

    public ServerConfirmMgrTests()
    {
        master = new GameObject("master").AddComponent<KvGameMaster>();
        mgr = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
        // Must be set before a test makes a request, as it takes the place of the real sending.
        // Null stands for no answer under way.
        mgr.send = action =>
        {
            sent.Add(action);
            return null;
        };
        listener = new GameObject("listener").AddComponent<Listener>();
        // The listener writes into the test's own list, so assertions read the field directly.
        listener.received = received;
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, listener);
        kit.Host.Step(1f / 60f);
    }

    public void Dispose()
    {
        JxEventListener.RemoveListener(listener);
        kit.Dispose();
    }

    private KvInven Inven => kit.Inven;

    /// <summary>
    /// The zeros are the sub id, reserve quantity, level and exclude flag, which these tests do not
    /// use.
    /// </summary>
    private static UserItem Item(ItemType type, int id, int qty) => new(type, id, 0, qty, 0, 0, 0);

    /// <summary>
    /// Joins the rows into one string, so a comparison covers each printed field and the order of
    /// the rows. Item(ItemType.GOLD, 0, 100) reads "(GOLD, 0, 0, 100, 0, 0, 0)".
    /// </summary>
    private static string Text(IEnumerable<UserItem> items) => string.Join(" ", items.Select(i => i.ToString()));

    [Fact]
    public void An_empty_list_sends_nothing_and_raises_no_event()
    {
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.POST, []);
        Assert.Empty(sent);
        Assert.Empty(received);
    }

    [Fact]
    public void Without_a_manager_the_helper_does_nothing_and_the_stage_sums_stay()
    {
        mgr.gameObject.SetActive(false);
        // Destroyed at once and followed by a frame, so the helper finds no manager.
        EngineObject.DestroyImmediate(mgr.gameObject);
        kit.Host.Step(1f / 60f);
        master.stageGoldSum = 30;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.POST, Item(ItemType.GOLD, 0, 5));
        Assert.Empty(sent);
        // The 30 gold were not reported, so the sum has to stay for them not to be lost.
        Assert.Equal(30, master.stageGoldSum);
    }

    [Fact]
    public void The_stage_report_sends_every_change_in_its_order_the_reward_first_and_takes_the_gains_out()
    {
        KvGameMaster.gameMode = GameMode.NORMAL;
        Inven.haveGold = 1000;
        Inven.haveGem = 50;
        ServerConfirmHelper.BackUpPrincessInfo();
        // A rescue is kept with the snapshot's items as well, which is why its BULLET_ID row
        // closes the stage report below.
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.BULLET_RESCUE, Item(ItemType.BULLET_ID, 12, 1));
        Inven.shipLevel += 1;
        // Larger than an int can hold. The row's quantity is capped at int.MaxValue and does not
        // wrap around.
        Inven.shipExp += 5_000_000_000L;
        Inven.waveMax += 2;
        Inven.haveBullet += 3;
        Inven.weaponPowerLevel += 1;
        Inven.skillLevel3 += 2;
        (master.stageGoldSum, master.stageGemSum, master.stagePartsSum, master.stageGoldSpend, master.stageGemSpend) = (100, 2, 3, 40, 1);

        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_CLEAR, Item(ItemType.GEM, 0, 7));

        var report = sent.Last();
        // The rows come in a fixed order: reward, level, experience, wave, bullets, the stage's
        // gains, its spending as negative quantities, the upgrades, then the standing rescue
        // items. In the upgrade rows id 1 is weaponPowerLevel and id 5 is skillLevel3.
        Assert.Equal(ItemActionType.STAGE_CLEAR, report.action);
        Assert.Equal(Text([
            Item(ItemType.GEM, 0, 7), Item(ItemType.LEVEL, 0, 1), Item(ItemType.EXP, 0, int.MaxValue), Item(ItemType.WAVE, 0, 2),
            Item(ItemType.BULLET, 0, 3), Item(ItemType.GOLD, 0, 100), Item(ItemType.GEM, 0, 2), Item(ItemType.PARTS, 0, 3),
            Item(ItemType.GOLD, 0, -40), Item(ItemType.GEM, 0, -1), Item(ItemType.SHIP_UPGRADE, 1, 1), Item(ItemType.SHIP_UPGRADE, 5, 2),
            Item(ItemType.BULLET_ID, 12, 1)]), Text(report.items!));
        // The report takes the stage's net gain out of the inventory: 1000 - 100 + 40 leaves 940
        // gold and 50 - 2 + 1 leaves 49 gems.
        Assert.Equal((1000 - 100 + 40, 50 - 2 + 1), (Inven.haveGold, Inven.haveGem));
        Assert.Equal(Inven.haveBullet, Inven.maxBullet);
        // Sums left standing would be reported a second time by the next call.
        Assert.Equal((0, 0, 0, 0, 0), (master.stageGoldSum, master.stageGemSum, master.stagePartsSum, master.stageGoldSpend, master.stageGemSpend));
        Assert.Empty(mgr.princessBackUp!.items);
        Assert.Equal(Inven.shipLevel, mgr.princessBackUp.level);
    }

    [Theory]
    [InlineData(ItemActionType.STAGE_OUT, GameMode.CHALLENGE, 3, "(GOLD, 0, 0, 100, 0, 0, 0)")]
    [InlineData(ItemActionType.STAGE_OVER, GameMode.NORMAL, 0, "(GOLD, 0, 0, 100, 0, 0, 0)")]
    [InlineData(ItemActionType.STAGE_CLEAR, GameMode.NORMAL, 1, "(GEM, 0, 0, 7, 0, 0, 0) (WAVE, 0, 0, 1, 0, 0, 0) (BULLET, 0, 0, 0, 0, 0, 0) (GOLD, 0, 0, 100, 0, 0, 0)")]
    public void Waves_and_bullets_go_only_in_normal_mode_when_the_highest_wave_moved_and_a_reward_only_with_a_clear(
        ItemActionType eCase, GameMode mode, int waves, string expected)
    {
        KvGameMaster.gameMode = mode;
        ServerConfirmHelper.BackUpPrincessInfo();
        var max = Inven.maxBullet;
        Inven.waveMax += waves;
        master.stageGoldSum = 100;
        ServerConfirmHelper.SavePrincessInfo(eCase, Item(ItemType.GEM, 0, 7));
        Assert.Equal(expected, Text(sent.Single().items!));
        // The bullet maximum moves only together with the wave row. Three waves in challenge mode,
        // or none in normal mode, leave it as it was. In the clear case one wave moved, so a
        // bullet row goes out even with quantity 0.
        if (mode == GameMode.CHALLENGE || waves == 0)
        {
            Assert.Equal(max, Inven.maxBullet);
        }
    }

    [Fact]
    public void A_report_with_nothing_changed_sends_nothing_yet_renews_the_snapshot()
    {
        ServerConfirmHelper.BackUpPrincessInfo();
        var first = mgr.princessBackUp;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_MANAGE, null);
        Assert.Empty(sent);
        // Compared by reference, because the contents of the two snapshots are equal here.
        Assert.NotSame(first, mgr.princessBackUp);
    }

    [Fact]
    public void A_lower_level_reports_its_negative_difference_and_lower_upgrades_report_nothing()
    {
        Inven.shipLevel = 5;
        Inven.skillLevel2 = 3;
        ServerConfirmHelper.BackUpPrincessInfo();
        Inven.shipLevel = 3;
        Inven.skillLevel2 = 1;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_SHOP, null);
        // The level fell from 5 to 3 and gives -2. The skill fell from 3 to 1 and gives no row,
        // since only raised upgrades are reported.
        Assert.Equal(Text([Item(ItemType.LEVEL, 0, -2)]), Text(sent.Single().items!));
    }

    [Fact]
    public void An_upgrade_confirmed_under_its_own_code_moves_the_snapshot_so_the_next_report_does_not_repeat_it()
    {
        ServerConfirmHelper.BackUpPrincessInfo();
        var levels = (Inven.weaponCountLevel + 1, Inven.shipLevel + 1);

        // The game master applies both answers; the snapshot follows them.
        mgr.ReceiveUpdateItem(new UserItemActionResponse
        {
            success = true,
            status = eRETURNTYPE.NORMAL,
            action = ItemActionType.WEAPON_COUNT_UPGRADE,
            items = [Item(ItemType.GOLD, 0, -100), Item(ItemType.SHIP_UPGRADE, 2, 1)],
        });
        mgr.ReceiveUpdateItem(new UserItemActionResponse
        {
            success = true,
            status = eRETURNTYPE.NORMAL,
            action = ItemActionType.SHIP_UPGRADE,
            items = [Item(ItemType.LEVEL, 0, 1)],
        });
        Assert.Equal(levels, (Inven.weaponCountLevel, Inven.shipLevel));
        // Had the snapshot stayed behind, this report would carry the level and the weapon count
        // again.
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
        Assert.Empty(sent);
        // One event for each accepted answer.
        Assert.Equal(2, received.Count);
    }

    [Fact]
    public void A_refused_answer_raises_no_event_and_a_refused_report_takes_its_standing_items_back_out()
    {
        KvGameMaster.gameMode = GameMode.NORMAL;
        Inven.haveGold = 500;
        ServerConfirmHelper.BackUpPrincessInfo();
        var before = (Inven.shipLevel, Inven.shipExp, Inven.waveMax, Inven.haveBullet, Inven.weaponPowerLevel);
        var maxBefore = Inven.maxBullet;
        Inven.shipLevel += 1;
        Inven.shipExp += 30;
        Inven.waveMax += 1;
        Inven.haveBullet += 2;
        Inven.weaponPowerLevel += 1;
        master.stageGoldSum = 100;
        // Gold goes from 500 to 600 here and the report takes the 100 back out. The refusal must
        // then leave it at 500 and not subtract a second time.
        Inven.haveGold += 100;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OVER, null);

        // The sent action goes in with the answer, because the refused answer has no rows of its
        // own and the sent ones say what to undo.
        mgr.ReceiveUpdateItem(new UserItemActionResponse { success = false, status = eRETURNTYPE.NORMAL, action = ItemActionType.STAGE_OVER, items = [] }, sent.Single());

        Assert.Empty(received);
        Assert.Equal(before, (Inven.shipLevel, Inven.shipExp, Inven.waveMax, Inven.haveBullet, Inven.weaponPowerLevel));
        // The moved wave had raised the maximum, so the refusal has to restore it too.
        Assert.Equal(maxBefore, Inven.maxBullet);
        Assert.Equal(500, Inven.haveGold);
        // The snapshot must follow the values that were put back. Otherwise the next report would
        // see a difference that is not there.
        Assert.Equal(Inven.shipLevel, mgr.princessBackUp!.level);

        // The next report does not send again what the server refused.
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
        Assert.Single(sent);
    }

    [Fact]
    public void A_refused_report_also_takes_back_the_rescues_it_carried()
    {
        KvGameMaster.gameMode = GameMode.NORMAL;
        Inven.AddBullet(12, 4);
        Inven.AddWeapon(3, 1);
        Inven.haveGem = 10;
        ServerConfirmHelper.BackUpPrincessInfo();
        // Read after the first bullets and weapon are added, so undoing must come back to these
        // counts and not to zero.
        var before = (Inven.GetBullet(12)!.qty, Inven.GetWeapon(3)!.qty, Inven.haveGem, Inven.haveParts);

        // Each rescue's answer puts its goods in at once, as the game master's rows do.
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.BULLET_RESCUE,
            [Item(ItemType.BULLET, 12, 2), Item(ItemType.WEAPON, 3, 1), Item(ItemType.GEM, 0, 4), Item(ItemType.PARTS, 0, 6), Item(ItemType.BULLET_ID, 12, 1)]);
        Inven.AddBullet(12, 2);
        Inven.AddWeapon(3, 1);
        Inven.haveGem += 4;
        Inven.haveParts += 6;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OVER, null);
        var report = sent.Last();
        // No wave, level or stage sum changed, so the report holds just the five rescue rows.
        Assert.Equal(5, report.items!.Count);

        mgr.ReceiveUpdateItem(new UserItemActionResponse { success = false, status = eRETURNTYPE.NORMAL, action = ItemActionType.STAGE_OVER, items = [] }, report);

        Assert.Equal(before, (Inven.GetBullet(12)!.qty, Inven.GetWeapon(3)!.qty, Inven.haveGem, Inven.haveParts));
        Assert.Empty(mgr.princessBackUp!.items);
        // The rescue request may have sent an action of its own, so the count is compared before
        // and after instead of with a fixed number.
        var count = sent.Count;
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_OUT, null);
        Assert.Equal(count, sent.Count);
    }

    [Fact]
    public void The_sent_list_is_a_copy_of_the_callers_items()
    {
        var mine = Item(ItemType.GOLD, 0, 5);
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.POST, mine);
        mine.item_qty = 500;
        // Changing the caller's item after the request must not alter what was handed to the
        // sender.
        Assert.Equal(5, sent.Single().items!.Single().item_qty);
    }

    internal sealed class Listener : Behaviour
    {
        public List<(ItemActionType Action, List<UserItem> Items)> received = [];

        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items) => received.Add((action, items));
    }
}
