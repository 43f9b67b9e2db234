using System.Collections;
using System.Globalization;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// The live-event schedule and the attendance calendar, one instance for the whole run: the sign-in
/// reads fill it, the game asks it what is open, and a kind that starts or stops being open is raised
/// on the event bus from inside <see cref="IsEventOpen"/>.
/// </summary>
public class EventMgr
{
    /// <summary>Name of the persistent object whose routine polls the schedule.</summary>
    public const string PollObjectName = "EventMgr";

    /// <summary>Suffix of the preference that hides a kind's popup for 24 hours.</summary>
    public const string NoPopupKeySuffix = "_NO_POPUP_24HOURS";

    /// <summary>Shown as the level range of a running event without one.</summary>
    public const int AllLevelsTextId = 10290;

    private static EventMgr? instance;

    /// <summary>The device country; the platform plug-in unless a test sets another.</summary>
    public static Func<string> deviceCountry = KvPlatformPlugin.GetCountry;

    /// <summary>The platform number of the last sign-in ("5" = guest).</summary>
    public static Func<string> lastLoginPlatformType = DefaultLastLoginPlatformType;

    /// <summary>The kept events by kind, in the server's order.</summary>
    public readonly Dictionary<eEVENT, List<EventContainer>> m_dicEventContainer = [];

    /// <summary>The kinds last reported open.</summary>
    public readonly List<eEVENT> m_listOpenEvent = [];

    /// <summary>Percent taken off a hero price while a hero sale runs.</summary>
    public int HeroSaleRate = 20;

    /// <summary>The attendance switch: on when it reads as a whole number above 0.</summary>
    public string AttendanceSystemCondition = "1";

    /// <summary>The calendar's reward of each day (1-based); the first entry of a day wins.</summary>
    public readonly Dictionary<int, AttendanceRewardInfo> dicAttendanceReward = [];

    private EventPoll? poll;

    /// <summary>Today's attendance slot (0-based), from the server; -1 before the sign-in read.</summary>
    public int AttendanceDay { get; private set; } = -1;

    public bool RewardedToday { get; private set; }

    public static EventMgr Instance => instance ??= new EventMgr();

    [ResetsStatics(nameof(instance), nameof(deviceCountry), nameof(lastLoginPlatformType))]
    internal static void ResetStatics()
    {
        instance = null;
        deviceCountry = KvPlatformPlugin.GetCountry;
        lastLoginPlatformType = DefaultLastLoginPlatformType;
    }

    private static string DefaultLastLoginPlatformType() => KvNetManager.Static?.GetStringLastLoginPlatformType() ?? "5";

    /// <summary>Rebuilds the schedule: every event allowed in this country, not outgrown and not ended. No close is raised.</summary>
    public void SetEvents(AdminEventResponse answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        InitEvent();
        if (!answer.success || answer.events is null)
        {
            return;
        }

        var level = ShipLevel();
        var now = LocalNow();
        foreach (var e in answer.events)
        {
            // A record the server wrote badly is left out; the sign-in goes on with the others.
            if (ReadEvent(e) is not { } entry)
            {
                continue;
            }

            var outgrown = e.level_min > 0 && e.level_max >= 1 && e.level_max < level;
            if (CheckCountryCondition(entry.ConditionFlag, entry.TargetContries) && !outgrown && now <= entry.EndTime)
            {
                AddEventData((eEVENT)e.type, entry);
            }
        }
    }

    private static EventContainer? ReadEvent(AdminEvent? e)
    {
        if (e is null)
        {
            return null;
        }

        if (e.country is null || !TryLocal(e.start_date, out var start) || !TryLocal(e.end_date, out var end))
        {
            Debug.LogWarning($"[EventMgr] SetEvents() skipped event {e.idx}: missing or unreadable date or country");
            return null;
        }

        return new EventContainer
        {
            idx = e.idx,
            StartTime = start,
            EndTime = end,
            LevelMin = e.level_min,
            LevelMax = e.level_max,
            ConditionFlag = e.condition,
            TargetContries = e.country,
        };
    }

    private static bool TryLocal(string? korea, out DateTime local)
    {
        local = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(korea))
        {
            return false;
        }

