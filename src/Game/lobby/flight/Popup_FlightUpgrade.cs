using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The ship's current and next level, the parts it needs and the gold and gem prices, with the two upgrade
/// buttons: gold (with the parts) while the parts suffice, else gems. Play stands still while it shows.
/// </summary>
public class Popup_FlightUpgrade : KvUITimeScale
{
    public Text? m_textName;
    public Text? m_textCurLevel;
    public Text? m_textNextLevel;
    public Image? m_imgBeforeIcon;
    public Image? m_imgAfterIcon;
    public Text? m_textParts;
    public Button? m_btnUpgrade_Gold;
    public Button? m_btnUpgrade_Gem;
    public Text? m_textUpgradePrice_Gold;
    public Text? m_textUpgradePrice_Gem;
    public GameObject? m_objBtnEffect_Gold;
    public GameObject? m_objBtnEffect_Gem;
    public SkeletonAnimation? scriptSkeletorAnim_NextLevel;
    public SkeletonAnimation? scriptSkeletorAnim_Coupon;
    public SkeletonAnimation? scriptSkeletorAnim_Gold;
    public GameObject? m_objDisabledBtn_UpgradeGold;
    public GameObject? m_objDisabledBtn_UpgradeGem;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;
    public Popup_FlightLevelUp? m_FlightLevelUp;
    public float timeScaleOld;

    // The button whose upgrade is on its way: no refresh frees it before its routine ends.
    private Button? pending;

    /// <summary>
    /// Whether the ship table offers a level after this one: every level below the table's last key does,
    /// so the last row itself can be reached. The next level comes back in <paramref name="next"/>.
    /// </summary>
    public static bool OffersNext(KvCSVParserPlayerShip? ship, int level, out int next)
    {
        int last = ship?.GetLast() ?? 0;
        next = Math.Min(level + 1, last);
        return ship is not null && level < last;
    }

