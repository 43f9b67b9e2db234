/*
 * Plays the server's part by broadcasting EVENT_RECEIVE_SERVER_CONFIRM and then compares the
 * inventory with what the management panel shows. The constructor builds an inventory, a master
 * with its texts and delete button, and five weapon rows that the master does not know yet.
 * BuildWeaponTab files those rows in dicListItemWeapon and stamps their power texts with a marker,
 * so it has to run before Confirm. A text that still holds the marker afterwards belongs to a row
 * that was not re-evaluated.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>What confirmed purchases and upgrades change in the inventory and in the management panel's WEAPON tab.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ConfirmedInPanelTests : GameStaticsTest
{
    private const string Stale = "stale";

    private readonly KvInven inven;
    private readonly KvGameMaster master;
    private readonly Transform canvas;
    private readonly Dictionary<ShipUpgradeType, KvUIListItemWeapon> rows = [];

    public ConfirmedInPanelTests()
    {
        new GameObject("data").AddComponent<KvData>();
        inven = new GameObject("inven").AddComponent<KvInven>();
        // The knight limit depends on the ship level, so the counts of 6 and 7 used below hold for
        // level 1.
        inven.shipLevel = 1;
        var holder = new GameObject("master");
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        canvas = UIBuilder.CreateCanvas("panel").transform;
        master.textKnightPower = Text("power");
        master.textKnightNumber = Text("number");
        master.textKnightNumberTotal = Text("total");
        master.buttonKnightManageDelete = UIBuilder.CreateButton(canvas, "delete", default, new Vector2(100f, 40f), default, "DEL", Engine.Graphics.Color.white);
        // Activated after the texts and the button are assigned, so whatever the master does on
        // activation finds them.
        holder.SetActive(true);
        foreach (var type in new[] { ShipUpgradeType.MAIN_WEAPON_POWER, ShipUpgradeType.MAIN_WEAPON_COUNT, ShipUpgradeType.SKILL_FULL_ATTACK1, ShipUpgradeType.SKILL_LINE_ATTACK2, ShipUpgradeType.SKILL_RECOVER_HP3 })
        {
            rows[type] = KvUIListItemWeapon.Build(canvas, type, type.ToString());
        }
    }

    private Text Text(string name) => UIBuilder.CreateText(canvas, name, default, new Vector2(100f, 40f), default, "0");

    // The WEAPON tab as its build leaves it: every row filed under its line.
    private void BuildWeaponTab()
    {
        master.inven_tab = KvGameMaster.INVEN_TAB.WEAPON;
        foreach (var (type, row) in rows)
        {
            // The key is the upgrade type's number, by which the master looks a row up after a
            // confirmation.
            master.dicListItemWeapon[(int)type] = row;
            row.textPower!.text = Stale;
        }
    }

    /// <summary>
    /// The tests check results straight after this call without stepping the host, so the master
    /// has to apply the change within the broadcast itself.
    /// </summary>
    private static void Confirm(ItemActionType action, params UserItem[] items) =>
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, action, items.ToList());

    /// <summary>
    /// A pulse counts when the text has an enabled TweenScale starting above 1.3 times its size; a
    /// missing or disabled tween, or one with a smaller start, does not.
    /// </summary>
    private static bool Pulsing(Text? text) => text!.GetComponent<TweenScale>() is { enabled: true } pulse && pulse.from.X > 1.3f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_confirmed_skill_upgrade_raises_the_level_and_updates_the_row_only_when_the_weapon_tab_is_built(bool built)
    {
        if (built)
        {
            BuildWeaponTab();
        }

        inven.haveGold = 1000;
        // Quantities are changes, not totals: 1 raises the skill level from 0 to 1, and -500 turns
        // 1000 gold into 500.
        Confirm(ItemActionType.SKILL_UPGRADE2, new UserItem(ItemType.SHIP_UPGRADE, (int)ShipUpgradeType.SKILL_LINE_ATTACK2, 0, 1, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, -500, 0, 0, 0));

        Assert.Equal((1, 500L), (inven.skillLevel2, inven.haveGold));
        var row = rows[ShipUpgradeType.SKILL_LINE_ATTACK2];
        // Without the tab the text never got the marker, so the expected false means that it must
        // still be empty.
        Assert.Equal(built, row.textPower!.text != Stale && row.textPower.text.Length > 0);
        Assert.Equal(built, Pulsing(master.textKnightPower) && Pulsing(master.textKnightNumber) && Pulsing(row.textPower));
        // Holds in both cases: rows of other upgrades must not pulse, even when they are filed in
        // the tab.
        Assert.All(rows.Where(r => r.Key != ShipUpgradeType.SKILL_LINE_ATTACK2), r => Assert.False(Pulsing(r.Value.textPower)));
    }

    [Fact]
    public void A_confirmed_bullet_purchase_re_evaluates_only_the_rows_that_fire_that_bullet()
    {
        BuildWeaponTab();
        // Two rows share bullet 7 and one uses bullet 8; the remaining two get no bullet here and
        // must stay untouched as well.
        rows[ShipUpgradeType.MAIN_WEAPON_POWER].ammoId = 7;
        rows[ShipUpgradeType.SKILL_FULL_ATTACK1].ammoId = 7;
        rows[ShipUpgradeType.MAIN_WEAPON_COUNT].ammoId = 8;
        inven.AddBullet(7, 2);
        inven.haveGem = 10;

        // The 5 bullets join the 2 already held to make 7, and the gems go from 10 to 6.
        Confirm(ItemActionType.BULLET_PURCHASE, new UserItem(ItemType.BULLET, 7, 0, 5, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, -4, 0, 0, 0));

        Assert.Equal((7, 6L), (inven.GetBullet(7)!.qty, inven.haveGem));
        // Sorted by enum value, so the comparison does not depend on the dictionary's order.
        var evaluated = rows.Where(r => r.Value.textPower!.text != Stale).Select(r => r.Key).Order();
        Assert.Equal([ShipUpgradeType.MAIN_WEAPON_POWER, ShipUpgradeType.SKILL_FULL_ATTACK1], evaluated);
    }

    /// <summary>
    /// Six knights are exactly at the limit and stay in the normal colour; the seventh is past it.
    /// The red counts do not depend on the tab, but the delete button becomes usable only when the
    /// WEAPON tab is the open one.
    /// </summary>
    [Theory]
    [InlineData(6, KvGameMaster.INVEN_TAB.WEAPON, false, false)]
    [InlineData(7, KvGameMaster.INVEN_TAB.WEAPON, true, true)]
    [InlineData(7, KvGameMaster.INVEN_TAB.SPECIAL, true, false)]
    public void Knights_past_the_ship_levels_limit_turn_both_counts_red_and_free_the_delete_button_on_the_weapon_tab(
        int knights, KvGameMaster.INVEN_TAB tab, bool red, bool delete)
    {
        // Knight_Max is 6 at ship level 1.
        inven.AddWeapon(1, knights - 1);
        master.inven_tab = tab;
        // Supplies the last knight: with knights - 1 added beforehand, the confirmed one brings
        // the total to the number under test.
        Confirm(ItemActionType.WEAPON_PURCHASE, new UserItem(ItemType.WEAPON, 1, 0, 1, 0, 0, 0));

        Assert.Equal(knights, inven.GetNormalCount());
        var colour = red ? Engine.Graphics.Color.red : KvGameMaster.KnightCountColor;
        Assert.Equal((colour, colour), (master.textKnightNumber!.color, master.textKnightNumberTotal!.color));
        Assert.Equal(delete, master.buttonKnightManageDelete!.interactable);
    }

    [Fact]
    public void A_confirmed_knight_on_the_weapon_tab_rewrites_the_count_and_power_and_pulses_them()
    {
        // Knight 2 shares its key with the weapon-count row: the row is found by the knight's id.
        BuildWeaponTab();
        Confirm(ItemActionType.WEAPON_PURCHASE, new UserItem(ItemType.WEAPON, 2, 0, 3, 0, 0, 0));

        Assert.Equal(inven.GetAllCount().ToString(), master.textKnightNumber!.text);
        Assert.Equal(inven.GetNormalPower().ToString(), master.textKnightPower!.text);
        // The master also keeps the shown count and power as numbers, and these must follow the
        // inventory together with the texts.
        Assert.Equal((inven.GetAllCount(), inven.GetNormalPower()), (master.knightNumberOnManage, master.knightPowerOnManage));
        Assert.True(Pulsing(master.textKnightPower) && Pulsing(master.textKnightNumber));
    }
}
