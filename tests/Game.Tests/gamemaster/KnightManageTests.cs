/*
 * Covers the management panel without a server, on an inventory kit and an empty panel object. The
 * listing and power tests call static methods with a small hero table and compare the resulting
 * texts. The opening and closing tests call the click handlers and read the panel's visibility,
 * while a replaced send delegate collects the reports.
 */
using Engine;
using Game.Tests.Data;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The management panel's listing of heroes, its power text and when it opens.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightManageTests : IDisposable
{
    private readonly InvenKit kit = new();
    private readonly KvGameMaster master;
    private readonly GameObject panel = new("panel");
    private readonly List<UserItemAction> sent = [];

    public KnightManageTests()
    {
        master = new GameObject("master").AddComponent<KvGameMaster>();
        master.knightObject = panel;
        panel.SetActive(false);
        var mgr = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
        // Keeps each action for counting and returns null instead of a running request.
        mgr.send = action =>
        {
            sent.Add(action);
            return null;
        };
        kit.Host.Step(1f / 60f);
    }

    public void Dispose() => kit.Dispose();

    // 201..204 locked by level, 205 locked but new, 206 hidden (display 0), 207 buyable
    private static readonly string[] Heroes =
    [
        "id,req_level,req_level2,Price_Gold,Price_Gem,display,new",
        "201,30,40,5000,50,1,0",
        "202,31,40,5000,50,1,0",
        "203,36,40,5000,50,1,0",
        "204,37,40,5000,50,1,0",
        "205,99,99,5000,50,1,1",
        "206,1,1,1000,10,0,0",
        "207,1,1,1000,10,1,0",
    ];

    /// <summary>
    /// How far ahead a locked hero is shown depends on the ship level. At 20 the limit is 10
    /// levels, so 30 is listed and 31 is not; at 21 it is 15, so 36 is listed and 37 is not. The
    /// new hero 205 appears despite LV.99, behind the buyable one. A sale of 20 takes 20% off: 1000
    /// becomes 800.
    /// </summary>
    [Theory]
    [InlineData(20, null, "207:1.0K, 205:LV.99, 201:LV.30")]
    [InlineData(21, null, "207:1.0K, 205:LV.99, 201:LV.30, 202:LV.31, 203:LV.36")]
    [InlineData(20, 20, "207:800, 205:LV.99, 201:LV.30")]
    public void Locked_heroes_are_listed_when_they_unlock_soon_or_are_new_and_new_ones_come_first(int shipLevel, int? sale, string expected)
    {
        kit.Inven.shipLevel = shipLevel;
        var cards = KvGameMaster.ListSpecialCards(kit.Inven, Table(Heroes), sale);
        Assert.Equal(expected, string.Join(", ", cards.Select(c => c.id + ":" + c.priceText)));
    }

    [Fact]
    public void An_owned_hero_is_listed_whatever_its_display_and_shows_the_list_price_on_sale()
    {
        kit.Inven.shipLevel = 20;
        kit.Inven.AddSpecial(206, 1);
        var cards = KvGameMaster.ListSpecialCards(kit.Inven, Table(Heroes), 20);
        // Hero 206 has display 0 and is listed only because it is owned. Its price stays at the
        // full 1.0K, while the sale still lowers that of 207.
        var owned = Assert.Single(cards, c => c.owned);
        Assert.Equal((206, "1.0K"), (owned.id, owned.priceText));
        Assert.Equal("800", cards.Single(c => c.id == 207).priceText);
    }

    /// <summary>
    /// A bullet share of 0 leaves out the brackets. The buff multiplies both numbers, 120 * 2 = 240
    /// and 30 * 2 = 60.
    /// </summary>
    [Theory]
    [InlineData(120, 0, null, "120")]
    [InlineData(120, 30, null, "120(+30)")]
    [InlineData(120, 30, 2f, "<color=#00ff00>240(+60)</color>")]
    public void The_weapon_power_shows_the_bullets_share_and_the_buff_in_green(int weapon, int bullet, float? buff, string expected) =>
        Assert.Equal(expected, KvGameMaster.WeaponPowerText(weapon, bullet, buff));

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]  // input prevented
    [InlineData(false, true, false)]  // already open
    public void A_click_opens_the_panel_with_one_stage_report_unless_input_is_prevented_or_it_is_open(bool prevent, bool open, bool reports)
    {
        // The snapshot must come before the gain, so that the added experience is a difference
        // left to report.
        ServerConfirmHelper.BackUpPrincessInfo();
        kit.Inven.shipExp += 10; // gains of the battle, to settle before spending
        master.PreventInput = prevent;
        panel.SetActive(open);
        master.ON_CLICK_KNIGHT_MANAGE(true);
        kit.Host.Step(1f / 60f);
        Assert.Equal(reports ? 1 : 0, sent.Count(a => a.action == ItemActionType.STAGE_MANAGE));
        // The panel ends up shown in both cases without prevention, opened by the click or open
        // already; only the report count tells them apart.
        Assert.Equal(!prevent, panel.activeSelf);
    }

    [Fact]
    public void A_confirm_during_a_build_is_ignored()
    {
        var scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        panel.SetActive(true);
        // Stands for a build in progress: the first confirm leaves the panel open, and the same
        // call closes it once the flag is cleared.
        scenes.protectESC = true;
        master.ON_CLICK_KNIGHT_CONFIRM();
        Assert.True(panel.activeSelf);
        scenes.protectESC = false;
        master.ON_CLICK_KNIGHT_CONFIRM();
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// Joins the lines into one CSV text, so the first entry has to be the column names.
    /// </summary>
    private static KvCSVParserSpecial Table(string[] lines)
    {
        var table = new KvCSVParserSpecial();
        table.LoadFromText("Data/special", string.Join("\n", lines), 0, false);
        return table;
    }
}
