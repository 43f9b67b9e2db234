using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Game;

/// <summary>The gem promotion popup, with a box that hides it for 24 hours.</summary>
public class Popup_Event_Gem : Behaviour
{
    public const string NoPopupKey = "_GEM_EVENT_NO_POPUP_24HOURS";

    public Image? m_imgBG;

    /// <summary>The backgrounds: [0] Korean, [1] Japanese, [2] any other language.</summary>
    public Sprite?[] m_arrTextureEventGemBG = new Sprite?[3];

    public GameObject? m_objCheckIcon;
    public bool m_bDontShowPopup;

    protected override void OnEnable()
    {
        var index = Popup_Event.LanguageSelected() switch
        {
            KvLanguage.Korean => 0,
            KvLanguage.Japanese => 1,
            _ => 2,
        };
        if (m_imgBG is not null && index < m_arrTextureEventGemBG.Length && m_arrTextureEventGemBG[index] is { } background)
        {
            m_imgBG.sprite = background;
        }

        if (Popup_Event.HiddenSince(JxPlayerPrefs.GetDateTimeUtc(NoPopupKey), Clock.UtcNow))
        {
            SetTicked(true);
            gameObject.SetActive(false);
            return;
        }

        SetTicked(false);
        KvSceneManager.Static?.RegisterClose(OnClick_CloseGoldEventPopup);
    }

    private void SetTicked(bool ticked)
    {
        m_bDontShowPopup = ticked;
        m_objCheckIcon?.SetActive(ticked);
    }

    public void OnClick_CheckNoMorePopup() => m_bDontShowPopup = Popup_Event.ToggleNoMorePopup(m_bDontShowPopup, m_objCheckIcon, NoPopupKey);

    public void OnClick_CloseGoldEventPopup()
    {
        KvSceneManager.Static?.UnregisterClose(OnClick_CloseGoldEventPopup);
        gameObject.SetActive(false);
    }

    // Closed by its object going inactive (a scene change) too: the back key must not call a hidden popup.
    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(OnClick_CloseGoldEventPopup);
}
