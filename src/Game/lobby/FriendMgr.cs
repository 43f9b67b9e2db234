using Engine;
using RwSocket;

namespace Game;

/// <summary>The friends window: Facebook friends, recommended players and the hero-lending counters.</summary>
public class FriendMgr : Behaviour
{
    /// <summary>Asks for the recommended players; the online manager points it at the server.</summary>
    public Action? requestRandomFriends;

    public readonly List<SocialFriend> facebookFriends = [];

    public readonly List<SocialFriend> randomFriends = [];

    public SocialBorrow? borrow;

    /// <summary>The remaining-borrows line (text 10259 with the used and allowed counts).</summary>
    public string borrowText = "";

    /// <summary>How often the player's own hero was shown again.</summary>
    public int ownHeroShown;

    protected override void Awake()
    {
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_FACEBOOK_FRIENDS, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, this);
        JxEventListener.AddListener(GameEvents.EVENT_NET_RECEIVE_GET_SOCIAL_BORROW, this);
    }

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public void EVENT_NET_RECEIVE_FACEBOOK_FRIENDS(SocialFriendListResponse answer)
    {
        if (answer.success)
        {
            facebookFriends.Clear();
            facebookFriends.AddRange(answer.friends ?? []);
        }
    }

    public void EVENT_NET_RECEIVE_RANDOM_FRIENDS(SocialFriendListResponse answer)
    {
        if (answer.success)
        {
            randomFriends.Clear();
            randomFriends.AddRange(answer.friends ?? []);
        }
    }

    public void EVENT_NET_RECEIVE_GET_SOCIAL_BORROW(SocialBorrow? record)
    {
        borrow = record;
        borrowText = KvData.Static?.GetString(10259, [record?.cur_cnt ?? 0, record?.max_cnt ?? 0]) ?? "";
        requestRandomFriends?.Invoke();
    }

    public void EVENT_NET_RECEIVE_SET_PORTRAIT(bool changed)
    {
        if (changed)
        {
            ownHeroShown++;
        }
    }
}
