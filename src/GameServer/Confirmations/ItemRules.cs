using GameServer.Storage;
using RwSocket;

namespace GameServer.Confirmations;

/// <summary>A verified store receipt: the transaction and the product it paid for.</summary>
public sealed record GemReceipt(string TransactionId, string ProductId);

/// <summary>
/// Decides a confirmation from the account's stored state: which action codes are accepted, with which
/// items, within which bounds. Pure: the store applies what it decides, in the same transaction.
/// </summary>
internal sealed class ItemRules(ConfirmOptions options, ServerTables tables, Func<int?>? heroSaleRate = null, Func<int, bool>? eventOpen = null)
{
    private const int GemDoubleEvent = 3;
    private const int GoldDoubleEvent = 4;

    private readonly PurchaseRules purchases = new(tables, heroSaleRate ?? (static () => null));

    private static readonly int[] ChallengeTierLevels = [20, 40, 52, 65, 75];

    public Verdict Judge(ItemActionType action, List<UserItem> items, AccountState state, DateTime nowUtc, GemReceipt? receipt)
    {
        if (state.Player is not { } player || items.Count == 0)
        {
            return Refuse(action);
        }

        return action switch
        {
            ItemActionType.STAGE_CLEAR or ItemActionType.STAGE_OVER or ItemActionType.STAGE_OUT or ItemActionType.INFINITE_MODE_GAMEOVER
                or ItemActionType.STAGE_MANAGE or ItemActionType.STAGE_SHOP => StageReport(action, items, state, player, nowUtc),
            ItemActionType.ATTENDANCE_REWARD or ItemActionType.DAILY_MISSION_REWARD or ItemActionType.TIMEBOX_REWARD or ItemActionType.POST => Claim(action, items, state, player),
            ItemActionType.FACEBOOK_FIRST_LOGIN => OnceOnly(action, items, state, player, options.FacebookFirstLoginGems, needsFacebook: true),
            ItemActionType.REVIEW_REWARD => OnceOnly(action, items, state, player, options.ReviewRewardGems, needsFacebook: false),
            ItemActionType.SHOP_GEM_PURCHASE => GemPurchase(action, items, state, player, receipt),
            _ when PurchaseRules.Handles(action) => Purchase(action, items, state, player),
            ItemActionType.TUTORIAL => Tutorial(action, items, state, player),
            ItemActionType.DAILY_MISSION_REWARD_AD => AllMissionsAd(action, items, state, player, nowUtc),
            ItemActionType.STAGE_CLEAR_REWARD or ItemActionType.STAGE_CLEAR_REWARD_AD => WaveBonus(action, items, state, player, nowUtc),
            ItemActionType.SHOP_GEM_AD => AdReward(action, items, state, player, nowUtc, [new UserItem(ItemType.GEM, 0, 0, tables.Config.storeGemNumberProductFree, 0, 0, 0)], null),
            ItemActionType.STAGE_CLEAR_AD => AdReward(action, items, state, player, nowUtc, [ClearAdGems(state, nowUtc)], null),
            ItemActionType.ADMIN or ItemActionType.CHEAT when options.AllowCheats => ApplyAll(action, items, state, player),
            // ADMIN and CHEAT, the codes no feature sends, and any code this server has no rule for.
            _ => Refuse(action),
        };
    }

    public static Verdict Refuse(ItemActionType action) =>
        new(new UserItemActionResponse { success = false, status = eRETURNTYPE.NORMAL, action = action, items = [] });

