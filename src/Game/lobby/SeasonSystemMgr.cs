using Engine;
using RwSocket;

namespace Game;

/// <summary>The season ranking of the play scene: the best score and the rank list of the current group.</summary>
public class SeasonSystemMgr : Behaviour
{
    public static SeasonSystemMgr? Static;

    /// <summary>Asks for a rank list; the online manager points it at the server.</summary>
    public Action<uint, uint>? requestRanks;

    public string bestScoreText = "";

    public UserSeasonRankResponse? ranks;

    /// <summary>The signed-in account's place in <see cref="ranks"/> (1-based), 0 when absent.</summary>
    public int myRank;

    /// <summary>The signed-in account, set by the server layer from its login answer.</summary>
    public ulong myAccountIdx;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    protected override void Awake() => Static = this;

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    public void ReceiveGetSeason()
    {
        RefreshBestScore();
        if (KvInven.Static is { } inven)
        {
            requestRanks?.Invoke(inven.seasonCurrent, inven.groupCurrent);
        }
    }

    public void ReceiveUpdateSeason() => RefreshBestScore();

    /// <summary>Keeps the list and finds the signed-in account in it.</summary>
    public void ReceiveGetSeasonRanks(UserSeasonRankResponse answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        ranks = answer;
        myRank = (answer.ranks?.FindIndex(r => r.account_idx == myAccountIdx) ?? -1) + 1;
    }

    private void RefreshBestScore() => bestScoreText = (KvInven.Static?.bestScore ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
