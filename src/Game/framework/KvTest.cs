using System.Text.Json.Nodes;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// Developer component of a test scene: signs in to the development game server, reads the player and
/// the item list into the inventory and writes them back, logging each step. Development builds only.
/// </summary>
public sealed class KvTest : Behaviour
{
    /// <summary>Host of the development game server.</summary>
    public const string DevHostSetting = "Server:DevHost";

    /// <summary>The development server's path under its host.</summary>
    public const string DevServerPath = "/dev/tz4_space";

    /// <summary>The tester's Google ID token: development configuration only (user settings or environment), never scene data.</summary>
    public const string GoogleTokenSetting = "ServerTest:GoogleUserToken";

    public const string ErrorLinePrefix = "Server API error: ";

    public Auth? auth;

    /// <summary>Empty: the client's test login.</summary>
    public string googleusertoken = AppConfig.Current.GetString(GoogleTokenSetting, "");

    /// <summary>The server to test; the development server unless set.</summary>
    public Uri? serverAddress;

    /// <summary>The server's pinned key; the configured one unless set.</summary>
    public string? pinnedPublicKey;

    /// <summary>The running sequence, once started.</summary>
    public Task? sequence;

    /// <summary>Where the sequence writes its lines: the platform log.</summary>
    public Action<string> logLine = static line => Debug.Log(line);

    protected override void Start()
    {
        if (!KvSceneStarter.isDevelopmentBuild())
        {
            Debug.LogWarning("KvTest: the server test runs in development builds only");
            return;
        }

        sequence = RunAsync();
    }

    protected override void OnDestroy() => auth?.Dispose();

    /// <summary>The development server's address: its configured host and path.</summary>
    public static Uri DevServerAddress() =>
        new(AppConfig.Current.GetString(DevHostSetting, "https://dev.rampart-knights.invalid").TrimEnd('/') + DevServerPath);

    /// <summary>A client for the test server; an address it refuses is logged as the error of the sign-in.</summary>
    internal static Auth? CreateClient(Uri? address, string? pin, Action<string> logLine)
    {
        try
        {
            return new Auth(address ?? DevServerAddress(), pin ?? QuorvelWebRequestCert.PUB_KEY, Auth.ConfiguredTimeout);
        }
        catch (ArgumentException e)
        {
            logLine(ErrorLine(e));
            return null;
        }
    }

    /// <summary>The login answer as JSON with its token left out.</summary>
    internal static string WithoutToken(UserAuth? answer)
    {
        if (JsonNode.Parse(ProtocolJson.Encode(answer)) is not JsonObject json)
        {
            return "null";
        }

        json.Remove("token");
        return json.ToJsonString();
    }

    internal static string ErrorLine(Exception e) => ErrorLinePrefix + e;

    private async Task RunAsync()
    {
        auth = CreateClient(serverAddress, pinnedPublicKey, logLine);
        if (auth is null)
        {
            return;
        }

        await Step(async () =>
        {
            var answer = string.IsNullOrEmpty(googleusertoken)
                ? await auth.Login()
                : await auth.Login(googleusertoken, "", "", ((int)ePLATFORM_TYPE.GOOGLEPLAY).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "", "", "", "", "", "");
            logLine("Login");
            logLine(WithoutToken(answer));
        });
        await Step(async () =>
        {
            var player = await auth.GetPlayer();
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
            var answer = await auth.UpdatePlayer(inven.shipLevel, Unsigned(inven.shipExp), inven.tuts, Unsigned(inven.haveGold), Unsigned(inven.haveGem),
                Unsigned(inven.haveParts), Unsigned(inven.haveBullet), inven.waveMax, inven.weaponPowerLevel, inven.weaponCountLevel,
                inven.skillLevel1, inven.skillLevel2, inven.skillLevel3, inven.portrait);
            logLine("UpdatePlayer");
            logLine(ProtocolJson.Encode(answer));
        });
        await Step(async () =>
        {
            var items = await auth.GetInven();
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
            var answer = await auth.UpdateInven(UploadItems(Inventory()));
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