        try
        {
            local = JxUtil.GetLocalTimeFromKoreanTime(korea);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    public void InitEvent()
    {
        m_dicEventContainer.Clear();
        m_listOpenEvent.Clear();
    }

    public void AddEventData(eEVENT kind, EventContainer entry)
    {
        if (!m_dicEventContainer.TryGetValue(kind, out var list))
        {
            m_dicEventContainer[kind] = list = [];
        }

        list.Add(entry);
    }

    public void RemoveEventData(eEVENT kind, EventContainer entry)
    {
        if (m_dicEventContainer.TryGetValue(kind, out var list))
        {
            list.Remove(entry);
        }
    }

    /// <summary>
    /// Whether an event of the kind runs now. Entries outside the country rule, outgrown or ended are
    /// dropped on the way; a kind whose last entry goes is reported closed by the next call.
    /// </summary>
    public bool IsEventOpen(eEVENT kind)
    {
        if (m_dicEventContainer.TryGetValue(kind, out var list))
        {
            var level = ShipLevel();
            var now = LocalNow();
            var i = 0;
            while (i < list.Count)
            {
                var e = list[i];
                var drop = false;
                if (!CheckCountryCondition(e.ConditionFlag, e.TargetContries))
                {
                    drop = true;
                }
                else if (IsLevelExceeded(e.LevelMin, e.LevelMax))
                {
                    // Too low a level waits for the player; too high a level never comes back.
                    drop = e.LevelMax < level;
                }
                else if (IsEventTimeAllowed(e.StartTime, e.EndTime))
                {
                    if (!m_listOpenEvent.Contains(kind))
                    {
                        m_listOpenEvent.Add(kind);
                        JxEventListener.Broadcast(GameEvents.EVENT_EVENT_OPEN, kind);
                    }

                    return true;
                }
                else
                {
                    drop = now > e.StartTime;
                }

                if (!drop)
                {
                    i++;
                    continue;
                }

                RemoveEventData(kind, e);
                if (list.Count == 0)
                {
                    m_dicEventContainer.Remove(kind);
                    return false;
                }
            }
        }

        if (m_listOpenEvent.Remove(kind))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_EVENT_CLOSE, kind);
        }

