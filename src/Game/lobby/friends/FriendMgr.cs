/*
 * Drives the friend window through a chain of requests. Enabling it takes the borrow counters,
 * either held from the run or asked of the server; storing them requests the recommended players,
 * and that answer builds their rows and then rebuilds the Facebook rows or asks Facebook for ids,
 * which the server matches to players. SetIngameState has to come before the window is enabled,
 * because OnEnable picks its path by it. Both kinds of row share one template and parent but sit
 * in separate lists, so either can be cleared alone. The lent hero is redrawn apart from the rows.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The friend window: today's borrow counters and reset time, the hero the player lends, the recommended
/// players and the Facebook friends who play. Opened in a run its rows can borrow a hero for the coming
/// wave; while it is open game time stands still.
/// </summary>
public class FriendMgr : KvUITimeScale
{
    public const int ResetTimeStringId = 10258;
    public const int BorrowCountStringId = 10259;

    /// <summary>The daily reset, 15:00 UTC (midnight in Korea), when the borrows are counted afresh.</summary>
    public static readonly TimeSpan DailyResetUtc = TimeSpan.FromHours(15);

    /// <summary>The Facebook ids the platform's friend query found; they outlive the window.</summary>
    public static List<string> strFriendIdList = [];

    /// <summary>
    /// Parent of the recommended and the Facebook rows alike; AddRow builds nothing while this or
    /// the template is missing.
    /// </summary>
    public Transform? friendContents;
    public GameObject? friendTemplate;
    public Text? m_textRemainTime;
    public Text? m_textRemainCount;
    public Image? knightMyHeroIcon;
    public Text? textMyHeroPower;
    public Text? textMyHeroName;
    public GameObject? objMyHeroSetButton;
    public GameObject? objPowerIcon;

    /// <summary>
    /// The rows built for recommended players, tracked so that ClearRows can remove them without
    /// touching the Facebook rows under the same parent.
    /// </summary>
    public List<GameObject> m_listServerFriendObj = [];
    public List<GameObject> m_listFacebookFriendObj = [];
    /// <summary>
    /// The server's last Facebook answer, kept so that its rows can be rebuilt with fresh borrow
    /// counters without another query.
    /// </summary>
    public List<SocialFriend> m_listSocialFacebookFriends = [];
    /// <summary>
    /// Turns true once one Facebook id has been read; from then on a new recommended list reuses
    /// the kept friends instead of asking Facebook again.
    /// </summary>
    public bool m_bFacebookFriendExistence;
    public SocialBorrow socialborrow = new();
    /// <summary>
    /// Starts as true, so a window enabled without a SetIngameState call shows the counters it
    /// holds and does not ask the server for them.
    /// </summary>
    public bool m_bIngameState = true;

    /// <summary>The Facebook platform asked for friends; tests hand in their own.</summary>
    public Func<FacebookStandIn?> facebook = static () => PlatformServices.Current?.Facebook;

    /// <summary>The signed-in account, whose own entry never gets a row.</summary>
    public Func<ulong> ownAccountIdx = static () => KvNetManager.Static?.GetAccountIdx() ?? 0;

    /// <summary>Asks the server which Facebook friends play.</summary>
    public Action<string[]> lookUpFacebookIds = static ids => KvNetManager.Static?.GetSocialFriendList_ByPlatformIdList(ids);

    /// <summary>
    /// Puts in a new list rather than clearing the old one, so a holder of the old list keeps its
    /// contents.
    /// </summary>
    [ResetsStatics(nameof(strFriendIdList))]
    internal static void ResetFriendIds() => strFriendIdList = [];

    protected override void Awake()
    {
        // The flag goes back to false with each new window object, although the static id list may
        // still hold ids from an earlier one.
        m_bFacebookFriendExistence = false;
        // Registration passes the event and this object but no method, and the handlers bear the
        // same names as the events, so a rename has to keep the two in step.
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_FACEBOOK_FRIENDS, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_GET_SOCIAL_BORROW, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_SET_PORTRAIT, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        // In a run the held counters are fed through the handler as if the server had just sent
        // them, so both paths go on to the same request for recommended players.
        if (m_bIngameState)
        {
            EVENT_NET_RECEIVE_GET_SOCIAL_BORROW(socialborrow);
        }
        else
        {
            KvNetManager.Static?.GetSocialBorrow();
        }

        SetMyHero();
        SetRemainTime(Clock.UtcNow);
    }

    /// <summary>Set before the window opens: in a run, with the borrow counters the run has just read.</summary>
    public void SetIngameState(bool bState, SocialBorrow? borrow)
    {
        m_bIngameState = bState;
        // A null borrow changes only the state and keeps the counters already held.
        if (borrow is not null)
        {
            socialborrow = borrow;
        }
    }

    /// <summary>
    /// The limit is strict: with a maximum of 3, a count of 2 still allows a borrow and 3 does not.
    /// Rows receive this result when they are built, so a later change of the counters shows only
    /// after a rebuild.
    /// </summary>
    public bool BorrowsLeft() => socialborrow.cur_cnt < socialborrow.max_cnt;

    public void EVENT_NET_RECEIVE_GET_SOCIAL_BORROW(SocialBorrow? response)
    {
        // A null answer is replaced by a new SocialBorrow, so BorrowsLeft and the text below have
        // an object to read.
        socialborrow = response ?? new SocialBorrow();
        FriendHeroView.SetText(m_textRemainCount,
            KvData.Static?.GetString(BorrowCountStringId, [socialborrow.cur_cnt, socialborrow.max_cnt]) ?? $"{socialborrow.cur_cnt}/{socialborrow.max_cnt}");
        // Asked for only after the counters are stored, since the rows built from the answer take
        // their borrow state from them.
        KvNetManager.Static?.GetGetSocialFriendList_ByRandom();
    }

    public void EVENT_NET_RECEIVE_RANDOM_FRIENDS(SocialFriendListResponse? socialFriendResponse)
    {
        // A null or failed answer leaves the rows on screen as they are; clearing happens only
        // once there is a list to replace them.
        if (socialFriendResponse is not { success: true })
        {
            return;
        }

        try
        {
            ClearRows(m_listServerFriendObj);
            var own = ownAccountIdx();
            foreach (var friend in socialFriendResponse.friends ?? [])
            {
                if (friend is not null && friend.account_idx != own)
                {
                    AddRow(m_listServerFriendObj, friend, false);
                }
            }

            // The Facebook step waits for the recommended rows. When friends are already known
            // their rows are rebuilt too, because they carry the borrow state from the time they
            // were made.
            if (m_bFacebookFriendExistence)
            {
                MakeFacebookRows();
            }
            else
            {
                RequestFacebookFriends();
            }
        }
#pragma warning disable CA1031 // a bad row ends this refresh only; the window stays usable
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogError($"FriendMgr - the recommended list could not be built: {e.Message}");
        }
    }

    public void EVENT_NET_RECEIVE_FACEBOOK_FRIENDS(SocialFriendListResponse? socialFriendResponse)
    {
        if (socialFriendResponse is not { success: true })
        {
            return;
        }

        // Copied into a list of its own; a successful answer with null friends becomes an empty
        // list, which removes the old Facebook rows.
        m_listSocialFacebookFriends = [.. socialFriendResponse.friends ?? []];
        MakeFacebookRows();
    }

    public void EVENT_NET_RECEIVE_SET_PORTRAIT(bool success)
    {
        if (success)
        {
            SetMyHero();
        }
    }

    public void On_Click_Popup_Close() => KvGameMaster.Static?.ON_CLICK_FRIEND_LIST_CLOSE();

    public void On_Click_Popup_MyHero_Set() => KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_SET();

    public void On_Click_Popup_Info() => KvGameMaster.Static?.ON_CLICK_FRIEND_INFO();

    /// <summary>
    /// Shows the lent hero: the one the server holds, else the strongest hero (which then becomes the lent
    /// one), else, for a player without heroes, the strongest knight, which is only shown.
    /// </summary>
    public void SetMyHero()
    {
        // Everything is hidden first, so the early returns below leave no stale hero behind and
        // only the parts that apply are shown again.
        SetShown(knightMyHeroIcon?.gameObject, false);
        SetShown(textMyHeroPower?.gameObject, false);
        SetShown(textMyHeroName?.gameObject, false);
        SetShown(objMyHeroSetButton, false);
        SetShown(objPowerIcon, false);
        var inven = KvInven.Static;
        if (inven is null)
        {
            return;
        }

        // chosen is the id whose level is looked up, powerId the one whose power is shown; they
        // differ only for a knight, where the weapon table supplies the ammo id.
        int chosen, powerId;
        string? icon;
        string name;
        var portrait = KvNetManager.Static?.GetUserPortrait() ?? 0;
        if (portrait > 0)
        {
            (chosen, powerId, icon, name) = (portrait, portrait, FriendHeroView.HeroIcon(portrait), FriendHeroView.HeroName(portrait));
        }
        else if (inven.GetSpecialCount() <= 0)
        {
            // Reached without a stored portrait and without any hero. The knight is not written to
            // the portrait, so it is displayed but not lent.
            chosen = inven.GetKnightIDAttackHighestPower();
            powerId = KvData.Static?.GetWeapon().GetAmmoID(chosen) ?? 0;
            (icon, name) = (FriendHeroView.KnightIcon(chosen), FriendHeroView.KnightName(chosen));
        }
        else
        {
            chosen = inven.GetSpecialIDHighestPower();
            (powerId, icon, name) = (chosen, FriendHeroView.HeroIcon(chosen), FriendHeroView.HeroName(chosen));
            if (chosen > 0)
            {
                // The portrait is set before the call because SetPortrait takes no id. A
                // successful answer comes back through EVENT_NET_RECEIVE_SET_PORTRAIT and draws
                // the hero again.
                inven.portrait = chosen;
                KvNetManager.Static?.SetPortrait();
            }
        }

        if (chosen <= 0)
        {
            return;
        }

        FriendHeroView.SetIcon(knightMyHeroIcon, icon);
        KvGameMaster.SetDigitWithScaling(FriendHeroView.Power(powerId, inven.GetWeaponLevel(chosen)), textMyHeroPower);
        SetShown(textMyHeroPower?.gameObject, true);
        if (!string.IsNullOrEmpty(name))
        {
            FriendHeroView.SetText(textMyHeroName, name);
            SetShown(textMyHeroName?.gameObject, true);
        }

        SetShown(objPowerIcon, true);
        // The button that opens the lend list appears only when there is at least one hero to
        // pick, so not beside a knight shown as a fallback.
        SetShown(objMyHeroSetButton, inven.GetSpecialCount() > 0);
    }

    /// <summary>The time left until the next daily reset at 15:00 UTC, whatever the local summer time.</summary>
    public static TimeSpan TimeToDailyReset(DateTime utcNow)
    {
        // Only a local time is converted; a time of unspecified kind is taken to be UTC already.
        var utc = utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow;
        var next = utc.Date + DailyResetUtc;
        // At 14:00 the reset is one hour off today. At 16:30 today's has passed, so a day is added
        // and 22 hours 30 minutes remain. At exactly 15:00 the result is zero.
        if (next < utc)
        {
            next = next.AddDays(1);
        }

        return next - utc;
    }

    /// <summary>Writes "hours and minutes to the reset"; it does not tick while the window is open.</summary>
    public void SetRemainTime(DateTime utcNow)
    {
        var left = TimeToDailyReset(utcNow);
        // The time left is always under 24 hours, so hours run from 0 to 23. Seconds are dropped:
        // 59 minutes 40 seconds reads as 0h 59m.
        var hours = (int)left.TotalHours;
        var minutes = left.Minutes;
        FriendHeroView.SetText(m_textRemainTime, KvData.Static?.GetString(ResetTimeStringId, [hours, minutes]) ?? $"{hours}h {minutes}m");
    }

    // Only a Facebook login that is ready can be asked; its answer leads to the server's lookup of who plays.
    private void RequestFacebookFriends()
    {
        if (facebook() is not { IsInitialized: true, IsLoggedIn: true } sdk)
        {
            return;
        }

        // Emptied before the query so that ids from an earlier answer do not mix with the new
        // ones.
        strFriendIdList.Clear();
        sdk.GraphGet("/me/friends", (json, error) =>
        {
            if (error is not null || string.IsNullOrEmpty(json))
            {
                return;
            }

            ReadFriendIds(json);
            if (m_bFacebookFriendExistence && strFriendIdList.Count > 0)
            {
                // The lookup carries at most KvServer.MaxFriendIds ids, the first in Facebook's
                // order; the rest stay in the static list. The answer arrives at
                // EVENT_NET_RECEIVE_FACEBOOK_FRIENDS.
                lookUpFacebookIds([.. strFriendIdList.Take(KvServer.MaxFriendIds)]);
            }
        });
    }

    private void ReadFriendIds(string json)
    {
        try
        {
            using var page = JsonDocument.Parse(json);
            if (!page.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                return;
            }

            foreach (var friend in data.EnumerateArray())
            {
                // Entries with no id, a null id or an empty one are passed over, so the flag is
                // raised only along with a usable id.
                if (friend.TryGetProperty("id", out var id) && id.GetString() is { Length: > 0 } text)
                {
                    strFriendIdList.Add(text);
                    m_bFacebookFriendExistence = true;
                }
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"FriendMgr - the Facebook friend list could not be read: {e.Message}");
        }
    }

    private void MakeFacebookRows()
    {
        ClearRows(m_listFacebookFriendObj);
        foreach (var friend in m_listSocialFacebookFriends)
        {
            if (friend is not null)
            {
                AddRow(m_listFacebookFriendObj, friend, true);
            }
        }
    }

    private void AddRow(List<GameObject> rows, SocialFriend friend, bool bFacebook)
    {
        if (friendTemplate is null || friendContents is null)
        {
            return;
        }

        var row = Instantiate(friendTemplate);
        row.transform.SetParent(friendContents, false);
        // The slot is filled before the row is activated, so the row does not appear with the
        // template's contents.
        row.GetComponent<FriendSlot>()?.SetInfo(friend, bFacebook, BorrowsLeft(), m_bIngameState);
        row.SetActive(true);
        rows.Add(row);
    }

    private static void ClearRows(List<GameObject> rows)
    {
        foreach (var row in rows)
        {
            if (row != null)
            {
                // Hidden at once, so the old row is out of sight whenever Destroy takes effect.
                row.SetActive(false);
                Destroy(row);
            }
        }

        rows.Clear();
    }

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