    private Verdict StageReport(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, DateTime nowUtc)
    {
        long gold = 0, gem = 0, parts = 0;
        var rescues = 0;
        var upgrades = 0;
        var challenge = action == ItemActionType.INFINITE_MODE_GAMEOVER;
        foreach (var item in items)
        {
            var q = item.item_qty;
            switch (item.item_type)
            {
                case ItemType.GOLD:
                    gold += Math.Max(0, q);
                    break;
                case ItemType.GEM:
                    gem += Math.Max(0, q);
                    break;
                case ItemType.PARTS when q >= 0:
                    parts += q;
                    break;
                case ItemType.BULLET when item.item_id == 0:
                    break;
                case ItemType.WAVE when !challenge && q is 0 or 1:
                    break;
                case ItemType.BULLET or ItemType.BULLET_ID or ItemType.WEAPON when item.item_id != 0 && q > 0:
                    rescues++;
                    break;
                case ItemType.SHIP_UPGRADE when challenge && q > 0 && item.item_id == ChallengeRow(player.Level):
                    upgrades++;
                    break;
                case ItemType.LEVEL or ItemType.EXP or ItemType.SHIP_UPGRADE when q == 0:
                    break;
                default:
                    return Refuse(action);
            }
        }

        var minutes = state.LastReportUtc is { } last ? Math.Max(1, (nowUtc - last).TotalMinutes) : double.PositiveInfinity;
        var waveRise = items.Where(i => i.item_type == ItemType.WAVE).Sum(i => i.item_qty);
        var waveAfter = player.Wave + waveRise;
        var gemReward = action == ItemActionType.STAGE_CLEAR
            ? (long)Math.Floor(tables.BestWaveRewardUpTo(Math.Max(1, waveAfter)) * (options.GemDoubleOpen ? 2 : 1) * options.GemBuffFactor)
            : 0;
        if (rescues > options.RescueItemsPerReport || upgrades > 1
            || gold > Cap(options.GoldPerReport, options.GoldPerMinute, minutes)
            || parts > Cap(options.PartsPerReport, options.PartsPerMinute, minutes)
            || gem > Cap(options.GemPerReport, options.GemPerMinute, minutes) + gemReward)
        {
            return Refuse(action);
        }

        // One wave a report, and no sooner after the last than a wave can be played.
        if (waveRise > 1 || (waveRise == 1 && state.LastWaveUtc is { } lastWave && (nowUtc - lastWave).TotalSeconds < options.MinSecondsPerWave))
        {
            return Refuse(action);
        }

        // A challenge report covers many waves in one run: its time caps above bound it.
        if (!challenge && WavePay(player.Wave + 1) is var pay && (gold > pay.Gold || gem > pay.Gem + gemReward || parts > pay.Parts))
        {
            return Refuse(action);
        }

        var ledger = new Ledger(player, state.Items);
        if (!items.All(ledger.Apply) || ledger.Bullet > tables.MaxBullets(ledger.Player.Level))
        {
            return Refuse(action);
        }

        var row = ChallengeRow(player.Level);
        if (upgrades == 1 && UpgradeLevel(ledger.Player, row) > tables.UpgradeLastLevel(row))
        {
            return Refuse(action);
        }

        return Accept(action, items, ledger) with { StageReport = true, WaveClearedUtc = waveRise == 1 ? nowUtc : null };
    }

    private const int BoardColumns = 6;
    private const int BoardCells = 60;
    private const float GoldBlockFactor = 4f;
    private const float GoldBoxFactor = 1.2f;
    private const int EventDouble = 2;

    /// <summary>
    /// The most one wave can pay: every block of its rows and of a full board before them killed as a gold block,
    /// each with a gold box and a gem box and a parts box, the double events and the ad buff at their largest, and
    /// the rewards of the wave's bosses.
    /// </summary>
    public (long Gold, long Gem, long Parts) WavePay(int wave)
    {
        var w = Math.Max(1, wave);
        long blocks = BoardCells + (BoardColumns * (long)tables.StageRows(w));
        var point = (float)w * tables.Config.baseKillPoint * GoldBlockFactor;
        var coin = Math.Floor(options.GoldBuffFactor * MathF.Round(point, MidpointRounding.ToEven) * EventDouble);
        var box = Math.Floor(options.GoldBuffFactor * MathF.Round(point * GoldBoxFactor, MidpointRounding.ToEven) * EventDouble);
        var gemBox = Math.Floor(EventDouble * options.GemBuffFactor);
        var (bossGold, bossGem) = tables.BossReward(w);
        return ((long)(blocks * (coin + box)) + bossGold, (long)(blocks * gemBox) + bossGem, blocks);
    }

