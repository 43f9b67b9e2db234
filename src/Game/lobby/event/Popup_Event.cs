/*
 * Runs the lobby popup for one event kind. Enabling the object chooses the picture for the
 * selected language and compares the stored tick with the present time: a recent tick switches the
 * popup off again, otherwise the period is filled in and a close action goes to the scene manager.
 * Disabling the object takes that action back. The static helpers for the language, the hiding
 * time and the ticking are also used by the gem promotion popup, so a change to them affects both.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>A live event's lobby popup, one scene object per kind: its picture, its period and level range, and a box that hides it for 24 hours.</summary>
public class Popup_Event : Behaviour
{
    /// <summary>
    /// Chooses both the preference key and the close action. The key starts with the member's name
    /// (SALE_GEM gives "SALE_GEM" plus the suffix), so renaming a member loses the ticks already
    /// stored.
    /// </summary>
    public eEVENT m_eEventType;
    public Image? m_sprBG;
    public GameObject? m_objCheckIcon;
    public Sprite? m_sprEventBG_KOR;
    public Sprite? m_sprEventBG_JPN;
    public Sprite? m_sprEventBG_ENG;
    public bool m_bDontShowPopup;
    public GameObject? m_objTime;
    public Text? m_textDay;
    public Text? m_textTime;

    /// <summary>The preference that hides this kind's popup for 24 hours.</summary>
    public string NoPopupKey => m_eEventType + EventMgr.NoPopupKeySuffix;

    /// <summary>Whether a box ticked at that moment still hides the popup now: less than one whole day since (or a moment still to come).</summary>
    public static bool HiddenSince(DateTime tickedUtc, DateTime nowUtc) => (int)(nowUtc - tickedUtc).TotalDays <= 0;

    protected override void OnEnable()
    {
        if (m_sprBG is not null)
        {
            // A language whose sprite is unassigned keeps the picture the image already has.
            m_sprBG.sprite = LanguageSelected() switch
            {
                KvLanguage.Korean => m_sprEventBG_KOR,
                KvLanguage.Japanese => m_sprEventBG_JPN,
                _ => m_sprEventBG_ENG,
            } ?? m_sprBG.sprite;
        }

        // Days are cut to whole numbers: a tick 23 hours old gives 0 and hides, one 24 hours old
        // gives 1 and shows.
        if (HiddenSince(JxPlayerPrefs.GetDateTimeUtc(NoPopupKey), Clock.UtcNow))
        {
            SetTicked(true);
            // The return keeps a popup hidden here from registering a close action.
            gameObject.SetActive(false);
            return;
        }

        SetTicked(false);
        FillPeriod();
        KvSceneManager.Static?.RegisterClose(CloseAction());
    }

    /// <summary>
    /// CloseAction builds its delegate anew, and it equals the registered one only while
    /// m_eEventType is unchanged.
    /// </summary>
    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(CloseAction());

    internal static KvLanguage LanguageSelected() => KvData.Static?.languageSelected ?? KvLanguage.English;

    private void SetTicked(bool ticked)
    {
        m_bDontShowPopup = ticked;
        m_objCheckIcon?.SetActive(ticked);
    }

    private void FillPeriod()
    {
        if (m_objTime is null)
        {
            return;
        }

        m_objTime.SetActive(false);
        var day = EventMgr.Instance.GetDisplayTime_1(m_eEventType);
        var time = EventMgr.Instance.GetDisplayTime_2(m_eEventType);
        // The box needs one non-empty text; Show then switches off whichever text is empty.
        m_objTime.SetActive(day.Length > 0 || time.Length > 0);
        Show(m_textDay, day);
        Show(m_textTime, time);
    }

    private static void Show(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.text = value;
        text.gameObject.SetActive(value.Length > 0);
    }

    public void OnClick_CheckNoMorePopup() => m_bDontShowPopup = Popup_Event.ToggleNoMorePopup(m_bDontShowPopup, m_objCheckIcon, NoPopupKey);

    /// <summary>Ticks or unticks a 24-hour box: the tick shows and the moment is stored, or both go.</summary>
    internal static bool ToggleNoMorePopup(bool ticked, GameObject? checkIcon, string key)
    {
        ticked = !ticked;
        checkIcon?.SetActive(ticked);
        if (ticked)
        {
            JxPlayerPrefs.SetDateTimeUtc(key);
        }
        else
        {
            JxPlayerPrefs.DeleteDateTimeUtc(key);
        }

        return ticked;
    }

    private Action CloseAction() => m_eEventType switch
    {
        eEVENT.SALE_GOLD => OnClick_CloseEventPopup_SALE_GOLD,
        eEVENT.SALE_GEM => OnClick_CloseEventPopup_SALE_GEM,
        eEVENT.EXP_DOUBLE => OnClick_CloseEventPopup_EXP_DOUBLE,
        eEVENT.GEM_DOUBLE => OnClick_CloseEventPopup_GEM_DOUBLE,
        eEVENT.GOLD_DOUBLE => OnClick_CloseEventPopup_GOLD_DOUBLE,
        eEVENT.SALE_HERO => OnClick_CloseEventPopup_SALE_HERO,
        _ => OnClick_CloseEventPopup_BOSS_MATCH,
    };

    /// <summary>
    /// Unregistering is left to OnDisable, which runs as the object goes inactive.
    /// </summary>
    private void Close() => gameObject.SetActive(false);

    public void OnClick_CloseEventPopup_SALE_GOLD() => Close();

    public void OnClick_CloseEventPopup_SALE_GEM() => Close();

    public void OnClick_CloseEventPopup_EXP_DOUBLE() => Close();

    public void OnClick_CloseEventPopup_GEM_DOUBLE() => Close();

    public void OnClick_CloseEventPopup_GOLD_DOUBLE() => Close();

    public void OnClick_CloseEventPopup_SALE_HERO() => Close();

    public void OnClick_CloseEventPopup_BOSS_MATCH() => Close();
}
