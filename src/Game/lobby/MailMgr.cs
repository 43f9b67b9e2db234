using System.Collections;
using System.Globalization;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// The mail tab: the server's mails newest first as counting-down slots (at most 300 at once), the claim of one
/// mail with its confirmation, and the lobby's mail mark by the newest mail index the player has seen.
/// </summary>
public class MailMgr : Behaviour
{
    public const int MaxSlotCount = 300;
    public const string BiggestIdxKey = "MAILBOX_BIGGEST_IDX";

    /// <summary>Where claimed items go for the server's confirmation.</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    // The inbox requests; the online manager's by default.
    public Action requestList = static () => KvNetManager.Static?.GetInboxList();
    public Action<ulong> requestItem = static idx => KvNetManager.Static?.GetInboxItem(idx);
    public Func<Task?> requestListAsync = static () => KvNetManager.Static?.GetInboxListAsync();

    /// <summary>The shared reward popup that shows what a confirmed mail brought.</summary>
    public Popup_Reward? rewardPopup => RewardPopupMgr.Static?.m_scriptPopup;

    public Transform? mailContents;
    public GameObject? mailTemplate;
    public GameObject? m_textNoMoreMail;

    public List<UserInbox> m_listPost = [];
    public readonly List<MailSlot> m_listSlots = [];
    public ulong ulCurBiggestIdx;
    public ulong ulSavedBiggestIdx;

    // Granted claims whose confirmation has not been applied yet; their mails stay listed meanwhile.
    private readonly List<UserInbox> pendingClaims = [];

    public bool IsWindowOpen => gameObject.activeInHierarchy;

