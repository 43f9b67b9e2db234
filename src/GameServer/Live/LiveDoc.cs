using System.Text.Json;

namespace GameServer.Live;

/// <summary>
/// An account's live-feature state, kept as one JSON document: attendance, daily missions, time box,
/// buff, season, mail and borrow counters. Daily values belong to <see cref="Day"/> and start afresh
/// when the server day moves on.
/// </summary>
public sealed class LiveDoc
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    /// <summary>The server day the daily values belong to.</summary>
    public string Day { get; set; } = "";

    /// <summary>Attendance days claimed so far, and the day of the last claim.</summary>
    public int AttendClaims { get; set; }

    public string AttendLastDay { get; set; } = "";

    /// <summary>Today's mission counts and reward flags (four each).</summary>
    public uint[] MissionCounts { get; set; } = new uint[4];

    public uint[] MissionRewarded { get; set; } = new uint[4];

    /// <summary>When the time box started stocking (null until the account first asks).</summary>
    public DateTime? TreasureSinceUtc { get; set; }

    /// <summary>The last wave cleared when the stock began.</summary>
    public int TreasureWave { get; set; }

    public int TreasureAdClaims { get; set; }

    public DateTime? BuffUntilUtc { get; set; }

    public int BuffCharges { get; set; }

    public uint Season { get; set; }

    public uint SeasonGroup { get; set; }

    public uint SeasonBest { get; set; }

    public int BorrowsToday { get; set; }

    /// <summary>The accounts the last friend-id lookup returned: the player's Facebook friends who play.</summary>
    public List<long> FacebookFriends { get; set; } = [];

    public long NextMailIdx { get; set; } = 1;

    public List<MailRecord> Mails { get; set; } = [];

    public static LiveDoc Read(string? json) =>
        string.IsNullOrEmpty(json) ? new LiveDoc() : JsonSerializer.Deserialize<LiveDoc>(json, Json) ?? new LiveDoc();

    public string Write() => JsonSerializer.Serialize(this, Json);

    /// <summary>Starts a new day's counts when <paramref name="today"/> is not the day they belong to.</summary>
    public LiveDoc RollTo(string today)
    {
        if (Day != today)
        {
            Day = today;
            MissionCounts = new uint[4];
            MissionRewarded = new uint[4];
            TreasureAdClaims = 0;
            BuffCharges = 0;
            BorrowsToday = 0;
        }

        return this;
    }
}

/// <summary>A mail: its item, title and expiry; <see cref="GrantId"/> once consumed, and it leaves the list when that grant is used.</summary>
public sealed class MailRecord
{
    public long Idx { get; set; }

    public int ItemType { get; set; }

    public int ItemId { get; set; }

    public int ItemSubId { get; set; }

    public int ItemQty { get; set; }

    public int Level { get; set; }

    public int TitleId { get; set; }

    public DateTime ExpiresUtc { get; set; }

    public long? GrantId { get; set; }
}
