using Engine;

namespace Game;

/// <summary>The friend window's info page; its button closes it through the game master.</summary>
public class FriendInfoPage : Behaviour
{
    public void On_Click_Close() => KvGameMaster.Static?.ON_CLICK_FRIEND_INFO_CLOSE();
}
