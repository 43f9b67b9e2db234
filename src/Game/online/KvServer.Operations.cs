using RwSocket;
using Key = Game.ePOPUP_PROCEEDING;
using Kind = Game.KvServer.FailureKind;

namespace Game;

/// <summary>
/// The catalogue: one awaitable operation per endpoint, with its busy popup, failure kind and log
/// label. What an answer does beyond the records kept here belongs to the operation's own feature.
/// </summary>
public partial class KvServer
{
    /// <summary>The login with the current sign-in's values; <see cref="userAuth"/> := the answer, whatever its `success`.</summary>
    public async Task Login()
    {
        LogMgr.Instance.Log("<KvServer> Login() KvPlatformPlugin.GetCountry() : " + KvPlatformPlugin.GetCountry());
        LogMgr.Instance.Log("<KvServer> Login() KvNetManager.Static.m_currentLoginPlatformType : " + loginValues.PlatformType);
        LogMgr.Instance.Log("<KvServer> Login() KvNetManager.Static.m_currentLoginUserName : " + loginValues.UserName);
        await Run<UserAuth>("Login", null, Kind.NetworkPopup, false, async (a, _) => await Authorize(a).ConfigureAwait(true), answer => userAuth = answer).ConfigureAwait(true);
    }

    /// <summary>One login attempt with the values of the current sign-in.</summary>
    public Task<UserAuth> Authorize() => Authorize(auth ?? throw new InvalidOperationException("no game-server client before Create"));

    private Task<UserAuth> Authorize(Auth client) =>
        client.Login(loginValues.Credential, KvPlatformPlugin.GetCountry(), client.GetLanguageCode(), loginValues.PlatformType, FirebaseMessagingMgr.CurrentToken(),
            loginValues.UserName, "", TimeZoneInfo.Local.DisplayName, "12", "2", "1");

    public Task GetPlayer() =>
        Run<UserPlayer>("GetPlayer", null, Kind.NetworkPopup, false, (a, _) => a.GetPlayer(), answer => userPlayer = answer);

    /// <summary>Uploads a new account's progress; <see cref="userPlayer"/> := the answer.</summary>
    public Task UpdatePlayer(UserPlayer values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return UpdatePlayer(() => values);
    }

    // The values are read again at every attempt, so a retry sends what the inventory holds then.
    private Task UpdatePlayer(Func<UserPlayer> read) =>
        Run<UserPlayer>("UpdatePlayer", null, Kind.NetworkPopup, true, (a, key) =>
        {
            var values = read();
            return a.UpdatePlayer(values.level, values.exp, values.tuts, values.gold, values.gem, values.parts, values.bullet, values.wave,
                values.level1, values.level2, values.level3, values.level4, values.level5, values.portrait, key);
        }, answer => userPlayer = answer);

    public Task<UserInven?> GetInven() => Run<UserInven>("GetInven", null, Kind.NetworkPopup, false, (a, _) => a.GetInven(), ReadInven);

    /// <summary>
    /// Uploads a new account's items under the network popup: the account must not go on with an empty
    /// inventory on the server. The answer changes nothing here.
    /// </summary>
    public Task<UserInven?> UpdateInven(List<UserItem> items) =>
        Run<UserInven>("UpdateInven", null, Kind.NetworkPopup, true, (a, key) => a.UpdateInven(items, key), answer =>
        {
            Log("UpdateInven");
            Log(ProtocolJson.Encode(answer));
        });

