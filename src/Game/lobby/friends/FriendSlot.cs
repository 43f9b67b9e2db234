/*
 * Fills one row from a SocialFriend and, when the row's button is clicked, hands that friend to
 * the inventory and closes the friend list. SetInfo has to run first, because it stores the friend
 * and the flag that On_Click_Select passes on. Until then a click does nothing.
 */
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>One row of the friend window: the friend's lent hero or knight, its power, the name and a borrow button.</summary>
public class FriendSlot : Behaviour
{
    public Image? knightIcon;
    public Text? textPower;
    public Text? textFriendName;
    public GameObject? objFacebookMark;
    public Button? buttonSelect;

    public SocialFriend? m_socialFriend;
    public bool m_bFacebookFriend;

    public void SetInfo(SocialFriend socialFriend, bool bFacebookFriend, bool bBtnEnable, bool bIngameState)
    {
        ArgumentNullException.ThrowIfNull(socialFriend);
        m_socialFriend = socialFriend;
        m_bFacebookFriend = bFacebookFriend;
        // The id the power is looked up by. A hero's portrait serves as it is, a knight's is
        // mapped through the weapon data's GetAmmoID, and it is 0 for another item type or without
        // static data.
        int powerId;
        switch (socialFriend.item_type)
        {
            case FriendHeroView.HeroType:
                FriendHeroView.SetIcon(knightIcon, FriendHeroView.HeroIcon(socialFriend.portrait));
                powerId = socialFriend.portrait;
                break;
            case FriendHeroView.KnightType:
                FriendHeroView.SetIcon(knightIcon, FriendHeroView.KnightIcon(socialFriend.portrait));
                powerId = KvData.Static?.GetWeapon().GetAmmoID(socialFriend.portrait) ?? 0;
                break;
            default:
                knightIcon?.gameObject.SetActive(false);
                powerId = 0;
                break;
        }

        KvGameMaster.SetDigitWithScaling(FriendHeroView.Power(powerId, socialFriend.level), textPower);
        FriendHeroView.SetText(textFriendName, (socialFriend.name ?? "").ToUpperInvariant());
        objFacebookMark?.SetActive(bFacebookFriend);
        if (buttonSelect is not null)
        {
            // The two flags act apart: bBtnEnable decides whether the button can be pressed,
            // bIngameState whether it is shown.
            buttonSelect.interactable = bBtnEnable;
            buttonSelect.gameObject.SetActive(bIngameState);
        }
    }

    /// <summary>Borrows the row's hero for the coming wave and closes the window.</summary>
    public void On_Click_Select()
    {
        if (m_socialFriend is null)
        {
            return;
        }

        KvInven.Static?.SetSocialFriend(m_socialFriend, m_bFacebookFriend);
        if (buttonSelect is not null)
        {
            // Stays off until SetInfo fills the row again.
            buttonSelect.interactable = false;
        }

        KvGameMaster.Static?.ON_CLICK_FRIEND_LIST_CLOSE();
    }
}