    public void Initialize(bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_FlightUpgradePopup);
        Bind(m_btnUpgrade_Gold, ON_CLICK_LEVEL_WITH_GOLD_BUTTON);
        Bind(m_btnUpgrade_Gem, ON_CLICK_LEVEL_WITH_GEM_BUTTON);
        RefreshUI(bUpgradeSuccess);
        StopCoroutine(nameof(CoRefreshUI));
        StartCoroutine(nameof(CoRefreshUI));
        Popup_FlightInfo.HideGradeTip();
    }

    public void RefreshUI(bool bUpgraded)
    {
        var ship = KvInven.sources.dataPlayerShipTable;
        var inven = KvInven.Static;
        int level = inven?.shipLevel ?? 1;
        int parts = inven?.haveParts ?? 0;
        var c = CultureInfo.InvariantCulture;
        FlightLook.Set(m_textName, FlightLook.Text(ship?.GetNameId(level) ?? -1));
        FlightLook.Set(m_textCurLevel, KvText.Format(40220, level.ToString(c)));
        FlightLook.Icon(m_imgBeforeIcon, ship?.GetLargeIcon(level));
        if (OffersNext(ship, level, out int next))
        {
            int need = ship!.GetRequreParts(next);
            FlightLook.Set(m_textNextLevel, KvText.Format(40220, next.ToString(c)));
            FlightLook.Set(m_textParts, string.Format(c, "{0} / {1}", parts, need));
            KvGameMaster.SetDigitWithScaling(ship.GetUpgradeGold(next), m_textUpgradePrice_Gold);
            KvGameMaster.SetDigitWithScaling(ship.GetUpgradeGem(next), m_textUpgradePrice_Gem);
            FlightLook.Show(m_imgAfterIcon, true);
            FlightLook.Icon(m_imgAfterIcon, ship.GetLargeIcon(next));
            FlightLook.Show(m_btnUpgrade_Gold, true);
            FlightLook.Show(m_btnUpgrade_Gem, true);
        }
        else
        {
            // The gem price keeps what it showed last.
            FlightLook.Set(m_textNextLevel, Popup_FlightInfo.MaxText);
            FlightLook.Set(m_textParts, string.Format(c, "{0}/{1}", parts, 0));
            FlightLook.Set(m_textUpgradePrice_Gold, Popup_FlightInfo.MaxText);
            FlightLook.Show(m_imgAfterIcon, false);
        }

        ApplyButtons();
        FlightLook.Reset(scriptSkeletorAnim_NextLevel);
        if (bUpgraded)
        {
            FlightLook.Sound(SOUND_FX.GACHA_SUCCESS);
            FlightLook.Restart(m_objEffectUpgradeSuccess);
            FlightLook.Glitter(m_objGlitter);
            if (m_FlightLevelUp && !m_FlightLevelUp!.gameObject.activeInHierarchy)
            {
                m_FlightLevelUp.gameObject.SetActive(true);
                m_FlightLevelUp.Initialize(true);
            }
        }
        else
        {
            FlightLook.Show(m_objEffectUpgradeSuccess, false);
            FlightLook.Show(m_FlightLevelUp, false);
        }
    }

    public void ON_CLICK_LEVEL_WITH_GOLD_BUTTON()
    {
        if (m_btnUpgrade_Gold && m_btnUpgrade_Gold!.gameObject.activeSelf)
        {
            StartCoroutine(nameof(CO_ON_CLICK_LEVEL_WITH_GOLD));
        }
    }

    public void ON_CLICK_LEVEL_WITH_GEM_BUTTON()
    {
        if (m_btnUpgrade_Gem && m_btnUpgrade_Gem!.gameObject.activeSelf)
        {
            StartCoroutine(nameof(CO_ON_CLICK_LEVEL_WITH_GEM));
        }
    }

    public IEnumerator CO_ON_CLICK_LEVEL_WITH_GOLD() => Upgrade(m_btnUpgrade_Gold, static m => m.PLAYER_SHIP_UPGRADE_WITH_GOLD());

    public IEnumerator CO_ON_CLICK_LEVEL_WITH_GEM() => Upgrade(m_btnUpgrade_Gem, static m => m.PLAYER_SHIP_UPGRADE_WITH_GEM());

    public void OnClose_FlightUpgradePopup() => FlightLook.Close(this, GameEvents.EVENT_UPGRADE_CANNON_CLOSE, OnClose_FlightUpgradePopup);

    public IEnumerator CoRefreshUI()
    {
        yield return null;
        RefreshUI(false);
    }

    protected override void OnDisable()
    {
        // Hiding stops the upgrade's routine here; the next opening refreshes the buttons.
        pending = null;
        base.OnDisable();
    }

    /// <summary>The buttons as the parts decide them: gold with enough parts, gems without; neither at the last level.</summary>
    private void ApplyButtons()
    {
        var ship = KvInven.sources.dataPlayerShipTable;
        var inven = KvInven.Static;
        bool offered = OffersNext(ship, inven?.shipLevel ?? 1, out int next);
        bool gold = offered && (inven?.haveParts ?? 0) >= ship!.GetRequreParts(next);
        FlightLook.Usable(m_btnUpgrade_Gold, gold);
        FlightLook.Usable(m_btnUpgrade_Gem, offered && !gold);
        if (pending)
        {
            pending!.interactable = false;
        }
    }

    // The button stays locked while the routine runs, so one tap sends one request; whatever the answer,
    // the buttons follow the parts again once it has ended.
    private IEnumerator Upgrade(Button? button, Func<KvGameMaster, IEnumerator> routine)
    {
        if (button)
        {
            button!.interactable = false;
        }

        pending = button;
        if (KvGameMaster.Static is { } master)
        {
            yield return StartCoroutine(routine(master));
        }

        pending = null;

        if (this && gameObject.activeInHierarchy)
        {
            ApplyButtons();
        }
    }

    private static void Bind(Button? button, Action handler)
    {
        if (button)
        {
            button!.onClick.RemoveAllListeners();
            button.onClick.AddListener(handler);
        }
    }
}
