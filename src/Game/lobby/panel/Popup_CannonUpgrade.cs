/*
 * Shows one cannon slot's level, its present and next power and the gem price, and sends the
 * request to raise it. Initialize picks the slot and draws, then a coroutine draws again a frame
 * later; RefreshUI can be called again at any time, since it reads everything afresh from the
 * inventory and data tables. A click runs the checks and starts CoUpgrade, which waits on
 * serverConfirm and changes no level itself. The requesting flag links the click, the waiting
 * routine, the redraw and OnDisable.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>Raises the cannon of one slot a level for gems; the game master applies the confirmed answer.</summary>
public class Popup_CannonUpgrade : Behaviour
{
    /// <summary>Cannons rise from level 1 to 5.</summary>
    public const int TopLevel = 5;

    /// <summary>
    /// String table keys. The power entry is a format pattern, with "{0}" standing in when no data
    /// is loaded.
    /// </summary>
    public const int TitleTextId = 10149;
    public const int PowerTextId = 10297;
    public const int MaxTextId = 10502;

    public Text? m_textName;
    public Text? m_textCurLevel;
    public Image? m_imgCannonBallIcon;
    public Text? m_textCurPower;
    public Text? m_textNextPower;
    public Button? m_btnUpgrade_Coupon;
    public GameObject? m_objBtnEffect_Coupon;
    /// <summary>
    /// Despite the Gold in their names, this button and its two price texts carry the gem price.
    /// </summary>
    public Button? m_btnUpgrade_Gold;
    public GameObject? m_objBtnEffect_Gold;
    public Text? m_textUpgradePrice_Gold;
    public Text? m_textUpgradePrice_Gold_Disabled;
    public SkeletonAnimation? scriptSkeletorAnim_NextLevel;
    public SkeletonAnimation? scriptSkeletorAnim_Gold;
    public SkeletonAnimation? scriptSkeletorAnim_Coupon;
    public GameObject? m_objDisabledBtn_UpgradeCoupon;
    public GameObject? m_objDisabledBtn_UpgradeGold;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;
    public int m_MGSlot;

    /// <summary>Where the upgrade request goes (the real confirmation unless a test gives its own).</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    // Held from the click until the confirmation has ended, so a second tap cannot pay twice.
    private bool requesting;

    public bool IsRequesting => requesting;

    /// <summary>
    /// The slot must be stored before RefreshUI, because ShownLevel looks the cannon up by it.
    /// </summary>
    public void Initialize(int inMGSlot)
    {
        m_MGSlot = inMGSlot;
        KvSceneManager.Static?.RegisterClose(OnClose_CannonUpgradePopup);
        RefreshUI(false);
        // Stopping by name first leaves just one delayed redraw pending when the popup is
        // initialised twice in a row.
        StopCoroutine(nameof(CoRefreshUI));
        StartCoroutine(nameof(CoRefreshUI));
    }

    private IEnumerator CoRefreshUI()
    {
        yield return null;
        RefreshUI(false);
    }

    /// <summary>The level shown and priced: a stored level outside 1..5 counts as its nearest end.</summary>
    public int ShownLevel() => Math.Clamp(KvInven.Static?.GetCannonFromSlot(m_MGSlot)?.secondaryWeaponLevel ?? 1, 1, TopLevel);

    /// <summary>
    /// bUpgraded only decides whether the success effects play; the rest is the same either way. At
    /// level 3 it shows LV.3, the power of rows 3 and 4, and the price in row 3.
    /// </summary>
    public void RefreshUI(bool bUpgraded)
    {
        var data = KvData.Static;
        var level = ShownLevel();
        SetText(m_textName, data?.GetString(TitleTextId));
        var format = data?.GetString(PowerTextId) ?? "{0}";
        SetText(m_textCurLevel, string.Format(CultureInfo.InvariantCulture, "LV.{0}", level));
        SetText(m_textCurPower, Power(format, data, level));
        // Level 5 has no next level to preview, so the maximum text takes the place of the power.
        SetText(m_textNextPower, level < TopLevel ? Power(format, data, level + 1) : data?.GetString(MaxTextId));
        if (m_imgCannonBallIcon)
        {
            m_imgCannonBallIcon!.sprite = LobbySprites.Take(LobbySprites.Cannon(level));
        }

        scriptSkeletorAnim_NextLevel?.Reset();
        // The coupon button and its effects are switched off on each redraw, whatever the level.
        Show(m_objBtnEffect_Coupon, false);
        if (m_btnUpgrade_Coupon)
        {
            StopPulse(m_btnUpgrade_Coupon!.gameObject);
            m_btnUpgrade_Coupon.gameObject.SetActive(false);
        }

        Show(m_objDisabledBtn_UpgradeCoupon, false);

        var open = level < TopLevel;
        if (open)
        {
            // The price is keyed by the level being left: row 2 holds the cost of going from 2 to
            // 3. At level 5 the price texts keep their old content.
            var price = data?.GetCannonData(level, "Gem") ?? -1;
            KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold);
            KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold_Disabled);
        }

        if (m_btnUpgrade_Gold)
        {
            m_btnUpgrade_Gold!.gameObject.SetActive(open);
            // A redraw that arrives while a request is running must not unlock the button;
            // CoUpgrade does that when the wait ends.
            m_btnUpgrade_Gold.interactable = open && !requesting;
            if (open)
            {
                RestartPulse(m_btnUpgrade_Gold.gameObject);
            }
        }

        Show(m_objDisabledBtn_UpgradeGold, false);
        scriptSkeletorAnim_Gold?.Reset();
        Show(m_objBtnEffect_Gold, true);
        PlaySuccess(bUpgraded, m_objEffectUpgradeSuccess, m_objGlitter);
    }

    /// <summary>
    /// Reads level and price again instead of relying on what was drawn. With too few gems it opens
    /// the gem store and sends nothing.
    /// </summary>
    public void OnClick_UpgradeWithGem()
    {
        if (requesting || !isActiveAndEnabled || KvInven.Static is not { } inven)
        {
            return;
        }

        var level = ShownLevel();
        var price = KvData.Static?.GetCannonData(level, "Gem") ?? -1;
        // Missing data gives -1, so an unknown price ends here and never reaches the request.
        if (price <= 0 || level >= TopLevel)
        {
            return;
        }

        if (inven.haveGem < price)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GEM);
            return;
        }

        StartCoroutine(CoUpgrade(UpgradeItems(m_MGSlot, price)));
    }

    /// <summary>The request: one level for the slot's cannon, paid in gems.</summary>
    public static List<UserItem> UpgradeItems(int slot, int gemPrice) =>
    [
        new UserItem(ItemType.SECONDRY_WEAPON, slot, 0, 0, 0, 1, 0),
        new UserItem(ItemType.GEM, 0, 0, -gemPrice, 0, 0, 0),
    ];

    /// <summary>
    /// The flag is raised before the wait and dropped after it, whatever the answer was.
    /// </summary>
    private IEnumerator CoUpgrade(List<UserItem> items)
    {
        requesting = true;
        SetInteractable(m_btnUpgrade_Gold, false);
        yield return serverConfirm.CoRequestServerConfirm(ItemActionType.CANNON_UPGRADE, items);
        requesting = false;
        // The level is read again because the confirmed answer may have raised it: after 4 to 5
        // the button stays locked.
        SetInteractable(m_btnUpgrade_Gold, ShownLevel() < TopLevel);
    }

    /// <summary>
    /// Hiding the object also ends the request lock through OnDisable. Listeners hear of the close
    /// before the handler is unregistered.
    /// </summary>
    public void OnClose_CannonUpgradePopup()
    {
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_CANNON_CLOSE);
        KvSceneManager.Static?.UnregisterClose(OnClose_CannonUpgradePopup);
    }

    // The routine that waits for the confirmation ends with the object; the answer is still applied by the master.
    protected override void OnDisable() => requesting = false;

    /// <summary>
    /// Without data the bullet value falls back to -1, and a null result from the formatter becomes
    /// an empty text.
    /// </summary>
    private static string Power(string format, KvData? data, int level) =>
        KvData.Format(PowerTextId, format, [data?.GetCannonData(level, "Bullet") ?? -1]) ?? string.Empty;

    /// <summary>
    /// A null value clears the text, so no earlier string stays visible; a missing widget is
    /// skipped.
    /// </summary>
    internal static void SetText(Text? text, string? value)
    {
        if (text)
        {
            text!.text = value ?? string.Empty;
        }
    }

    internal static void Show(GameObject? target, bool on)
    {
        if (target)
        {
            target!.SetActive(on);
        }
    }

    internal static void SetInteractable(Button? button, bool on)
    {
        if (button)
        {
            button!.interactable = on;
        }
    }

    internal static void StopPulse(GameObject target)
    {
        if (target.GetComponent<TweenScale>() is { } pulse)
        {
            // Rewinding before disabling leaves the object at the tween's start, not at a scale
            // from the middle of a pulse.
            pulse.ResetToBeginning();
            pulse.enabled = false;
        }
    }

    internal static void RestartPulse(GameObject target)
    {
        if (target.GetComponent<TweenScale>() is { } pulse)
        {
            // The tween is enabled again first because StopPulse may have turned it off, then it
            // plays from its start.
            pulse.enabled = true;
            pulse.ResetToBeginning();
            pulse.PlayForward();
        }
    }

    /// <summary>An upgrade plays its sound, restarts the success effect and the glitter; otherwise the effect is hidden.</summary>
    internal static void PlaySuccess(bool upgraded, GameObject? success, GameObject? glitter)
    {
        if (!upgraded)
        {
            Show(success, false);
            return;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.GACHA_SUCCESS);
        // Switching off and on again restarts an effect that is still active from an earlier
        // upgrade.
        Show(success, false);
        Show(success, true);
        if (glitter)
        {
            foreach (var tween in glitter!.GetComponents<UITweener>())
            {
                tween.enabled = true;
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }
}