    public void Initialize()
    {
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, this);
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, this);
        JxEventListener.AddListener(GameEvents.EVENT_GO_BACK_TO_TITLE, this);
        ulCurBiggestIdx = 0;
        ulSavedBiggestIdx = 0;
        requestList();
    }

    protected override void OnEnable()
    {
        // A claim left waiting when the window closed shows as the fresh list has it.
        pendingClaims.Clear();
        ulCurBiggestIdx = 0;
        ulSavedBiggestIdx = 0;
        DeleteAllSlots();
        requestList();
    }

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        JxEventListener.RemoveListener(this);
        DeleteAllSlots();
    }

    public void EVENT_GO_BACK_TO_TITLE() => DeleteAllSlots();

    public void OnTabOpened()
    {
        if (ulCurBiggestIdx != 0)
        {
            PlayerPrefs.SetString(BiggestIdxKey, ulCurBiggestIdx.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, false);
    }

    /// <summary>The resume sequence's refresh: only while the window shows and an online manager exists.</summary>
    public Task ResumeAsync() => IsWindowOpen && requestListAsync() is { } pending ? pending : Task.CompletedTask;

    public void EVENT_NET_RECEIVE_INBOX_LIST(UserInboxListResponse? answer)
    {
        if (answer is not { success: true })
        {
            m_textNoMoreMail?.SetActive(true);
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, false);
            return;
        }

        m_listPost = [];
        if (answer.inboxs is not { Count: > 0 } mails)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, false);
            m_textNoMoreMail?.SetActive(true);
            RestartSlotDisplay();
            return;
        }

        m_textNoMoreMail?.SetActive(false);
        var sorted = new List<UserInbox>(mails.Count);
        foreach (var m in mails)
        {
            if (m is not null)
            {
                sorted.Add(m);
            }
        }

        sorted.Sort(static (a, b) => b.inbox_idx.CompareTo(a.inbox_idx));
        foreach (var m in sorted)
        {
            if (m.expired_second > 1)
            {
                m_listPost.Add(m);
            }
        }

        if (m_listPost.Count == 0)
        {
            return;
        }

        ulCurBiggestIdx = m_listPost[0].inbox_idx;
        ulSavedBiggestIdx = ulong.TryParse(PlayerPrefs.GetString(BiggestIdxKey, "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var saved) ? saved : 0;
        if (ulSavedBiggestIdx < ulCurBiggestIdx)
        {
            if (!IsWindowOpen || MissionMailMgr.IsMissionTab)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, true);
            }
            else
            {
                PlayerPrefs.SetString(BiggestIdxKey, ulCurBiggestIdx.ToString(CultureInfo.InvariantCulture));
                PlayerPrefs.Save();
                JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_MAIL, false);
            }
        }

        RestartSlotDisplay();
    }

    private void RestartSlotDisplay()
    {
        StopCoroutine(nameof(CoroutineSlotDisplay));
        if (IsWindowOpen)
        {
            StartCoroutine(nameof(CoroutineSlotDisplay));
        }
    }

    public IEnumerator CoroutineSlotDisplay()
    {
        DeleteAllSlots();
        var shown = Math.Min(MaxSlotCount, m_listPost.Count);
        for (var i = 0; i < shown; i++)
        {
            InsertSlot(i);
        }

        yield return null;
    }

    public void InsertSlot(int index)
    {
        if (mailTemplate is null || mailContents is null || index < 0 || index >= m_listPost.Count)
        {
            return;
        }

        var copy = EngineObject.Instantiate(mailTemplate);
        copy.transform.SetParent(mailContents, false);
        var slot = copy.GetComponent<MailSlot>()!;
        slot.SetInfo(this, m_listPost[index]);
        copy.SetActive(true);
        m_listSlots.Add(slot);
        m_textNoMoreMail?.SetActive(false);
    }

    public void DeleteAllSlots()
    {
        foreach (var slot in m_listSlots)
        {
            if (slot)
            {
                EngineObject.Destroy(slot.gameObject);
            }
        }

        m_listSlots.Clear();
    }

    /// <summary>Drops one mail and its slot; the first mail not yet on screen takes the free place.</summary>
    public void DeleteSlot(ulong idx)
    {
        for (var i = m_listSlots.Count - 1; i >= 0; i--)
        {
            if (m_listSlots[i].GetIdx() == idx)
            {
                var slot = m_listSlots[i];
                m_listSlots.RemoveAt(i);
                slot.gameObject.SetActive(false);
                EngineObject.Destroy(slot.gameObject);
            }
        }

        // Only a mail that was still listed frees a place: a second delete of one mail must not show another twice.
        var dropped = m_listPost.RemoveAll(m => m.inbox_idx == idx);
        if (dropped > 0 && m_listPost.Count >= MaxSlotCount)
        {
            InsertSlot(MaxSlotCount - 1);
        }

        if (m_listSlots.Count == 0)
        {
            m_textNoMoreMail?.SetActive(true);
        }
    }

    public void Claim(ulong idx) => requestItem(idx);

    public void EVENT_NET_RECEIVE_INBOX_ITEM(UserInboxResponse? answer)
    {
        if (answer?.inbox is not { } mail)
        {
            return;
        }

        if (!answer.success)
        {
            DeleteSlot(mail.inbox_idx);
            return;
        }

        var items = new List<UserItem> { new(mail.item_type, mail.item_id, mail.item_sub_id, mail.item_qty, 0, mail.level, 0) };
        if (!isActiveAndEnabled)
        {
            // A claim answered with the window closed has no list to keep in step, and a closed window runs no routine.
            serverConfirm.RequestServerConfirm(ItemActionType.POST, items);
            return;
        }

        StartCoroutine(CoroutineClaim(mail, items));
    }

    // The server keeps the grant open and the mail listed until its confirmation: the mail leaves the list only
    // once that has been applied, so a refused or lost confirmation leaves it to claim again.
    private IEnumerator CoroutineClaim(UserInbox mail, List<UserItem> items)
    {
        pendingClaims.Add(mail);
        yield return serverConfirm.CoRequestServerConfirm(ItemActionType.POST, items);
        pendingClaims.Remove(mail);
    }

    // The claim a confirmed grant belongs to: the one whose item came back, else the oldest waiting.
    private UserInbox? ClaimOf(List<UserItem> items) =>
        pendingClaims.Find(m => items.Exists(i => i.item_type == m.item_type && i.item_id == m.item_id)) ?? pendingClaims.FirstOrDefault();

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (action == ItemActionType.POST && items is { Count: > 0 })
        {
            // Granted on the confirmation even without a popup to show it: confirmed goods are never dropped.
            if (RewardPopupMgr.Static is { } popups)
            {
                popups.ShowRewardPopup(true, items);
            }
            else
            {
                RewardPopupMgr.Supply(items);
            }

            if (ClaimOf(items) is { } claim)
            {
                pendingClaims.Remove(claim);
                DeleteSlot(claim.inbox_idx);
            }
        }
    }
}
