using Engine;
using RwSocket;

namespace Game;

/// <summary>The mail window: the inbox list and the claiming of one mail.</summary>
public class MailMgr : Behaviour
{
    /// <summary>Where claimed items go for the server's confirmation; the online manager hands in its own.</summary>
    public IServerConfirm? serverConfirm;

    public readonly List<UserInbox> mails = [];

    /// <summary>The new-mail mark.</summary>
    public bool hasNewMail;

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_INBOX_LIST, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_INBOX_ITEM, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_NET_RECEIVE_INBOX_LIST(UserInboxListResponse answer)
    {
        mails.Clear();
        if (answer.inboxs is { } list)
        {
            mails.AddRange(list.Where(static m => m is not null));
        }

        hasNewMail = mails.Count > 0;
    }

    /// <summary>Drops the claimed mail and, when the server granted it, sends its item for confirmation.</summary>
    public void EVENT_NET_RECEIVE_INBOX_ITEM(UserInboxResponse answer)
    {
        if (answer.inbox is not { } mail)
        {
            return;
        }

        mails.RemoveAll(m => m.inbox_idx == mail.inbox_idx);
        hasNewMail = mails.Count > 0;
        if (answer.success)
        {
            serverConfirm?.RequestServerConfirm(ItemActionType.POST, new UserItem(mail.item_type, mail.item_id, mail.item_sub_id, mail.item_qty, 0, mail.level, 0));
        }
    }
}
