using Engine;
using Engine.UI;

namespace Game;

/// <summary>One row of the lend-my-hero list: a hero the player owns, to lend or to look at.</summary>
public class FriendMyHeroSlot : Behaviour
{
    public Image? knightIcon;
    public Text? textPower;
    public Text? textName;

    public int knightId;

    public void SetInfo(int id)
    {
        knightId = id;
        FriendHeroView.SetIcon(knightIcon, FriendHeroView.HeroIcon(id));
        KvGameMaster.SetDigitWithScaling(FriendHeroView.Power(id, KvInven.Static?.GetWeaponLevel(id) ?? 0), textPower);
        FriendHeroView.SetText(textName, FriendHeroView.HeroName(id));
    }

    /// <summary>Lends this hero: the server stores it as the player's portrait.</summary>
    public void On_Click_Select()
    {
        if (KvInven.Static is not { } inven || knightId <= 0)
        {
            return;
        }

        inven.portrait = knightId;
        KvNetManager.Static?.SetPortrait();
    }

    public void On_Click_Show_Ability() => KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_ABILITY(knightId);
}
