using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>Five lines of the group's ranking around the player, medals for the first three, and the player's own line lit.</summary>
public class Popup_SeasonRanking : Behaviour
{
    public const int LineCount = 5;

    /// <summary>One line's widgets.</summary>
    public sealed class rankItem
    {
        /// <summary>The medals of ranks 1 to 3.</summary>
        public Image?[] imgMedal = [];
        public Text? textRank;
        public Text? textName;
        public Text? textScore;
    }

    public RectTransform?[] linePos = new RectTransform?[LineCount];
    public rankItem[] lineItems = [new(), new(), new(), new(), new()];
    public RectTransform? myPos;
    public rankItem myItem = new();

    /// <summary>
    /// The list index of the first line: the top five for the first five places, else the player in the
    /// middle line, and the last five near the end of the list.
    /// </summary>
    public static int FirstLine(int position, int count)
    {
        if (position < LineCount)
        {
            return 0;
        }

        return Math.Max(0, position + 2 < count ? position - 2 : count - LineCount);
    }

    public void Initialize(List<UserSeasonRank> userranks, int nrank)
    {
        ArgumentNullException.ThrowIfNull(userranks);
        RenderRankList(userranks, nrank, FirstLine(nrank, userranks.Count), LineCount);
    }

    public void RenderRankList(List<UserSeasonRank> userranks, int nrank, int nStart, int nCount)
    {
        ArgumentNullException.ThrowIfNull(userranks);
        for (var i = 0; i < nCount && i < lineItems.Length; i++)
        {
            var index = nStart + i;
            if (index < 0 || index >= userranks.Count || userranks[index] is not { } entry)
            {
                ClearRankItem(lineItems[i]);
                continue;
            }

            RenderRankItem(lineItems[i], index + 1, entry.name ?? "", entry.score);
            if (index == nrank)
            {
                if (myPos is not null && i < linePos.Length && linePos[i] is { } anchor)
                {
                    myPos.anchoredPosition = anchor.anchoredPosition;
                    myPos.gameObject.SetActive(true);
                }

                RenderRankItem(myItem, index + 1, entry.name ?? "", entry.score);
            }
        }
    }

    public void RenderRankItem(rankItem item, int rank, string name, uint score)
    {
        ArgumentNullException.ThrowIfNull(item);
        for (var m = 0; m < item.imgMedal.Length; m++)
        {
            item.imgMedal[m]?.gameObject.SetActive(m == rank - 1);
        }

        SetText(item.textRank, rank.ToString(CultureInfo.InvariantCulture));
        SetText(item.textName, name);
        SetText(item.textScore, score.ToString(CultureInfo.InvariantCulture));
    }

    public void ClearRankItem(rankItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var medal in item.imgMedal)
        {
            medal?.gameObject.SetActive(false);
        }

        SetText(item.textRank, "");
        SetText(item.textName, "");
        SetText(item.textScore, "");
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    public void OnClose_SeasonRankingPopup() => gameObject.SetActive(false);

    // The last ranking shows at once; the season read then redraws it with the server's newest.
    protected override void OnEnable()
    {
        KvSceneManager.Static?.RegisterClose(OnClose_SeasonRankingPopup);
        if (SeasonSystemMgr.Static is { } season)
        {
            Initialize(season.m_Ranks, season.m_MyPosition);
            season.GetSeason();
        }
    }

    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(OnClose_SeasonRankingPopup);
}
