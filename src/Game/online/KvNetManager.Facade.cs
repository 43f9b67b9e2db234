/*
 * Turns the game's calls into server operations through Server(), which throws while the manager
 * has no server component. The void methods start a routine by name, the Task methods hand the
 * operation itself to the caller, and the private routines yield that operation. Some void methods
 * go through Restart, which first stops the routine of the same name, while the others let several
 * waits of one name run side by side. A start by name carries one object, so several values are
 * packed into an array whose order the sender and the routine must share.
 */
using System.Collections;
using RwSocket;

namespace Game;

/// <summary>
/// The request facade: each call starts one server operation at once; a routine started by name only
/// waits for it, so stopping the routine never stops the operation or its answer.
/// </summary>
public partial class KvNetManager
{

    public void Send_GetDailyReward()
    {
        // While the attendance system is off, no request goes out and the caller gets no sign of
        // it.
        if (EventMgr.Instance.IsUseAttendanceSystem())
        {
            StartCoroutine(nameof(CoGetDailyReward));
        }
    }

    public void Send_GetTreasure(uint uiCurStage) => StartCoroutine(nameof(CoGetTreasure), uiCurStage);

    /// <summary>
    /// The one value a start by name carries is the stage, so the ad flag travels as the choice of
    /// routine: both end in GetRewardTreasure, with true or false as its second argument.
    /// </summary>
    public void Send_GetRewardTreasure(uint uiCurStage, bool ad) =>
        StartCoroutine(ad ? nameof(CoGetRewardTreasureAD) : nameof(CoGetRewardTreasure), uiCurStage);

    public void Send_DailyMissionStatus() => StartCoroutine(nameof(CoGetDailyMissionStatus));

    /// <summary>
    /// The array needs boxed uints at positions 0 and 1. The routine's (uint) casts accept no other
    /// boxed type: a boxed int 3 throws InvalidCastException although its value would fit.
    /// </summary>
    public void Send_DailyMissionProgress(object[] _params) => StartCoroutine(nameof(CoSendDailyMissionProgress), _params);

    public void Send_DailyMissionReward(uint uiMissionIndex) => StartCoroutine(nameof(CoGetDailyMissionReward), uiMissionIndex);

    public void RequestServerConfirm(UserItemAction container) => StartCoroutine(nameof(CoRequestServerConfirm), container);

    public void GetInboxList() => StartCoroutine(nameof(CoGetInboxList));

    public void GetInboxItem(ulong idx) => StartCoroutine(nameof(CoGetInboxItem), idx);

    public void GetSocialFriendList_ByPlatformIdList(string[] platform_ids) => Restart(nameof(CoGetSocialFriendList_ByPlatformIdList), platform_ids);

    public void GetGetSocialFriendList_ByRandom() => Restart(nameof(CoGetSocialFriendList_ByRandom), null);

    public void GetSocialBorrow() => Restart(nameof(CoGetSocialBorrow), null);

    public void SetSocialBorrow() => Restart(nameof(CoSetSocialBorrow), null);

    public void Send_GetBuff() => Restart(nameof(CoGetBuff), null);

    public void UpdateBuff(uint buff1, uint buff2, uint buff3, uint buff4) =>
        Restart(nameof(CoUpdateBuff), new object[] { buff1, buff2, buff3, buff4 });

    public void Send_GetSeason() => Restart(nameof(CoGetSeason), null);

    public void Send_UpdateSeason(uint score) => Restart(nameof(CoUpdateSeason), score);

    public void Send_GetSeasonRanks(uint season_idx, uint group_idx) => Restart(nameof(CoGetSeasonRanks), new object[] { season_idx, group_idx });

    public void SetPortrait() => Restart(nameof(CoSetPortrait), null);

    /// <summary>
    /// For callers that await the operation and want to see its exception; CoGetTreasure yields the
    /// same task.
    /// </summary>
    public Task GetTreasure(uint uiCurStage) => Server().GetTreasure(uiCurStage);

    public Task GetInboxListAsync() => Server().GetInboxList();

    public Task GetBuff() => Server().GetBuff();

    public Task GetSeason() => Server().GetSeason();

