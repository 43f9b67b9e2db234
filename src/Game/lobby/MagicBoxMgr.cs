using Engine;
using RwSocket;

namespace Game;

/// <summary>The lobby's magic box: fills with gold and gems over time, claimed through the game server.</summary>
public class MagicBoxMgr : Behaviour
{
    public static MagicBoxMgr? Static;

    /// <summary>Where claims go for the server's confirmation; the online manager hands in its own.</summary>
    public IServerConfirm? serverConfirm;

    public float m_fGoldAmount;
    public float m_fGemAmount;
    public float m_fGemAmountForEachHour = 1f;
    public float m_fGemMax = 8.01f;
    public uint m_iSecondsForEightHour = 28_800;
    public uint m_iSecondsForOneHour = 3_600;
    public uint m_uiCurStockTime;
    public uint m_uiWavePrev;
    public int m_iReward_Gold;
    public int m_iReward_Gem;

    /// <summary>Whether the stock clock runs.</summary>
    public bool stocking;

    /// <summary>Whether the box's popup was closed by a refused read.</summary>
    public bool popupClosed;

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

    /// <summary>Takes the server's stock time and wave and adds what was earned while away.</summary>
    public void SetMagicBoxStatus(RewardTreasureResponse rewardTreasure)
    {
        ArgumentNullException.ThrowIfNull(rewardTreasure);
        if (!rewardTreasure.success)
        {
            popupClosed = true;
            return;
        }

        m_uiCurStockTime = rewardTreasure.treasure?.seconds ?? 0;
        var stages = rewardTreasure.treasure?.stages ?? 0;
        m_uiWavePrev = stages == 0 ? 1 : stages;
        var waveMax = KvInven.Static?.waveMax ?? 1;
        var nowRate = GoldPerHour(waveMax);
        var goldPerHour = m_uiWavePrev == waveMax ? nowRate : (GoldPerHour((int)m_uiWavePrev) + nowRate) / 2f;
        m_fGoldAmount = Math.Clamp(goldPerHour / 3_600f * m_uiCurStockTime, 0f, nowRate / 3_600f * m_iSecondsForEightHour);
        m_fGemAmount = Math.Clamp(m_fGemAmountForEachHour / m_iSecondsForOneHour * m_uiCurStockTime, 0f, m_fGemMax);
        stocking = m_uiCurStockTime < m_iSecondsForEightHour;
    }

    /// <summary>Stops the stock clock and sends the box's gold and gems, doubled after an ad, for confirmation.</summary>
    public void RequestConfirm_ApplyReward(bool ad)
    {
        stocking = false;
        var factor = ad ? 2 : 1;
        m_iReward_Gold = (int)m_fGoldAmount * factor;
        m_iReward_Gem = (int)m_fGemAmount * factor;
        if (serverConfirm is null)
        {
            Debug.LogWarning("MagicBoxMgr - no server confirmation to send the claim to");
            return;
        }

        serverConfirm.RequestServerConfirm(ItemActionType.TIMEBOX_REWARD,
            [new UserItem(ItemType.GOLD, 0, 0, m_iReward_Gold, 0, 0, 0), new UserItem(ItemType.GEM, 0, 0, m_iReward_Gem, 0, 0, 0)]);
    }

    private static float GoldPerHour(int wave) => 0.2f * (KvData.Static?.GetRecentStageMinGold(wave) ?? 0);
}
