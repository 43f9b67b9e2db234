/*
 * Builds the requests for attendance, stage treasure, buffs, season and missions and hands each to
 * Request, which adds the held server token, sends it and decodes the answer. Reads are GETs with
 * any arguments in the query; changes are POSTs whose arguments, if any, travel as a JSON body.
 * Nothing is cached here: the caller gets the decoded record, null for an empty answer, or a
 * ServerRequestException through the task.
 */
using Game;

namespace RwSocket;

/// <summary>Attendance, time box, buff, season and missions.</summary>
public partial class Auth
{
    public Task<RewardAttendDailyResponse?> GetAttend()
    {
        LogMgr.Instance.LogWarning("[Auth] GetAttend()");
        return Request<RewardAttendDailyResponse>("GET", "/attend");
    }

    /// <summary>Claims today's attendance: a POST with no body.</summary>
    public Task<RewardAttendDailyResponse?> RewardAttendDaily(string? idempotencyKey = null)
    {
        LogMgr.Instance.LogWarning("[Auth] RewardAttendDaily()");
        return Request<RewardAttendDailyResponse>("POST", "/attend/daily", idempotencyKey: idempotencyKey);
    }

    /// <summary>
    /// The stage goes into the query as culture-independent digits, so stage 12 asks for
    /// /treasure?stage=12.
    /// </summary>
    public Task<RewardTreasureResponse?> GetTreasure(uint stage)
    {
        LogMgr.Instance.LogWarning("[Auth] GetTreasure() Entered");
        return Request<RewardTreasureResponse>("GET", "/treasure", Query(("stage", Number(stage))));
    }

    public Task<RewardTreasureResponse?> RewardTreasure(uint stage, bool ad, string? idempotencyKey = null)
    {
        LogMgr.Instance.LogWarning("[Auth] RewardTreasure() Entered");
        return Request<RewardTreasureResponse>("POST", "/treasure/reward", null, Body(new UserStage { stage = stage, ad = ad }), idempotencyKey: idempotencyKey);
    }

    public Task<UserBuffResponse?> GetBuff()
    {
        LogMgr.Instance.LogWarning("[Auth] GetBuff()");
        return Request<UserBuffResponse>("GET", "/buff");
    }

    /// <summary>
    /// All four values go out together in one record; nothing here merges them with an earlier
    /// answer, so the caller passes the unchanged ones too.
    /// </summary>
    public Task<UserBuffResponse?> UpdateBuff(uint buff1, uint buff2, uint buff3, uint buff4, string? idempotencyKey = null) =>
        Request<UserBuffResponse>("POST", "/buff", null, Body(new UserBuffReq { buff1 = buff1, buff2 = buff2, buff3 = buff3, buff4 = buff4 }), idempotencyKey: idempotencyKey);

    public Task<UserSeasonResponse?> GetSeason()
    {
        LogMgr.Instance.LogWarning("[Auth] GetSeason()");
        return Request<UserSeasonResponse>("GET", "/season");
    }

    public Task<UserSeasonResponse?> UpdateSeason(uint score, string? idempotencyKey = null) =>
        Request<UserSeasonResponse>("POST", "/season", null, Body(new UserSeasonReq { score = score }), idempotencyKey: idempotencyKey);

    public Task<UserSeasonRankResponse?> GetSeasonRanks_V1(uint season_idx, uint group_idx) =>
        Request<UserSeasonRankResponse>("GET", "/season/ranks/v1", Query(("season_idx", Number(season_idx)), ("group_idx", Number(group_idx))));

    public Task<ResultMissionResponse?> GetMission()
    {
        LogMgr.Instance.LogWarning("[Auth] GetMission() Entered");
        // The empty collection adds nothing: Request appends "?" only when the query text is not
        // empty.
        return Request<ResultMissionResponse>("GET", "/mission", HttpUtility.ParseQueryString(""));
    }

    /// <summary>
    /// Request never retries, so a caller that repeats a count after a time-out must pass the same
    /// key for the server to apply it once.
    /// </summary>
    public Task<ResultMissionResponse?> CountMission(uint mis, uint cnt, string? idempotencyKey = null)
    {
        LogMgr.Instance.LogWarning("[Auth] CountMission() Entered");
        return Request<ResultMissionResponse>("POST", "/mission/cnt", null, Body(new MissionCount { mis = mis, cnt = cnt }), idempotencyKey: idempotencyKey);
    }

    public Task<ResultMissionResponse?> RewardMission(uint mis, string? idempotencyKey = null)
    {
        LogMgr.Instance.LogWarning("[Auth] RewardMission() Entered");
        // Shares the counting call's record with cnt fixed at 0; the path is what makes this a
        // claim.
        return Request<ResultMissionResponse>("POST", "/mission/reward", null, Body(new MissionCount { mis = mis, cnt = 0 }), idempotencyKey: idempotencyKey);
    }
}
