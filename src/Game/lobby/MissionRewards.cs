using RwSocket;

namespace Game;

/// <summary>
/// What a daily mission pays, computed at each use: 10 gems (20 in a gem-double event) or the gold reference of
/// the best wave (doubled in a gold-double event), by the mission table's reward type.
/// </summary>
public static class MissionRewards
{
    public static int Row(int mission) => 10001 + mission;

    /// <summary>"gem", "gold", or whatever else the table says (which pays nothing).</summary>
    public static string RewardType(int mission) => KvData.Static?.GetDailyMissionData(Row(mission), "reward_type")?.Trim() ?? "";

    public static int GoldReference() => KvData.Static?.GetRecentStageMinGold(KvInven.Static?.waveMax ?? 1) ?? 0;

    public static int GemAmount() => DailyMissionMgr.CompleteRewardAmount * (IsEventOpen(eEVENT.GEM_DOUBLE) ? 2 : 1);

    public static int GoldAmount() => GoldReference() * (IsEventOpen(eEVENT.GOLD_DOUBLE) ? 2 : 1);

    /// <summary>The amount shown and claimed for a mission; null for a reward type that pays nothing.</summary>
    public static int? Amount(int mission) => RewardType(mission) switch
    {
        "gem" => GemAmount(),
        "gold" => GoldAmount(),
        _ => null,
    };

    public static UserItem? RewardItem(int mission) => RewardType(mission) switch
    {
        "gem" => new UserItem(ItemType.GEM, 0, 0, GemAmount(), 0, 0, 0),
        "gold" => new UserItem(ItemType.GOLD, 0, 0, GoldAmount(), 0, 0, 0),
        _ => null,
    };

    /// <summary>The all-clear advert's second grant: its gems take the ad buff's factor, floored.</summary>
    public static UserItem? AdRewardItem() => RewardType((int)eDAILY_MISSION.ALL_CLEAR) switch
    {
        "gem" => new UserItem(ItemType.GEM, 0, 0, (int)MathF.Floor(GemAmount() * GemBuff()), 0, 0, 0),
        "gold" => new UserItem(ItemType.GOLD, 0, 0, GoldAmount(), 0, 0, 0),
        _ => null,
    };

    /// <summary>The ad buff's gem factor; 1 without a buff manager.</summary>
    public static float GemBuff() => BuffSystemMgr.Static?.GemBuff ?? 1f;

    /// <summary>A live event of that kind is open now, as the schedule says.</summary>
    public static bool IsEventOpen(eEVENT kind) => EventMgr.Instance.IsEventOpen(kind);
}
