/*
 * Tests the upgrade rows for ship weapons and skills: the values, price, currency and lock each
 * row shows, and what its button sends. The constructor replaces the ship, weapon power and weapon
 * count tables with small ones, so expected numbers can be worked out by hand. A test sets ship
 * and line levels on the inventory first, then builds a row with Row, which draws from that state.
 * Later inventory changes are followed by an explicit update or come through the row's own
 * AddHave. Step advances the host for requests and timed effects.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Tests.Data;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The ship upgrade rows of the WEAPON tab: what each shows by its line's level, the caps and the tables, and its upgrade button.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ShipUpgradeRowTests : IDisposable
{
    private readonly InvenKit kit = new();
    private readonly Canvas canvas = UIBuilder.CreateCanvas("canvas");
    private readonly KvGameMaster master;

    public ShipUpgradeRowTests()
    {
        var sources = KvInven.sources;
        // Each row is a ship level with its base weapon values and the highest upgrade level it
        // permits. The power limit goes 2, 2, 4, 6 and the skill limit 1, 2, 3, 3, so a capped
        // line can name the ship level that lifts its cap.
        sources.dataPlayerShipTable = InvenKit.Table<KvCSVParserPlayerShip>("player_ship",
            "id,base_main_weapon_atk_power,base_main_weapon_count,add_main_weapon_atk_upgrade_lv_limit,add_main_weapon_count_upgrade_lv_limit,skill_max_lv_limit",
            "1,10,2,2,1,1",
            "2,12,3,2,1,2",
            "3,14,4,4,1,3",
            "4,16,5,6,1,3");
        // The row id is the level being bought: going from level 1 to 2 costs 1500. The last id is
        // also the highest level, so power ends at 6.
        sources.dataWeaponPowerTable = InvenKit.Table<KvCSVParserWeaponPower>("main_weapon_power_upgrade",
            "id,upgrade_money,add_weapon_power",
            "0,0,0", "1,999,1", "2,1500,2", "3,300,3", "4,400,4", "5,500,5", "6,600,6");
        sources.dataWeaponCountTable = InvenKit.Table<KvCSVParserWeaponCount>("main_weapon_count_upgrade",
            "id,upgrade_money,add_weapon_count",
            "0,0,0", "1,100,1", "2,200,2");
        var holder = new GameObject("master");
        // The holder stays inactive until the master is attached, so the master becomes active
        // only after the tables above are in place.
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        holder.SetActive(true);
    }

    public void Dispose() => kit.Dispose();

    private KvInven Inven => kit.Inven;

    // Skill fixtures: skill_power 10, 20, 30, 40 for levels 0 to 3; level 1 costs 500 gold, level 2 30 gems.
    [Theory]
    [InlineData(ShipUpgradeType.MAIN_WEAPON_POWER, 0, 1, "10", "11", "999 gold", "")]
    [InlineData(ShipUpgradeType.MAIN_WEAPON_POWER, 1, 1, "11", "12", "1.5K gold", "")]
    [InlineData(ShipUpgradeType.MAIN_WEAPON_POWER, 2, 1, "12", "13", "", "LV.3")]
    [InlineData(ShipUpgradeType.MAIN_WEAPON_POWER, 6, 4, "22", "", "", "MAX")]
    [InlineData(ShipUpgradeType.MAIN_WEAPON_COUNT, 1, 2, "4", "5", "", "LV.4")]
    [InlineData(ShipUpgradeType.SKILL_LINE_ATTACK2, 0, 1, "10", "20", "500 gold", "")]
    [InlineData(ShipUpgradeType.SKILL_LINE_ATTACK2, 1, 2, "20", "30", "30 gem", "")]
    [InlineData(ShipUpgradeType.SKILL_LINE_ATTACK2, 3, 4, "40", "", "", "MAX")]
    [InlineData(ShipUpgradeType.SKILL_RECOVER_HP3, 2, 2, "30", "40", "", "LV.3")]
    [InlineData(ShipUpgradeType.NONE, 0, 4, "0", "", "", "MAX")]
    public void A_row_shows_its_value_and_the_price_and_currency_of_the_next_level_or_what_it_waits_for(
        ShipUpgradeType line, int level, int ship, string power, string next, string price, string waits)
    {
        // Both levels must be set before Row, which draws the row from them. Power level 2 on ship
        // 1 shows 10 + 2 = 12; the cap of 2 is reached, and ship 3 is the first with a higher one,
        // hence "LV.3".
        Inven.shipLevel = ship;
        SetLevel(line, level);
        var row = Row(line);

        // An empty expected price means the row cannot buy, either because it is capped or because
        // it is at its maximum.
        var buys = price != "";
        Assert.Equal(buys, row.buttonUpgrade!.gameObject.activeSelf);
        Assert.Equal(!buys, row.buttonLock!.gameObject.activeSelf);
        Assert.Equal((power, next), (row.textPower!.text, row.textNextPower!.text));
        // Adds the name of each visible currency icon to the price, so a wrong icon, or both at
        // once, fails the comparison.
        var shown = row.textPriceBuy[0].text + (row.imagePriceIconGold[0].gameObject.activeSelf ? " gold" : "") + (row.imagePriceIconGem[0].gameObject.activeSelf ? " gem" : "");
        Assert.Equal((price, waits), (buys ? shown : row.textPriceBuy[0].text, row.textRequreLv[0].text));
        Assert.Equal(!buys, row.imagePriceIconLock[0].gameObject.activeSelf);
        // A capped row still has a next value to point at; only a row at its maximum loses the
        // arrow.
        Assert.Equal(waits != "MAX", row.nextArrows[0].activeSelf);
    }

    /// <summary>The row and the request agree: the price shown is what the skill request charges, in its currency.</summary>
    [Theory]
    [InlineData(0, ItemType.GOLD, 500)]
    [InlineData(1, ItemType.GEM, 30)]
    public void A_skill_row_shows_what_its_request_charges(int level, ItemType currency, int price)
    {
        (Inven.shipLevel, Inven.skillLevel2) = (4, level);
        var row = Row(ShipUpgradeType.SKILL_LINE_ATTACK2);
        // The request also holds a SHIP_UPGRADE item for the level itself. Leaving that out must
        // leave exactly one item, the charge, whose quantity is negative.
        var charge = Assert.Single(KvGameMaster.SkillUpgradeItems(Inven, 1), i => i.item_type != ItemType.SHIP_UPGRADE);

        Assert.Equal((currency, -price), (charge.item_type, charge.item_qty));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.textPriceBuy[0].text);
        Assert.Equal(currency == ItemType.GEM, row.imagePriceIconGem[0].gameObject.activeSelf);
        Assert.Equal(currency == ItemType.GOLD, row.imagePriceIconGold[0].gameObject.activeSelf);
    }

    // Thunder's fixture costs 5 gems or 50 gold to cast at level 0, then 6/60, 7/70: the larger is shown.
    [Theory]
    [InlineData(0, 1, "50", "60")]
    [InlineData(1, 2, "60", "70")]
    [InlineData(1, 1, "60", "70")]
    public void A_skill_row_shows_the_larger_casting_cost_now_and_next(int level, int ship, string use, string nextUse)
    {
        Inven.shipLevel = ship;
        Inven.skillLevel1 = level;
        var row = Row(ShipUpgradeType.SKILL_FULL_ATTACK1);

        // With ship 1 and level 1 the skill is at its cap, yet the next cost of 70 is still shown:
        // the lock affects buying, not the preview.
        Assert.Equal((use, nextUse), (row.textUse!.text, row.textNextUse!.text));
    }

    [Fact]
    public void Lifting_the_cap_hides_the_lock_icons_and_shows_the_price()
    {
        (Inven.shipLevel, Inven.weaponPowerLevel) = (1, 2);
        var row = Row(ShipUpgradeType.MAIN_WEAPON_POWER);
        Assert.True(row.imagePriceIconLock[0].gameObject.activeSelf);

        // Ship 3 raises the power cap from 2 to 4, so level 3 can be bought for 300.
        Inven.shipLevel = 3;
        // The row already exists, so it is told to read the inventory again.
        row.UpdateCondition();

        Assert.False(row.imagePriceIconLock[0].gameObject.activeSelf);
        Assert.True(row.imagePriceIconGold[0].gameObject.activeSelf);
        Assert.Equal(("300", true, false), (row.textPriceBuy[0].text, row.buttonUpgrade!.gameObject.activeSelf, row.buttonLock!.gameObject.activeSelf));
    }

    [Fact]
    public void A_confirmed_quantity_raises_only_its_own_line_and_its_own_row()
    {
        (Inven.shipLevel, Inven.skillLevel1, Inven.skillLevel2) = (4, 0, 0);
        var first = Row(ShipUpgradeType.SKILL_FULL_ATTACK1);
        var second = Row(ShipUpgradeType.SKILL_LINE_ATTACK2);

        // Adds two levels to the second skill, taking its power from 10 to 30. Both rows are
        // checked, since a mixed-up line would change the first one.
        second.AddHave(2, 0);

        Assert.Equal((0, 2), (Inven.skillLevel1, Inven.skillLevel2));
        Assert.Equal(("30", "10"), (second.textPower!.text, first.textPower!.text));
        // A row without a line has no level to raise, so the confirmed quantity must leave all
        // four levels alone.
        Row(ShipUpgradeType.NONE).AddHave(5, 0);
        Assert.Equal((0, 2, 0, 0), (Inven.skillLevel1, Inven.skillLevel2, Inven.weaponPowerLevel, Inven.weaponCountLevel));
    }

    [Fact]
    public void The_upgrade_button_stays_locked_while_the_request_waits()
    {
        var confirm = new ConfirmKit();
        (Inven.shipLevel, Inven.weaponPowerLevel, Inven.haveGold) = (1, 1, 5000);
        var row = Row(ShipUpgradeType.MAIN_WEAPON_POWER);
        row.buttonUpgrade!.Press();
        Step(2);
        // A second press while the first request is unanswered; the single sent request below
        // shows that it was ignored.
        row.buttonUpgrade.Press();
        Step(2);

        Assert.False(row.buttonUpgrade.interactable);
        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.WEAPON_POWER_UPGRADE, sent.action);
        // Level 1 to 2 costs 1500, which the 5000 gold covers and ship 1 permits.
        Assert.Contains(sent.items!, i => i.item_type == ItemType.GOLD && i.item_qty == -1500);

        // Answers with a refusal: the button must unlock again, and the level must stay at 1
        // because no upgrade was confirmed.
        confirm.Answer(kit.Host, false);
        Assert.True(row.buttonUpgrade.interactable);
        Assert.Equal(1, Inven.weaponPowerLevel);
    }

    [Fact]
    public void The_flash_shows_the_icon_copies_for_half_a_second_of_real_time()
    {
        var row = Row(ShipUpgradeType.MAIN_WEAPON_COUNT);
        Assert.False(row.weaponIconTemp[0].gameObject.activeSelf);

        row.EffectKnightIconScale();
        Step(1);
        Assert.True(row.weaponIconTemp[0].gameObject.activeSelf);
        Assert.True(row.BuyEffect!.GetComponent<SkeletonAnimation>()!.enabled);

        // 26 frames at 60 per second are about 0.43 s, still inside the half second; ten more make
        // 0.6 s, past its end.
        Step(25);
        Assert.True(row.weaponIconTemp[0].gameObject.activeSelf);
        Step(10);
        Assert.False(row.weaponIconTemp[0].gameObject.activeSelf);
    }

    /// <summary>
    /// Returns a drawn row. The zeros given to SetHave do not reset the line: levels set on the
    /// inventory beforehand are still what the row shows.
    /// </summary>
    private KvUIListItemWeapon Row(ShipUpgradeType line)
    {
        var row = KvUIListItemWeapon.Build(canvas.transform, line, line.ToString());
        row.Initialize();
        row.SetHave(0, 0);
        return row;
    }

    /// <summary>
    /// Lines without a case, such as NONE, are left untouched, so a NONE row is tested with no
    /// level set.
    /// </summary>
    private void SetLevel(ShipUpgradeType line, int level)
    {
        switch (line)
        {
            case ShipUpgradeType.MAIN_WEAPON_POWER:
                Inven.weaponPowerLevel = level;
                break;
            case ShipUpgradeType.MAIN_WEAPON_COUNT:
                Inven.weaponCountLevel = level;
                break;
            case ShipUpgradeType.SKILL_LINE_ATTACK2:
                Inven.skillLevel2 = level;
                break;
            case ShipUpgradeType.SKILL_RECOVER_HP3:
                Inven.skillLevel3 = level;
                break;
        }
    }

    /// <summary>
    /// Advances in frames of 1/60 s, so 30 frames make half a second.
    /// </summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            kit.Host.Step(1f / 60f);
        }
    }
}
