/*
 * Shows what clearing a wave pays. PopupOpen resets the pictures, takes the reward kind and
 * multiplier from StageNavigation and the base amount from KvData, fills the labels through Fill,
 * and activates the object last. Both click handlers only forward to KvGameMaster, so closing and
 * the ad reward are decided there. The widget fields are set by the code that builds the popup,
 * and a missing one is skipped.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The wave-clear bonus popup: the bonus kind, amount and picture, the reward-ad button and close.</summary>
public class Popup_AddClearReward : Behaviour
{
    private const int StageId = 10010;
    private const int CongratulationsId = 10116;
    private const int ClearId = 10180;
    private const int RewardId = 10185;
    private const int AcquiredId = 10186;

    public GameObject? m_objGold;
    public GameObject? m_objGem;

    /// <summary>The parts picture: the bonus of parts shows it rather than the gem picture.</summary>
    public GameObject? m_objParts;
    public Image? m_imageKnight;
    public Text? m_textCongratulations;
    public Text? m_textRewardType;
    public Text? m_textCount;
    public Text? m_textGet;
    public Text? m_textWaveClearMsg;
    public Button? m_buttonAd;
    public bool m_bOnlyExplain;

    /// <summary>
    /// With bOnlyExplain the popup just describes the reward: the congratulation is blank and the
    /// ad button cannot be pressed.
    /// </summary>
    public void PopupOpen(int waveNum, bool bOnlyExplain)
    {
        m_bOnlyExplain = bOnlyExplain;
        // Pictures from an earlier opening may still be on, so all are hidden before one is
        // chosen.
        m_objGold?.SetActive(false);
        m_objGem?.SetActive(false);
        m_objParts?.SetActive(false);
        m_imageKnight?.gameObject.SetActive(false);
        var data = KvData.Static;
        var multiple = StageNavigation.GetRewardMultiple();
        switch (StageNavigation.GetRewardType(waveNum))
        {
            case StageNavigation.RewardType.GOLD:
                // The cast to long comes before the multiplication, so 1,500,000,000 times 2 gives
                // 3,000,000,000 instead of overflowing an int. Without game data the gold is 0.
                Fill(KvStringID.GOLD, KvGameMaster.DigitWithScaling((long)(data?.GetRecentStageMinGold(waveNum) ?? 0) * multiple), m_objGold);
                break;
            case StageNavigation.RewardType.GEM:
                // Without game data the base amount counts as 1, so the popup shows the multiplier
                // itself.
                Fill(KvStringID.GEM, Plain((data?.GetWaveReward(waveNum) ?? 1) * multiple), m_objGem);
                break;
            case StageNavigation.RewardType.PARTS:
                Fill(KvStringID.PARTS, Plain((data?.GetWaveReward(waveNum) ?? 1) * multiple), m_objParts);
                break;
        }

        SetText(m_textWaveClearMsg, Text(StageId) + " " + Plain(waveNum) + " " + Text(ClearId) + " " + Text(RewardId));
        SetText(m_textCongratulations, bOnlyExplain ? "" : Text(CongratulationsId));
        if (m_buttonAd is not null)
        {
            m_buttonAd.interactable = !bOnlyExplain;
        }

        gameObject.SetActive(true);
    }

    public void On_Click_Popup_Close() => KvGameMaster.Static?.ON_CLICK_ADD_CLEAR_REWARD_CLOSE();

    public void ON_CLICK_ADD_CLEAR_REWARD_AD() => KvGameMaster.Static?.ON_CLICK_ADD_CLEAR_REWARD_AD();

    private void Fill(int kindId, string amount, GameObject? picture)
    {
        SetText(m_textRewardType, Text(kindId));
        SetText(m_textCount, amount);
        SetText(m_textGet, Text(AcquiredId));
        picture?.SetActive(true);
    }

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without game data every label falls back to an empty string, so the popup still opens.
    /// </summary>
    private static string Text(int id) => KvData.Static?.GetString(id) ?? "";

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