    private Verdict Claim(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player)
    {
        // The time box's stock is counted in floating point on the device, so its claim may be below the grant.
        var upTo = action == ItemActionType.TIMEBOX_REWARD;
        var grant = state.Grants.FirstOrDefault(g => g.Action == action
            && Matches(ClaimConversion.Convert(g.Items, state.Items, tables.Weapons), items, upTo));
        if (grant is null)
        {
            return Refuse(action);
        }

        var ledger = new Ledger(player, state.Items);
        return items.All(ledger.Apply) ? Accept(action, items, ledger) with { GrantUsed = grant.GrantId } : Refuse(action);
    }

    private Verdict OnceOnly(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, int gems, bool needsFacebook)
    {
        var flag = action.ToString();
        if (state.OnceFlags.Contains(flag) || (needsFacebook && !state.Links.Any(l => l.PlatformType == "4"))
            || items is not [{ item_type: ItemType.GEM, item_id: 0, item_sub_id: 0 } gem] || gem.item_qty != gems)
        {
            return Refuse(action);
        }

        var ledger = new Ledger(player, state.Items);
        return ledger.Apply(gem) ? Accept(action, items, ledger) with { OnceFlag = flag } : Refuse(action);
    }

    private Verdict GemPurchase(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, GemReceipt? receipt)
    {
        var pack = receipt is null ? -1 : Array.IndexOf(["gem_01", "gem_02", "gem_03", "gem_04"], receipt.ProductId);
        if (pack < 0 || pack >= options.GemPacks.Length || items is not [{ item_type: ItemType.GEM } asked])
        {
            return Refuse(action);
        }

        // The gems come from our own pack table; the device's figure must be one this pack can give.
        var extra = pack < options.GemPacksMonthlyExtra.Length ? options.GemPacksMonthlyExtra[pack] : 0;
        var gems = options.GemPacks[pack] + (options.MonthlySale ? extra : 0);
        if (asked.item_qty != options.GemPacks[pack] && asked.item_qty != options.GemPacks[pack] + extra)
        {
            return Refuse(action);
        }

        var given = new UserItem(ItemType.GEM, 0, 0, gems, 0, 0, 0);
        var ledger = new Ledger(player, state.Items);
        return ledger.Apply(given) ? Accept(action, [given], ledger) : Refuse(action);
    }

    /// <summary>A purchase or upgrade: accepted only when equal to a list the game would send, and affordable.</summary>
    private Verdict Purchase(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player)
    {
        if (!purchases.Expected(action, items, state, player).Any(expected => SameList(expected, items)))
        {
            return Refuse(action);
        }

        var ledger = new Ledger(player, state.Items);
        return items.All(ledger.ApplyWithExclusion) ? Accept(action, items, ledger) : Refuse(action);
    }

    /// <summary>
    /// The bonus of the wave just cleared (every fifth wave: parts, gems or gold by the wave modulo 3, doubled),
    /// once per wave, and once more after an ad under the ad's daily cap.
    /// </summary>
    private Verdict WaveBonus(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, DateTime nowUtc)
    {
        var wave = player.Wave;
        if (wave < 5 || wave % 5 != 0)
        {
            return Refuse(action);
        }

        var bonus = (wave % 3) switch
        {
            0 => new UserItem(ItemType.PARTS, 0, 0, 2 * tables.WaveReward(wave), 0, 0, 0),
            1 => new UserItem(ItemType.GEM, 0, 0, 2 * tables.WaveReward(wave), 0, 0, 0),
            _ => new UserItem(ItemType.GOLD, 0, 0, 2 * tables.GoldReference(wave), 0, 0, 0),
        };
        var once = $"bonus:{(int)action}:{wave}";
        if (state.OnceFlags.Contains(once))
        {
            return Refuse(action);
        }

        return action == ItemActionType.STAGE_CLEAR_REWARD_AD
            ? AdReward(action, items, state, player, nowUtc, [bonus], once)
            : Granted(action, items, state, player, [bonus], [once]);
    }