    /// <summary>Completes once the answer was handed on (its event raised and handled) or a popup took the confirmation.</summary>
    public Task RequestServerConfirmAsync(UserItemAction container) => Server().RequestUpdateItem(container);

    public IEnumerator CoRequestServerConfirm(UserItemAction container)
    {
        yield return RequestServerConfirmAsync(container);
    }

    /// <summary>Waits for the borrow check; the callback runs in the operation's continuation, even after the wait was stopped.</summary>
    public IEnumerator CoCheckSocialBorrow(Action<SocialBorrow?> result)
    {
        // In an iterator this check runs when the routine is first advanced, not when the method
        // is called.
        ArgumentNullException.ThrowIfNull(result);
        yield return Check(Server(), result);

        // An answer of null still reaches the callback, as null; an operation that throws skips
        // it.
        static async Task Check(KvServer server, Action<SocialBorrow?> result) =>
            result((await server.CheckSocialBorrow().ConfigureAwait(true))?.borrow);
    }

    /// <summary>
    /// Two quick calls still start two server operations; just the first one's wait is dropped.
    /// Null stands for "no argument" and goes to routines without a parameter.
    /// </summary>
    private void Restart(string routine, object? value)
    {
        StopCoroutine(routine);
        StartCoroutine(routine, value);
    }

    private IEnumerator CoGetDailyReward() { yield return Server().RewardAttendDaily(); }

    private IEnumerator CoGetTreasure(uint uiCurStage) { yield return GetTreasure(uiCurStage); }

    private IEnumerator CoGetRewardTreasure(uint uiCurStage) { yield return Server().GetRewardTreasure(uiCurStage, false); }

    private IEnumerator CoGetRewardTreasureAD(uint uiCurStage) { yield return Server().GetRewardTreasure(uiCurStage, true); }

    private IEnumerator CoGetDailyMissionStatus() { yield return Server().GetDailyMissionStatus(); }

    private IEnumerator CoSendDailyMissionProgress(object[] p) { yield return Server().SendDailyMissionProgress((uint)p[0], (uint)p[1]); }

    private IEnumerator CoGetDailyMissionReward(uint index) { yield return Server().GetDailyMissionReward(index); }

    private IEnumerator CoGetInboxList() { yield return GetInboxListAsync(); }

    private IEnumerator CoGetInboxItem(ulong idx) { yield return Server().GetInboxItem(idx); }

    private IEnumerator CoGetSocialFriendList_ByPlatformIdList(string[] ids) { yield return Server().GetSocialFriendList_ByPlatformIdList(ids); }

    private IEnumerator CoGetSocialFriendList_ByRandom() { yield return Server().GetSocialFriendList_ByRandom(); }

    private IEnumerator CoGetSocialBorrow() { yield return Server().GetSocialBorrow(); }

    // The chosen friend and the friend flag are read now, as the call is made.
    private IEnumerator CoSetSocialBorrow()
    {
        // With no inventory or no chosen friend the account index sent is 0. The second value is 4
        // only if facebookFriend is true, so a missing inventory sends (0, 1).
        var inv = KvInven.Static;
        var friend = inv?.m_socialFriend;
        yield return Server().SetSocialBorrow(friend?.account_idx ?? 0, inv is { facebookFriend: true } ? 4 : 1);
    }

    private IEnumerator CoGetBuff() { yield return GetBuff(); }

    /// <summary>
    /// Positions 0 to 3 must match the order in which UpdateBuff packs buff1 to buff4.
    /// </summary>
    private IEnumerator CoUpdateBuff(object[] b) { yield return Server().UpdateBuff((uint)b[0], (uint)b[1], (uint)b[2], (uint)b[3]); }

    private IEnumerator CoGetSeason() { yield return GetSeason(); }

    private IEnumerator CoUpdateSeason(uint score) { yield return Server().UpdateSeason(score); }

    private IEnumerator CoGetSeasonRanks(object[] p) { yield return Server().GetSeasonRanks((uint)p[0], (uint)p[1]); }

    private IEnumerator CoSetPortrait() { yield return Server().UpdatePortrait(KvInven.Static?.portrait ?? 0); }
}
