/*
 * Draws one wave of the stage strip in one of three looks. SetInfo hides all three, compares the
 * slot's wave with the current one, then shows the matching look and writes its text.
 * StageNavigation calls it at creation and at each refresh.
 */
using Engine;
using Engine.UI;

namespace Game;

/// <summary>One wave of the stage strip: cleared, current or locked, each look with the wave number.</summary>
public class StageNavigationSlot : Behaviour
{
    public static string MaxText => KvText.Get(10299);

    public GameObject? m_objLock;
    public GameObject? m_objCurrent;
    public GameObject? m_objClear;
    public Text? m_textLockWave;
    public Text? m_textCurrentWave;
    public Text? m_textClearWave;

    public void SetInfo(int iCurWave, int iSlotWave)
    {
        m_objLock?.SetActive(false);
        m_objCurrent?.SetActive(false);
        m_objClear?.SetActive(false);
        var number = iSlotWave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (iSlotWave < iCurWave)
        {
            m_objClear?.SetActive(true);
            SetText(m_textClearWave, number);
        }
        else if (iSlotWave == iCurWave)
        {
            m_objCurrent?.SetActive(true);
            // Only the current slot can read MaxText; the last wave shows its number while still
            // locked. Without KvData the comparison is false and the number is used.
            SetText(m_textCurrentWave, iSlotWave == KvData.Static?.GetMaxWave() ? MaxText : number);
        }
        else
        {
            m_objLock?.SetActive(true);
            SetText(m_textLockWave, number);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