        return false;
    }

    /// <summary>Whether the kind's lobby popup is to be offered: a running entry that the country allows and the level has not outgrown.</summary>
    public bool IsShowEventPopup(eEVENT kind)
    {
        if (!m_dicEventContainer.TryGetValue(kind, out var list))
        {
            return false;
        }

        var level = ShipLevel();
        foreach (var e in list)
        {
            var outgrown = IsLevelExceeded(e.LevelMin, e.LevelMax) && e.LevelMax < level;
            if (CheckCountryCondition(e.ConditionFlag, e.TargetContries) && !outgrown && IsEventTimeAllowed(e.StartTime, e.EndTime))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The running event's period, "MM-dd HH:mm ~ MM-dd HH:mm" in local time; empty when none runs.</summary>
    public string GetDisplayTime_1(eEVENT kind)
    {
        if (FirstRunning(kind, static _ => true) is not { } e)
        {
            return "";
        }

        return e.StartTime.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture) + " ~ " + e.EndTime.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>The running event's level range, "LV. min ~ max"; the all-levels text when none has one.</summary>
    public string GetDisplayTime_2(eEVENT kind)
    {
        if (FirstRunning(kind, static e => e.LevelMin != 0 && e.LevelMax != 0) is { } e)
        {
            return string.Create(CultureInfo.InvariantCulture, $"LV. {e.LevelMin} ~ {e.LevelMax}");
        }

        return KvData.Static?.GetString(AllLevelsTextId) ?? "";
    }

    public DateTime GetStartTime(eEVENT kind) => FirstAllowedRunning(kind)?.StartTime ?? DateTime.MinValue;

    public DateTime GetEndTime(eEVENT kind) => FirstAllowedRunning(kind)?.EndTime ?? DateTime.MinValue;

    private EventContainer? FirstAllowedRunning(eEVENT kind) =>
        FirstRunning(kind, e => CheckCountryCondition(e.ConditionFlag, e.TargetContries) && !IsLevelExceeded(e.LevelMin, e.LevelMax));

    private EventContainer? FirstRunning(eEVENT kind, Func<EventContainer, bool> rule)
    {
        if (!m_dicEventContainer.TryGetValue(kind, out var list))
        {
            return null;
        }

        foreach (var e in list)
        {
            if (rule(e) && IsEventTimeAllowed(e.StartTime, e.EndTime))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>(Re)starts the poll: one kind a second of real time, so opens and closes come while nobody asks.</summary>
    public void StartCheckStatus()
    {
        if (poll == null)
        {
            var go = new GameObject(PollObjectName);
            EngineObject.DontDestroyOnLoad(go);
            poll = go.AddComponent<EventPoll>();
        }

        poll.Restart(this);
    }

    /// <summary>Flag 0 or no device country: allowed; -1: all but the listed ones; otherwise only the listed ones. Exact, case-sensitive.</summary>
    public static bool CheckCountryCondition(int flag, string? countries)
    {
        if (flag == 0)
        {
            return true;
        }

        var code = deviceCountry();
        if (string.IsNullOrEmpty(code))
        {
            return true;
        }

        var listed = Array.IndexOf((countries ?? "").Split(','), code) >= 0;
        return flag == -1 ? !listed : listed;
    }

    /// <summary>Both bounds set and the ship level outside them.</summary>
    public static bool IsLevelExceeded(int min, int max)
    {
        if (min == 0 || max == 0)
        {
            return false;
        }

        var level = ShipLevel();
        return level < min || level > max;
    }

    public static bool IsEventTimeAllowed(DateTime start, DateTime end) =>
        start != DateTime.MinValue && end != DateTime.MinValue && IsBetweenStartEnd(start, end);

    /// <summary>Strictly after the start and strictly before the end.</summary>
    public static bool IsBetweenStartEnd(DateTime start, DateTime end)
    {
        var now = LocalNow();
        return start < now && now < end;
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
            AddAttendanceData(entry.date_id, new AttendanceRewardInfo(entry.date_id,
                JxUtil.GetRewardTypeFromItemType((ItemType)entry.item_type, entry.item_id), entry.item_sub_id, entry.item_qty)
            { m_iID = entry.item_id });
        }
    }

    public void AddAttendanceData(int day, AttendanceRewardInfo info) => dicAttendanceReward.TryAdd(day, info);

    public void SetAttendanceStatus(int day, int rewarded)
    {
        AttendanceDay = day;
        RewardedToday = rewarded == 1;
    }

    /// <summary>A calendar of more than five days.</summary>
    public bool HaveAttendReward() => dicAttendanceReward.Count > 5;

    public bool IsUseAttendanceSystem() =>
        int.TryParse(AttendanceSystemCondition, NumberStyles.Integer, CultureInfo.InvariantCulture, out var on) && on > 0;

    public AttendanceRewardInfo? GetAttendanceRewardInfo(int day) => dicAttendanceReward.GetValueOrDefault(day);

    /// <summary>A guest is offered the register prompt once per save: the first call marks the save and says yes.</summary>
    public bool IsShowRegister()
    {
        if (lastLoginPlatformType() != "5" || KvApplication.Static is not { } app || app.saveData.origin.guideRegister != 0)
        {
            return false;
        }

        app.saveData.origin.guideRegister = 1;
        app.Save();
        return true;
    }

    private static int ShipLevel() => KvInven.Static?.shipLevel ?? 1;

    private static DateTime LocalNow() => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, JxUtil.LocalZone), DateTimeKind.Local);

    /// <summary>The persistent carrier of the poll routine (the schedule itself is no scene object).</summary>
    private sealed class EventPoll : Behaviour
    {
        public void Restart(EventMgr owner)
        {
            StopAllCoroutines();
            StartCoroutine(CoroutineCheckEventStatus(owner));
        }

        private static IEnumerator CoroutineCheckEventStatus(EventMgr owner)
        {
            var kind = eEVENT.SALE_GOLD;
            // One wait for the whole run: the poll goes on every second for as long as the game runs.
            var second = new WaitForSecondsRealtime(1f);
            while (true)
            {
                yield return second;
                owner.IsEventOpen(kind);
                kind = kind == eEVENT.BOSS_MATCH ? eEVENT.SALE_GOLD : kind + 1;
            }
        }
    }
}
