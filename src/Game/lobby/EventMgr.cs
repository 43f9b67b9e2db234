using System.Globalization;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// The live-event schedule and the attendance calendar, one instance for the whole run: the sign-in
/// reads fill it, the lobby asks it what is open.
/// </summary>
public class EventMgr
{
    private static EventMgr? instance;

    /// <summary>The attendance switch: on when it reads as a whole number above 0.</summary>
    public string AttendanceSystemCondition = "1";

    /// <summary>The platform number of the last sign-in ("5" = guest); the online manager sets it.</summary>
    public static Func<string> lastLoginPlatformType = static () => "";

    /// <summary>Whether the guest was offered the register popup already.</summary>
    public bool registerShown;

    /// <summary>The kept events by kind, in the server's order.</summary>
    public readonly Dictionary<int, List<AdminEvent>> schedule = [];

    /// <summary>The calendar's reward of each day; the first entry of a day wins.</summary>
    public readonly Dictionary<int, AttendanceRewardInfo> attendRewards = [];

    public int AttendanceDay { get; private set; }

    public bool RewardedToday { get; private set; }

    public static EventMgr Instance => instance ??= new EventMgr();

    [ResetsStatics(nameof(instance), nameof(lastLoginPlatformType))]
    internal static void ResetStatics()
    {
        instance = null;
        lastLoginPlatformType = static () => "";
    }

    /// <summary>Only a guest who has not seen it is offered the register popup.</summary>
    public bool IsShowRegister() => lastLoginPlatformType() == "5" && !registerShown;

    public bool IsUseAttendanceSystem() =>
        int.TryParse(AttendanceSystemCondition, NumberStyles.Integer, CultureInfo.InvariantCulture, out var on) && on > 0;

    public void SetAttendanceStatus(int day, int rewarded)
    {
        AttendanceDay = day;
        RewardedToday = rewarded == 1;
    }

    public void SetAttendRewardList(AdminAttendResponse answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!answer.success || answer.attends is null)
        {
            return;
        }

        foreach (var entry in answer.attends)
        {
            attendRewards.TryAdd(entry.date_id, new AttendanceRewardInfo(entry.date_id,
                JxUtil.GetRewardTypeFromItemType((ItemType)entry.item_type, entry.item_id), entry.item_sub_id, entry.item_qty));
        }
    }

    /// <summary>Rebuilds the schedule: every event allowed in this country, not outgrown and not ended.</summary>
    public void SetEvents(AdminEventResponse answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        schedule.Clear();
        if (!answer.success || answer.events is null)
        {
            return;
        }

        var now = LocalNow();
        var level = KvInven.Static?.shipLevel ?? 1;
        foreach (var e in answer.events)
        {
            var outgrown = e.level_min > 0 && e.level_max >= 1 && e.level_max < level;
            if (!CheckCountryCondition(e.condition, e.country) || outgrown || now > JxUtil.GetLocalTimeFromKoreanTime(e.end_date ?? ""))
            {
                continue;
            }

            if (!schedule.TryGetValue(e.type, out var list))
            {
                schedule[e.type] = list = [];
            }

            list.Add(e);
        }
    }

    /// <summary>Flag 0 or no device country: allowed; -1: all but the listed ones; otherwise only the listed ones.</summary>
    public static bool CheckCountryCondition(int flag, string? countries)
    {
        if (flag == 0)
        {
            return true;
        }

        var code = KvPlatformPlugin.GetCountry();
        if (string.IsNullOrEmpty(code))
        {
            return true;
        }

        var listed = (countries ?? "").Split(',').Contains(code, StringComparer.Ordinal);
        return flag == -1 ? !listed : listed;
    }

    private static DateTime LocalNow() => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, JxUtil.LocalZone), DateTimeKind.Local);
}
