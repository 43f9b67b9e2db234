using Engine;
using RwSocket;

namespace Game;

/// <summary>Where the live features' answers land: the inventory and the lobby managers.</summary>
public partial class KvServer
{
    /// <summary>The most friend ids one lookup sends.</summary>
    public const int MaxFriendIds = 100;

    private static KvInven Inven() => KvInven.Static ?? throw new InvalidOperationException("no inventory for the answer");

    // A box answer with no box in the scene is logged and skipped, as for the buff and season managers.
    private static MagicBoxMgr? MagicBox()
    {
        if (MagicBoxMgr.Static is null)
        {
            Debug.LogWarning("[KvServer] no magic box manager for the answer");
        }

        return MagicBoxMgr.Static;
    }

    private static void ApplyBuff(UserBuffResponse answer)
    {
        var inven = Inven();
        var buff = answer.buff ?? new UserBuff();
        inven.buff1 = buff.buff1;
        inven.buff2 = buff.buff2;
        inven.buff3 = buff.buff3;
        inven.buff4 = buff.buff4;
        BuffSystemMgr.Static?.UpdateBuff();
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
    }

    // An accepted season answer without its record changes nothing else.
    private static bool TakeSeason(UserSeasonResponse answer)
    {
        if (answer.season is not { } season)
        {
            return false;
        }

        var inven = Inven();
        inven.seasonCurrent = season.season_idx;
        inven.groupCurrent = season.group_idx;
        inven.bestScore = season.score;
        return true;
    }

    /// <summary>
    /// Rebuilds the display list from the answer in its order; an entry whose open time cannot be read is
    /// skipped with a log line, and an answer without items empties the list.
    /// </summary>
    public void ReadKnightOpen(AdminItemResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var list = (KvData.Static ?? throw new InvalidOperationException("no table hub for the display settings")).listDisplayKnightStatus;
        list.Clear();
        foreach (var item in response.items ?? [])
        {
            if (item is null || !TryReadKoreaTime(item.start_date, out var open))
            {
                Log($"[KvServer] GetAdminItems() skipped item {item?.item_id}: unreadable start_date");
                continue;
            }

            list.Add(new KnightDisplayStatusFromWeb(item.item_id, item.display, item.isnew, open));
        }
    }

    private bool ReadableEventDates(AdminEvent e)
    {
        if (TryReadKoreaTime(e.start_date, out _) && TryReadKoreaTime(e.end_date, out _))
        {
            return true;
        }

        Log($"[KvServer] GetAdminEvents() dropped event {e.idx}: unreadable date");
        return false;
    }

    /// <summary>A server date text as Korea wall-clock time, read as the general date parser reads it.</summary>
    internal static bool TryReadKoreaTime(string? text, out DateTime korea)
    {
        korea = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            var local = JxUtil.GetLocalTimeFromKoreanTime(text);
            korea = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), JxUtil.LocalZone) + KnightDisplayStatusFromWeb.KoreaOffset, DateTimeKind.Unspecified);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