    /// <summary>
    /// TUTORIAL: the next grade for the grade table's gold; the tutorial's own step (grade +1 while at the
    /// tutorial's grade); a gift of the configured gems or gold, once per kind; the tutorial's knight with a
    /// load of its bullet, once per account.
    /// </summary>
    private Verdict Tutorial(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player)
    {
        var step = new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0);
        var price = tables.Grades.Contains(player.Tuts) ? tables.Grades.GetDataInt(player.Tuts, "Gold") : -1;
        if (price >= 0 && player.Tuts < options.TopGrade && SameList([step, new UserItem(ItemType.GOLD, 0, 0, -price, 0, 0, 0)], items))
        {
            return Granted(action, items, state, player, items, []);
        }

        if (player.Tuts == options.TutorialGrade && SameList([step], items))
        {
            return Granted(action, items, state, player, items, []);
        }

        foreach (var (kind, amount) in new[] { (ItemType.GEM, options.TutorialGiftGems), (ItemType.GOLD, options.TutorialGiftGold) })
        {
            var flag = "tutorial-gift:" + kind;
            if (SameList([new UserItem(kind, 0, 0, amount, 0, 0, 0)], items))
            {
                return state.OnceFlags.Contains(flag) ? Refuse(action) : Granted(action, items, state, player, items, [flag]);
            }
        }

        var knight = options.TutorialKnight;
        var load = new UserItem(ItemType.BULLET, tables.Weapons.GetAmmoID(knight), 0, 1, 0, 0, 0);
        var recruit = new UserItem(ItemType.WEAPON, knight, 0, 1, 0, 0, 0);
        // The two steps may send the knight and its load together or one each; each is given once.
        foreach (var given in new List<UserItem>[] { [recruit, load], [recruit], [load] })
        {
            var flags = given.Select(i => "tutorial-item:" + i.item_type).ToList();
            if (SameList(given, items))
            {
                return flags.Any(state.OnceFlags.Contains) ? Refuse(action) : Granted(action, items, state, player, items, flags);
            }
        }

