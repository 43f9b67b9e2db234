/*
 * Fills the ship info popup from the player's inventory and the ship table. Initialize must run on
 * opening: it registers the close handler, binds the upgrade button, draws at once through
 * RefreshUI and starts a coroutine that draws again a frame later. RefreshUI asks
 * Popup_FlightUpgrade.OffersNext whether a further level exists, so both popups agree on the last
 * one. The button only passes the tap to the game master; no level or part count changes here.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The ship's name and icon and the parts gathered towards the next level, with the way to the upgrade popup. Play stands still while it shows.</summary>
public class Popup_FlightInfo : KvUITimeScale
{
    public Text? m_textName;
    /// <summary>
    /// Receives the ship's name for its level, not a number.
    /// </summary>
    public Text? m_textCurLevel;
    public Image? m_imgCurIcon;
    public Text? m_textHaveParts;
    public Text? m_textRequireParts;
    public Slider? m_sliderParts;
    public Button? m_btnUpgrade;
    public GameObject? m_btnEffect;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;
    public float timeScaleOld;

    /// <summary>The text of a level the ship cannot pass.</summary>
    public static string MaxText => KvText.Get(10299);

    public void Initialize(bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_FlightInfoPopup);
        if (m_btnUpgrade)
        {
            // Clearing first keeps one handler however often the popup is initialised; otherwise
            // one tap would call it several times.
            m_btnUpgrade!.onClick.RemoveAllListeners();
            m_btnUpgrade.onClick.AddListener(ON_CLICK_UPGRADE_WITH_BUTTON);
        }

        RefreshUI(bUpgradeSuccess);
        StopCoroutine(nameof(CoRefreshUI));
        StartCoroutine(nameof(CoRefreshUI));
        HideGradeTip();
    }

    public void RefreshUI(bool bUpgraded)
    {
        var ship = KvInven.sources.dataPlayerShipTable;
        var inven = KvInven.Static;
        // Without an inventory the popup reads as level 1 with 0 parts.
        int level = inven?.shipLevel ?? 1;
        int parts = inven?.haveParts ?? 0;
        var c = CultureInfo.InvariantCulture;
        FlightLook.Set(m_textCurLevel, FlightLook.Text(ship?.GetNameId(level) ?? -1));
        FlightLook.Icon(m_imgCurIcon, ship?.GetLargeIcon(level));
        FlightLook.Set(m_textHaveParts, parts.ToString(c));
        // True also guarantees a ship table, which the `ship!` below relies on. With a last level
        // of 10, level 9 gives next = 10 and level 10 takes the else branch.
        if (Popup_FlightUpgrade.OffersNext(ship, level, out int next))
        {
            int need = ship!.GetRequreParts(next);
            FlightLook.Set(m_textRequireParts, need.ToString(c));
            // 5 parts of 20 fill 0.25 of the slider; 30 of 20 stop at 1.
            SetSlider(PartsProgress(parts, need));
        }
        else
        {
            FlightLook.Set(m_textRequireParts, MaxText);
            SetSlider(1f);
        }

        if (bUpgraded)
        {
            FlightLook.Sound(SOUND_FX.GACHA_SUCCESS);
            FlightLook.Restart(m_objEffectUpgradeSuccess);
            FlightLook.Glitter(m_objGlitter);
        }
        else
        {
            FlightLook.Show(m_objEffectUpgradeSuccess, false);
        }
    }

    /// <summary>Parts held against parts needed, full at the need or beyond (a level that asks for none is full too).</summary>
    public static float PartsProgress(int have, int need) => need <= 0 ? 1f : Math.Min(have / (float)need, 1f);

    public void ON_CLICK_UPGRADE_WITH_BUTTON()
    {
        if (m_btnUpgrade && m_btnUpgrade!.gameObject.activeSelf)
        {
            KvGameMaster.Static?.ON_CLICK_FLIGHT_UPGRADE(true);
        }
    }

    public void OnClose_FlightInfoPopup() => FlightLook.Close(this, GameEvents.EVENT_UPGRADE_CANNON_CLOSE, OnClose_FlightInfoPopup);

    public IEnumerator CoRefreshUI()
    {
        yield return null;
        RefreshUI(false);
    }

    private void SetSlider(float value)
    {
        if (m_sliderParts)
        {
            m_sliderParts!.value = value;
        }
    }

    /// <summary>
    /// Static because Popup_FlightUpgrade calls it on opening too.
    /// </summary>
    internal static void HideGradeTip()
    {
        if (KvGameMaster.Static?.tipGradeUpgrade_L is { } tip && tip && tip.activeSelf)
        {
            tip.SetActive(false);
        }
    }
}