    public Task UpdatePortrait(int portrait) =>
        Run<UserPlayer>("UpdatePortrait", Key.UPDATE_PORTRAIT, Kind.NetworkPopup, true, (a, key) => a.UpdatePortrait(portrait, key), answer =>
        {
            userPlayer = answer;
            JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_SET_PORTRAIT, answer.success);
        });

    /// <summary>The attendance read; with the attendance system off it sends nothing.</summary>
    public Task<RewardAttendDailyResponse?> GetAttend() =>
        !EventMgr.Instance.IsUseAttendanceSystem()
            ? Task.FromResult<RewardAttendDailyResponse?>(null)
            : Run<RewardAttendDailyResponse>("GetAttend", null, Kind.NetworkPopup, false, (a, _) => a.GetAttend(),
                answer => EventMgr.Instance.SetAttendanceStatus(answer.attend?.daily ?? 0, answer.attend?.daily_rewarded ?? 0));

    /// <summary>The attendance claim; with the attendance system off it sends nothing.</summary>
    public Task<RewardAttendDailyResponse?> RewardAttendDaily() =>
        !EventMgr.Instance.IsUseAttendanceSystem()
            ? Task.FromResult<RewardAttendDailyResponse?>(null)
            : Run<RewardAttendDailyResponse>("RewardAttendDaily", Key.REWARD_ATTEND_DAILY, Kind.NetworkPopup, true, (a, key) => a.RewardAttendDaily(key),
                answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_ATTENDANCE_DAILY_REWARD, answer.success));

    public Task<RewardTreasureResponse?> GetTreasure(uint uiCurStage) =>
        Run<RewardTreasureResponse>("GetTreasure", Key.GET_TREASURE, Kind.NetworkPopup, false, (a, _) => a.GetTreasure(uiCurStage), answer =>
        {
            MagicBox()?.SetMagicBoxStatus(answer);
            JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_INFO, answer.success);
        });

    /// <summary>A claim: only an accepted one is applied, with the answer's ad flag rather than the argument.</summary>
    public Task<RewardTreasureResponse?> GetRewardTreasure(uint uiCurStage, bool ad) =>
        Run<RewardTreasureResponse>("RewardTreasure", Key.GET_REWARD_TREASURE, Kind.NetworkPopup, true, (a, key) => a.RewardTreasure(uiCurStage, ad, key), answer =>
        {
            if (answer.success)
            {
                MagicBox()?.RequestConfirm_ApplyReward(answer.ad);
            }

            JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_TIME_BOX_REWARD, answer.success);
        });

    public Task<ResultMissionResponse?> GetDailyMissionStatus() =>
        Run<ResultMissionResponse>("GetMission", Key.GET_DAILY_MISSION_STATUS, Kind.NetworkPopup, false, (a, _) => a.GetMission(),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_STATUS, answer));

    /// <summary>A mission count, silent: kept pending with its key until the server has it.</summary>
    public Task<ResultMissionResponse?> SendDailyMissionProgress(uint uiMissionIndex, uint uiCnt) =>
        Run<ResultMissionResponse>("SendDailyMissionProgress", null, Kind.Silent, true, (a, key) => a.CountMission(uiMissionIndex, uiCnt, key),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS, answer));

    public Task<ResultMissionResponse?> GetDailyMissionReward(uint uiMissionIndex) =>
        Run<ResultMissionResponse>("RewardMission", Key.GET_DAILY_MISSION_REWARD, Kind.NetworkPopup, true, (a, key) => a.RewardMission(uiMissionIndex, key),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, answer));

    public Task<UserBuffResponse?> GetBuff() =>
        Run<UserBuffResponse>("GetBuff", Key.GET_BUFF, Kind.NetworkPopup, false, (a, _) => a.GetBuff(), ApplyBuff);

    /// <summary>The buff seconds, silent: kept pending with its key until the server has them.</summary>
    public Task<UserBuffResponse?> UpdateBuff(uint buff1, uint buff2, uint buff3, uint buff4) =>
        Run<UserBuffResponse>("UpdateBuff", null, Kind.Silent, true, (a, key) => a.UpdateBuff(buff1, buff2, buff3, buff4, key), ApplyBuff);

    public Task<UserSeasonResponse?> GetSeason() =>
        Run<UserSeasonResponse>("GetSeason", Key.GET_SEASON, Kind.NetworkPopup, false, (a, _) => a.GetSeason(), answer =>
        {
            Inven().isSeason = answer.success;
            if (answer.success && TakeSeason(answer))
            {
                SeasonSystemMgr.Static?.ReceiveGetSeason();
            }
        });

    /// <summary>The season's best score, silent: kept pending with its key until the server has it.</summary>
    public Task<UserSeasonResponse?> UpdateSeason(uint bestScore) =>
        Run<UserSeasonResponse>("UpdateSeason", null, Kind.Silent, true, (a, key) => a.UpdateSeason(bestScore, key), answer =>
        {
            Inven().isBestScore = answer.success;
            if (answer.success && TakeSeason(answer))
            {
                SeasonSystemMgr.Static?.ReceiveUpdateSeason();
            }
        });

    public Task<UserSeasonRankResponse?> GetSeasonRanks(uint season_idx, uint group_idx) =>
        Run<UserSeasonRankResponse>("GetSeasonRanks_V1", Key.GET_SEASON_RANKS, Kind.NetworkPopup, false, (a, _) => a.GetSeasonRanks_V1(season_idx, group_idx), answer =>
        {
            if (SeasonSystemMgr.Static is { } season)
            {
                season.myAccountIdx = userAuth?.account?.account_idx ?? 0;
                season.ReceiveGetSeasonRanks(answer);
            }
        });

    public Task<UserInboxListResponse?> GetInboxList() =>
        Run<UserInboxListResponse>("GetInboxList", Key.GET_INBOX_LIST, Kind.NetworkPopup, false, (a, _) => a.GetInboxList(),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, answer));

    public Task<UserInboxResponse?> GetInboxItem(ulong idx) =>
        Run<UserInboxResponse>("ConsumeInbox", Key.GET_INBOX_ITEM, Kind.NetworkPopup, true, (a, key) => a.ConsumeInbox(idx, key),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, answer));

    /// <summary>
    /// The friend lookup sends at most the first <see cref="MaxFriendIds"/> ids, fixed before the first pass; it
    /// shares the inbox item's busy popup, having none of its own.
    /// </summary>
    public Task<SocialFriendListResponse?> GetSocialFriendList_ByPlatformIdList(string[] platform_ids)
    {
        var ids = platform_ids is null ? [] : platform_ids.Length <= MaxFriendIds ? platform_ids : platform_ids[..MaxFriendIds];
        return Run<SocialFriendListResponse>("GetSocialFriendList_ByPlatformIdList", Key.GET_INBOX_ITEM, Kind.NetworkPopup, false,
            (a, _) => a.GetSocialFriendList_ByPlatformIdList(ids),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_FACEBOOK_FRIENDS, answer));
    }

    public Task<SocialFriendListResponse?> GetSocialFriendList_ByRandom() =>
        Run<SocialFriendListResponse>("GetSocialFriendList_ByRandom", Key.GET_RANDOM_FRIEND_LIST, Kind.NetworkPopup, false, (a, _) => a.GetSocialFriendList_ByRandom(),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, answer));

    /// <summary>The borrow counters; the event carries the inner record, not the whole answer.</summary>
    public Task<SocialBorrowResponse?> GetSocialBorrow() =>
        Run<SocialBorrowResponse>("GetSocialBorrow", Key.GET_SOCIAL_BORROW, Kind.NetworkPopup, false, (a, _) => a.GetSocialBorrow(),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_GET_SOCIAL_BORROW, answer.borrow));

    /// <summary>The same read as <see cref="GetSocialBorrow"/> for a caller that awaits the answer: nothing is raised.</summary>
    public Task<SocialBorrowResponse?> CheckSocialBorrow() =>
        Run<SocialBorrowResponse>("CheckSocialBorrow", Key.GET_SOCIAL_BORROW, Kind.NetworkPopup, false, (a, _) => a.GetSocialBorrow());

    public Task<SocialBorrowResponse?> SetSocialBorrow(ulong friend_idx, int point) =>
        Run<SocialBorrowResponse>("SetSocialBorrow", Key.SET_SOCIAL_BORROW, Kind.NetworkPopup, true, (a, key) => a.SetSocialBorrow(friend_idx, point, key),
            answer => JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_SET_SOCIAL_BORROW, answer));

    /// <summary>The live events; an event whose dates cannot be read is dropped with a log line, the rest are scheduled.</summary>
    public Task<AdminEventResponse?> GetEvents() =>
        Run<AdminEventResponse>("GetAdminEvents", null, Kind.NetworkPopup, false, (a, _) => a.GetAdminEvents(), answer =>
        {
            answer.events?.RemoveAll(e => e is null || !ReadableEventDates(e));
            EventMgr.Instance.SetEvents(answer);
        });

    public Task<AdminItemResponse?> GetKnightOpen() =>
        Run<AdminItemResponse>("GetAdminItems", null, Kind.NetworkPopup, false, (a, _) => a.GetAdminItems(), ReadKnightOpen);

    public Task<AdminAttendResponse?> GetAttendRewards() =>
        Run<AdminAttendResponse>("GetAdminAttends", null, Kind.NetworkPopup, false, (a, _) => a.GetAdminAttends(),
            answer => EventMgr.Instance.SetAttendRewardList(answer));

    /// <summary>The promotions; completes only once the chosen promotion's picture has been fetched.</summary>
    public async Task<AdminPromoResponse?> GetPromos()
    {
        var answer = await Run<AdminPromoResponse>("GetAdminPromos", null, Kind.NetworkPopup, false, (a, _) => a.GetAdminPromos()).ConfigureAwait(true);
        if (answer is not null)
        {
            await (KvData.Static ?? throw new InvalidOperationException("no table hub for the promotions")).SetPromoList(answer).ConfigureAwait(true);
        }

        return answer;
    }
}