        return Refuse(action);
    }

    /// <summary>
    /// The all-missions ad: only after the day's all-missions reward, once that day; the last mission's reward
    /// with the ad buff's gem factor while the buff runs, or its gold with the gold event.
    /// </summary>
    private Verdict AllMissionsAd(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, DateTime nowUtc)
    {
        var doc = GameServer.Live.LiveDoc.Read(state.LiveDoc);
        var today = GameServer.Live.LiveClock.DayOf(nowUtc);
        var once = "ad:310:" + today;
        if (doc.Day != today || doc.MissionRewarded.Length < 4 || doc.MissionRewarded[3] != 1 || state.OnceFlags.Contains(once))
        {
            return Refuse(action);
        }

        var open = eventOpen ?? (static _ => false);
        var buffed = doc.BuffUntilUtc is { } until && until > nowUtc;
        UserItem? reward = tables.MissionRewardType(3) switch
        {
            "gem" => new UserItem(ItemType.GEM, 0, 0, (int)Math.Floor(10 * (open(GemDoubleEvent) ? 2 : 1) * (buffed ? options.AdBuffGemFactor : 1f)), 0, 0, 0),
            "gold" => new UserItem(ItemType.GOLD, 0, 0, tables.GoldReference(player.Wave + 1) * (open(GoldDoubleEvent) ? 2 : 1), 0, 0, 0),
            _ => null,
        };
        return reward is null ? Refuse(action) : Granted(action, items, state, player, [reward], [once]);
    }

    /// <summary>The clear screen's free gems: the shop ad's gems, doubled with the gem event, times the ad buff's gem factor while the buff runs.</summary>
    private UserItem ClearAdGems(AccountState state, DateTime nowUtc)
    {
        var open = eventOpen ?? (static _ => false);
        var buffed = GameServer.Live.LiveDoc.Read(state.LiveDoc).BuffUntilUtc is { } until && until > nowUtc;
        var gems = (int)Math.Floor(tables.Config.storeGemNumberProductFree * (open(GemDoubleEvent) ? 2 : 1) * (buffed ? options.AdBuffGemFactor : 1f));
        return new UserItem(ItemType.GEM, 0, 0, gems, 0, 0, 0);
    }

    /// <summary>An ad's reward: exactly its amounts, under a daily cap per code (counted in once-only flags of the day).</summary>
    private Verdict AdReward(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, DateTime nowUtc, List<UserItem> reward, string? once)
    {
        var prefix = $"ad:{(int)action}:{GameServer.Live.LiveClock.DayOf(nowUtc)}:";
        var used = state.OnceFlags.Count(f => f.StartsWith(prefix, StringComparison.Ordinal));
        if (used >= options.AdRewardsPerDay)
        {
            return Refuse(action);
        }

        var flags = new List<string> { prefix + (used + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (once is not null)
        {
            flags.Add(once);
        }

        return Granted(action, items, state, player, reward, flags);
    }

    private static Verdict Granted(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player, List<UserItem> reward, List<string> flags)
    {
        if (!SameList(reward, items))
        {
            return Refuse(action);
        }

        var ledger = new Ledger(player, state.Items);
        return items.All(ledger.Apply) ? Accept(action, items, ledger) with { MoreFlags = flags } : Refuse(action);
    }

    private static bool SameList(List<UserItem> expected, List<UserItem> sent) =>
        expected.Count == sent.Count && expected.Zip(sent).All(p => (p.First.item_type, p.First.item_id, p.First.item_sub_id, p.First.item_qty, p.First.item_reserve_qty, p.First.level, p.First.exclude)
            == (p.Second.item_type, p.Second.item_id, p.Second.item_sub_id, p.Second.item_qty, p.Second.item_reserve_qty, p.Second.level, p.Second.exclude));

    private static Verdict ApplyAll(ItemActionType action, List<UserItem> items, AccountState state, PlayerRecord player)
    {
        var ledger = new Ledger(player, state.Items);
        return items.All(ledger.Apply) ? Accept(action, items, ledger) : Refuse(action);
    }

    private static Verdict Accept(ItemActionType action, List<UserItem> applied, Ledger ledger) =>
        new(new UserItemActionResponse { success = true, status = eRETURNTYPE.NORMAL, action = action, items = [.. applied] }, ledger.Player, ledger.Items);

    /// <summary>The claim holds the granted items, in any order; the time box's may be smaller.</summary>
    private static bool Matches(IReadOnlyList<UserItem> granted, List<UserItem> claimed, bool upTo)
    {
        if (granted.Count != claimed.Count)
        {
            return false;
        }

        var open = granted.ToList();
        foreach (var c in claimed)
        {
            var i = open.FindIndex(g => g.item_type == c.item_type && g.item_id == c.item_id && g.item_sub_id == c.item_sub_id && g.level == c.level
                && (upTo ? c.item_qty >= 0 && c.item_qty <= g.item_qty : c.item_qty == g.item_qty));
            if (i < 0)
            {
                return false;
            }

            open.RemoveAt(i);
        }

        return true;
    }

    private static double Cap(long perReport, long perMinute, double minutes) => Math.Min(perReport, perMinute * minutes);

    /// <summary>The upgrade row a challenge raises: tier 1 (from level 20) the weapon power, to tier 5 the third skill; 0 below tier 1.</summary>
    private static int ChallengeRow(int shipLevel)
    {
        var row = 0;
        for (var i = 0; i < ChallengeTierLevels.Length && shipLevel >= ChallengeTierLevels[i]; i++)
        {
            row = i + 1;
        }

        return row;
    }

    private static int UpgradeLevel(PlayerRecord p, int row) => row switch
    {
        1 => p.Level1,
        2 => p.Level2,
        3 => p.Level3,
        4 => p.Level4,
        5 => p.Level5,
        _ => 0,
    };
}
