using System.Collections;
using RwSocket;

namespace Game;

/// <summary>The friend window in both forms, the lend-my-hero list and the hero ability panel as development screens.</summary>
internal static class FriendDevScreens
{
    /// <summary>The hero shown when the player owns none yet.</summary>
    private const int SampleHeroId = 10001;

    [DevScreen("lobby.friends", Description = "the friend window from the lobby: counters, lent hero, players")]
    internal static IEnumerator OpenLobbyForm()
    {
        KvGameMaster.Static?.ON_CLICK_FRIEND_LIST(false);
        return DevScreens.Settle(1.5f);
    }

    [DevScreen("lobby.friends.ingame", Way = DevScreenWay.SampleValues, Description = "the friend window as a run opens it, with select buttons")]
    internal static IEnumerator OpenRunForm()
    {
        KvGameMaster.Static?.ON_CLICK_FRIEND_LIST(true, new SocialBorrow { cur_cnt = 1, max_cnt = 3 });
        return DevScreens.Settle(1.5f);
    }

    [DevScreen("lobby.friends.myhero", Description = "the lend-my-hero list")]
    internal static IEnumerator OpenMyHeroSet()
    {
        KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_SET();
        return DevScreens.Settle(1.5f);
    }

    [DevScreen("lobby.friends.ability", Way = DevScreenWay.SampleValues, Description = "the hero ability panel of the strongest hero")]
    internal static IEnumerator OpenAbility()
    {
        var hero = KvInven.Static?.GetSpecialIDHighestPower() ?? 0;
        KvGameMaster.Static?.ON_CLICK_FRIEND_MYHERO_ABILITY(hero > 0 ? hero : SampleHeroId);
        return DevScreens.Settle(1f);
    }
}
