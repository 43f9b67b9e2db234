/*
 * Checks KvInven.CreateItem, which turns a list of wishes into the signed differences a server
 * would have to confirm. Each case names a starting inventory for Arrange, the requests and the
 * expected changes as text, in order. The result is a proposal: Snapshot is compared before and
 * after to show that the live inventory stays as it was. The purchase test follows the whole path,
 * from the price check through the list of changes to the confirmation request.
 */
using RwSocket;
using Tests.Shared;
using static Game.Tests.Data.InvenKit;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvInvenCreateItemTests : IDisposable
{
    private readonly InvenKit kit = new();

    private KvInven Inven => kit.Inven;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// In the expected text the second value is the id, the fourth the change in quantity, the
    /// sixth the change in level and the last the exclusion. When a full knight is to be loaded,
    /// the matching stock deduction disappears as well, so no bullet is lost. Gold and coupon
    /// requests produce nothing, and neither does excluding a knight that is already excluded. For
    /// the automatic loading of 10 bullets, knight 7 has room for 4 and knight 3 for 5, which
    /// leaves 1 for the stock.
    /// </summary>
    public static TheoryData<string, UserItem[], string[]> Cases => new()
    {
        { "stock", [], [] },
        { "stock", [Item(ItemType.GOLD, 0, -100), Item(ItemType.COUPON, 2, 1)], [] },
        { "stock", [Item(ItemType.WEAPON, 3, 1)], ["(WEAPON, 3, 0, 1, 0, 0, 0)"] },
        // a new knight bought with more bullets than it holds sends the rest to the stock
        { "stock", [Item(ItemType.WEAPON, 3, 7)], ["(BULLET, 12, 0, 2, 0, 0, 0)", "(WEAPON, 3, 0, 5, 0, 0, 0)"] },
        { "k3 4of5", [Item(ItemType.BULLET, 12, -1), Item(ItemType.WEAPON, 3, 1)], ["(BULLET, 12, 0, -1, 0, 0, 0)", "(WEAPON, 3, 0, 1, 0, 0, 0)"] },
        { "k3 full", [Item(ItemType.BULLET, 12, -1), Item(ItemType.WEAPON, 3, 1)], [] },
        { "k3 full", [Item(ItemType.BULLET, 12, -1), Item(ItemType.WEAPON, 3, 1, exclude: 1)], ["(WEAPON, 3, 0, 0, 0, 0, 1)"] },
        { "k3 4of5", [Item(ItemType.WEAPON, 3, 0, exclude: 1)], ["(WEAPON, 3, 0, 0, 0, 0, 1)"] },
        { "k3 excluded", [Item(ItemType.WEAPON, 3, 0, exclude: 1)], [] },
        { "stock", [Item(ItemType.BULLET, 12, -5)], ["(BULLET, 12, 0, -5, 0, 0, 0)"] },
        // synthesis: changes come in ascending bullet id whatever the request order
        { "stock", [Item(ItemType.BULLET, 13, 2), Item(ItemType.BULLET, 12, -6)], ["(BULLET, 12, 0, -6, 0, 0, 0)", "(BULLET, 13, 0, 2, 0, 0, 0)"] },
        { "hero 101 lv2", [Item(ItemType.SPECIAL, 101, level: 1, exclude: 1)], ["(SPECIAL, 101, 0, 0, 0, 1, 1)"] },
        { "hero 101 lv2", [Item(ItemType.SPECIAL, 102)], ["(SPECIAL, 102, 0, 1, 0, 0, 0)"] },
        { "k3 full k7 2of5", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 1)], ["(WEAPON, 7, 0, 1, 0, 0, 0)"] },
        { "k3 k7 room", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 1)], ["(WEAPON, 7, 0, 1, 0, 0, 0)"] },
        // more than the highest knight holds spills into the next one down, then into the stock
        { "k3 k7 room", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 10)], ["(BULLET, 12, 0, 1, 0, 0, 0)", "(WEAPON, 3, 0, 5, 0, 0, 0)", "(WEAPON, 7, 0, 4, 0, 0, 0)"] },
        { "k3 k7 full", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 1)], ["(BULLET, 12, 0, 1, 0, 0, 0)"] },
        { "k3 k7 excluded", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 1)], ["(BULLET, 12, 0, 1, 0, 0, 0)"] },
        { "hero fires 101", [Item(ItemType.BULLET_AUTO_EQUIP, 101, 1)], ["(BULLET, 101, 0, 1, 0, 0, 0)"] },
        // with no stock entry filed, a rescue loaded in full still lists the stock at quantity 0
        { "k7 2of5 no stock", [Item(ItemType.BULLET_AUTO_EQUIP, 12, 1)], ["(BULLET, 12, 0, 0, 0, 0, 0)", "(WEAPON, 7, 0, 1, 0, 0, 0)"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Requests_give_the_signed_differences(string setup, UserItem[] requests, string[] expected)
    {
        Arrange(setup);
        // Taken after Arrange, so it holds the starting inventory and not an empty one.
        var before = Snapshot();

        var changes = Inven.CreateItem([.. requests]);

        // The comparison is by position, so the order of the changes is part of the rule.
        Assert.Equal(expected, changes.Select(c => c.ToString()));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void One_request_is_the_list_of_one()
    {
        Arrange("k3 4of5");
        Assert.Equal(["(WEAPON, 3, 0, 1, 0, 0, 0)"], Inven.CreateItem(Item(ItemType.WEAPON, 3, 1)).Select(c => c.ToString()));
    }

    [Fact]
    public void A_purchase_is_only_recorded_for_confirmation_and_changes_nothing_live()
    {
        Arrange("stock");
        // At this ship level the weapon is sold for gold, which the cast of the price type to an
        // item type further down relies on.
        Inven.shipLevel = 5;
        Inven.haveGold = 150;
        var confirm = new RecordingServerConfirm();

        Assert.True(Inven.CanBuyWeapon(3, out int priceType));
        var changes = Inven.CreateItem(Item(ItemType.WEAPON, 3, 1));
        // CreateItem lists goods but not their cost, so the caller adds the price itself, as a
        // negative amount.
        changes.Add(Item((ItemType)priceType, 0, -KvInven.sources.dataWeaponTable!.GetPriceGold(3)));
        ((IServerConfirm)confirm).RequestServerConfirm(ItemActionType.WEAPON_PURCHASE, changes);
        // An empty list asks for nothing, and the single entry expected below shows that it is not
        // recorded as a request.
        confirm.RequestServerConfirm(ItemActionType.WEAPON_EXCLUDE, Inven.CreateItem([]));

        var sent = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.WEAPON_PURCHASE, sent.action);
        Assert.Equal(["(WEAPON, 3, 0, 1, 0, 0, 0)", "(GOLD, 0, 0, -100, 0, 0, 0)"], sent.items!.Select(c => c.ToString()));
        // Until a confirmation is applied, the weapon is not owned and the gold is not spent.
        Assert.False(Inven.HaveWeapon(3));
        Assert.Equal(150, Inven.haveGold);
    }

    /// <summary>
    /// Sets up the inventory that a case names. The setup called stock has no branch below because
    /// it needs just the 10 bullets, and a misspelt name would quietly give that same inventory.
    /// </summary>
    private void Arrange(string setup)
    {
        // This setup must have no entry for bullet 12 at all, which is not the same as an entry
        // with quantity 0.
        if (setup != "k7 2of5 no stock")
        {
            Inven.AddBullet(12, 10);
        }

        switch (setup)
        {
            case "k3 4of5":
                kit.Knight(3, 4);
                break;
            case "k3 full":
                kit.Knight(3, 5);
                break;
            case "k3 excluded":
                kit.Knight(3, 4, exclude: true);
                break;
            case "hero 101 lv2":
                Inven.AddSpecial(101, 1).level = 2;
                break;
            case "k3 full k7 2of5":
                kit.Knight(3, 5);
                kit.Knight(7, 2);
                break;
            case "k3 k7 room":
                kit.Knight(3, 0);
                kit.Knight(7, 1);
                break;
            case "k3 k7 full":
                kit.Knight(3, 5);
                kit.Knight(7, 5);
                break;
            case "k3 k7 excluded":
                kit.Knight(3, 0, exclude: true);
                kit.Knight(7, 0, exclude: true);
                break;
            // A hero's bullet id is its own id, yet bullets of that id go to the stock and are not
            // loaded into the hero.
            case "hero fires 101":
                Inven.AddSpecial(101, 1);
                break;
            case "k7 2of5 no stock":
                kit.Knight(7, 2);
                break;
        }
    }

    /// <summary>
    /// Covers stock quantities and each unit's quantity, level and exclusion. Gold, gems and
    /// cannons are not part of it.
    /// </summary>
    private string Snapshot() => string.Join(";",
        Inven.GetBulletList().Values.Select(u => $"B{u.tableID}:{u.qty}")
            .Concat(Inven.GetWeaponList().Values.Select(u => $"U{u.tableID}:{u.qty}/{u.level}/{u.exclude}")));
}
