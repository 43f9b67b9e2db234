using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The season of the play scene: the lobby's best score and rank, and the server calls behind them.</summary>
public class SeasonSystemMgr : Behaviour
{
    /// <summary>The lobby's rank when the player is not in the received ranking.</summary>
    public const string Unranked = "-";

    public static SeasonSystemMgr? Static;

    public Text? textBestScore;
    public Text? textRank;
    public Button? rankLobbyRankButton;
    public Popup_SeasonRanking? popupSeasonRanking;

    /// <summary>The last ranking received.</summary>
    public List<UserSeasonRank> m_Ranks = [];

    /// <summary>The signed-in account's index in <see cref="m_Ranks"/>, or the list's length when it is not there.</summary>
    public int m_MyPosition;

    /// <summary>The signed-in account, set by the server layer from its login answer.</summary>
    public ulong myAccountIdx;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void Awake() => Static = this;

    protected override void OnEnable()
    {
        if (rankLobbyRankButton is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.clickTarget = null;
            button.clickMethod = null;
            button.onClick.AddListener(ON_CLICK_RANK_BUTTON);
        }
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }

        JxEventListener.RemoveListener(this);
    }

    public void GetSeason() => KvNetManager.Static?.Send_GetSeason();

    public void UpdateSeason(uint score) => KvNetManager.Static?.Send_UpdateSeason(score);

    public void GetRanks()
    {
        if (KvInven.Static is { } inven)
        {
            KvNetManager.Static?.Send_GetSeasonRanks(inven.seasonCurrent, inven.groupCurrent);
        }
    }

    public void ReceiveGetSeason()
    {
        REFLESH_SEASON_SCORE();
        GetRanks();
    }

    public void ReceiveUpdateSeason() => REFLESH_SEASON_SCORE();

    /// <summary>Keeps the list, finds the signed-in account in it and redraws the open ranking.</summary>
    public void ReceiveGetSeasonRanks(UserSeasonRankResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        m_Ranks = response.ranks ?? [];
        var found = m_Ranks.FindIndex(r => r is not null && r.account_idx == myAccountIdx);
        m_MyPosition = found < 0 ? m_Ranks.Count : found;
        REFLESH_SEASON_RANK(found < 0 ? -1 : found + 1);
        if (popupSeasonRanking is { } popup && popup.gameObject.activeInHierarchy)
        {
            popup.Initialize(m_Ranks, m_MyPosition);
        }
    }

    public void REFLESH_SEASON_SCORE()
    {
        if (textBestScore is not null)
        {
            var inven = KvInven.Static;
            textBestScore.text = (inven is { isSeason: true } ? inven.bestScore : 0u).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The lobby's rank; a rank below 1 (not in the list) shows "-".</summary>
    public void REFLESH_SEASON_RANK(int rank)
    {
        if (textRank is not null)
        {
            textRank.text = rank < 1 ? Unranked : rank.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ON_CLICK_RANK_BUTTON() => popupSeasonRanking?.gameObject.SetActive(true);
}
