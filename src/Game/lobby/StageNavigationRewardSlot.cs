/*
 * Draws one bonus marker of the stage strip. SetInfo first switches everything off, then either
 * leaves the marker blank or turns on m_objGet with the icon of the reward kind. StageNavigation
 * calls it at creation and again at each refresh.
 */
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The bonus marker over a strip's 5th or 10th wave: the bonus kind while it is still ahead.</summary>
public class StageNavigationRewardSlot : Behaviour
{
    public GameObject? m_objRecived;
    public GameObject? m_objGet;

    /// <summary>Icons by <see cref="StageNavigation.RewardType"/> value.</summary>
    public GameObject?[] m_objRecivedIcon = [];
    public GameObject?[] m_objGetIcon = [];
    public Image? m_imageRecivedKnight;
    public Image? m_imageGetKnight;
    public int m_iSlotWave;

    public void SetInfo(int iCurWave, int iSlotWave, StageNavigation.RewardType rewardType)
    {
        m_objRecived?.SetActive(false);
        m_objGet?.SetActive(false);
        m_iSlotWave = iSlotWave;
        for (var i = 0; i < m_objRecivedIcon.Length; i++)
        {
            m_objRecivedIcon[i]?.SetActive(false);
            if (i < m_objGetIcon.Length)
            {
                m_objGetIcon[i]?.SetActive(false);
            }
        }

        // The current wave itself still shows its bonus; only earlier waves are blank. Once the
        // current wave is the maximum, both markers go blank.
        if (iSlotWave < iCurWave || KvInven.Static?.waveCurrent == KvData.Static?.GetMaxWave())
        {
            return;
        }

        m_objGet?.SetActive(true);
        var index = (int)rewardType;
        // The lower bound is needed because NONE is -1.
        if (index >= 0 && index < m_objGetIcon.Length)
        {
            m_objGetIcon[index]?.SetActive(true);
        }
    }
}
