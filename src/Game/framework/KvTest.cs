using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// Developer component of a test scene: signs in to the development game server, reads the player and
/// the item list into the inventory and writes them back, logging each step. Development builds only.
/// </summary>
public sealed class KvTest : ServerTestComponent
{
    /// <summary>Empty: the client's test login.</summary>
    public string googleusertoken = AppConfig.Current.GetString(GoogleTokenSetting, "");

    protected override async Task RunAsync()
    {
        if (!CreateClient())
        {
            return;
        }

        await Step(async () =>
        {
            var answer = string.IsNullOrEmpty(googleusertoken)
                ? await auth!.Login()
                : await auth!.Login(googleusertoken, "", "", ((int)ePLATFORM_TYPE.GOOGLEPLAY).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "", "", "", "", "", "");
            logLine("Login");
            logLine(WithoutToken(answer));
        });
        await Step(async () =>
        {
            var player = await auth!.GetPlayer();
            logLine("GetPlayer");
            logLine(ProtocolJson.Encode(player));
            if (player is not null)
            {
                CopyIntoInventory(player, Inventory());
            }
        });
        await Step(async () =>
        {
            var inven = Inventory();
            var answer = await auth!.UpdatePlayer(inven.shipLevel, Unsigned(inven.shipExp), inven.tuts, Unsigned(inven.haveGold), Unsigned(inven.haveGem),
                Unsigned(inven.haveParts), Unsigned(inven.haveBullet), inven.waveMax, inven.weaponPowerLevel, inven.weaponCountLevel,
                inven.skillLevel1, inven.skillLevel2, inven.skillLevel3, inven.portrait);
            logLine("UpdatePlayer");
            logLine(ProtocolJson.Encode(answer));
        });
        await Step(async () =>
        {
            var items = await auth!.GetInven();
            logLine("GetInven");
            logLine(ProtocolJson.Encode(items));
            var inven = Inventory();
            foreach (var item in items?.items ?? [])
            {
                if (item.item_type == ItemType.WEAPON)
                {
                    var knight = KvInven.NewKnight(item.item_id);
                    knight.qty = item.item_qty;
                    knight.level = item.level;
                    knight.exclude = item.exclude == 1;
                    // A knight id held already fails the step here, before the later items.
                    inven.listWeapon.Add(item.item_id, knight);
                }
            }
        });
        await Step(async () =>
        {
            var answer = await auth!.UpdateInven(UploadItems(Inventory()));
            logLine("UpdateInven");
            logLine(ProtocolJson.Encode(answer));
        });
    }

    /// <summary>The upload: every knight record in id order, then every cannon's balls in order.</summary>
    internal static List<UserItem> UploadItems(KvInven inven)
    {
        var items = new List<UserItem>();
        foreach (var knight in inven.listWeapon.Values)
        {
            items.Add(new UserItem(ItemType.WEAPON, knight.tableID, 0, knight.qty, 0, knight.level, knight.exclude ? 1 : 0));
        }

        foreach (var cannon in inven.listCannon)
        {
            for (var i = 0; i < cannon.listSecondaryWeaponAmmo.Count; i++)
            {
                items.Add(new UserItem(ItemType.SECONDARY_WEAPON_AMMO, cannon.secondaryWeaponSlot, i, 1, 0, cannon.listSecondaryWeaponAmmo[i].level, 0));
            }
        }

        return items;
    }

    // The test copies what the player screen shows; grade and bullets stay as they are.
    private static void CopyIntoInventory(UserPlayer player, KvInven inven)
    {
        inven.shipLevel = player.level;
        inven.shipExp = unchecked((long)player.exp);
        inven.haveGold = unchecked((long)player.gold);
        inven.haveGem = unchecked((long)player.gem);
        inven.haveParts = unchecked((int)player.parts);
        inven.waveMax = player.wave;
        inven.weaponPowerLevel = player.level1;
        inven.weaponCountLevel = player.level2;
        inven.skillLevel1 = player.level3;
        inven.skillLevel2 = player.level4;
        inven.skillLevel3 = player.level5;
        inven.portrait = player.portrait;
    }

    private static KvInven Inventory() => KvInven.Static ?? throw new InvalidOperationException("no inventory in the scene");

    private static ulong Unsigned(long value) => value < 0 ? 0 : (ulong)value;

    // A failed step is logged and counts as done; the sequence goes on.
    private async Task Step(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            logLine(ErrorLine(e));
        }
    }
}
