using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The bullet synthesis popup: "need_qty" bullets of one kind make a bullet of a stronger kind, once or as
/// many times as the stock allows, for gold (or gems when the row has no gold price).
/// </summary>
public class Popup_BulletUpgrade : Behaviour
{
    /// <summary>What the synthesis row and the stock allow: the maximum count, the unit price and its currency.</summary>
    public readonly record struct Offer(int max, int unitPrice, bool inGems, bool possible)
    {
        public int maxPrice => unitPrice * max;
    }

    /// <summary>The controller that opens and closes the bullet popups.</summary>
    public BulletPopupsController? controller;

    public Image? m_imgSourceIcon1;
    public Image? m_imgSourceIcon2;
    public Image? m_imgDestIcon;
    public Text? m_textSourcePower1;
    public Text? m_textSourcePower2;
    public Text? m_textDestPower;
    public Button? m_btnUpgrade_One;
    public Button? m_btnUpgrade_Max;
    public Image? m_imgUpdage_One_Gold;
    public Image? m_imgUpdage_One_Gem;
    public Image? m_imgUpdage_Max_Gold;
    public Image? m_imgUpdage_Max_Gem;
    public GameObject? m_objBtnEffect_Coupon;
    public GameObject? m_objBtnEffect_Gold;
    public Text? m_textPriceUpgradeOne;
    public Text? m_textPriceUpgradeMax;
    public Text? m_textUpgradePrice_Gold_Disabled;
    public GameObject? scriptSkeletorAnim_NextLevel;
    public GameObject? scriptSkeletorAnim_Coupon;
    public GameObject? scriptSkeletorAnim_Gold;
    public GameObject? m_objDisabledBtn_UpgradeCoupon;
    public GameObject? m_objDisabledBtn_UpgradeGold;
    public GameObject? m_effect_Upgrade;
    public GameObject? m_objGlitter;
    public string[] m_soldierTierName = [];
    public int m_bullet_Slot;
    public int m_bullet_Id;

    /// <summary>
    /// The offer of a synthesis row for a stock: the maximum is the whole part of stock / "need_qty"; the
    /// unit price is gold unless the row has none. A row that needs fewer than one bullet offers nothing.
    /// </summary>
    public static Offer OfferFor(KvCSVParserSynthesis? synthesis, int bulletId, int stock)
    {
        int need = synthesis?.GetNeedQty(bulletId) ?? -1;
        int gold = synthesis?.GetPriceGold(bulletId) ?? -1;
        int gem = synthesis?.GetPriceGem(bulletId) ?? -1;
        bool inGems = gold <= 0;
        int max = need >= 1 ? (int)(stock / (float)need) : 0;
        return new Offer(max, inGems ? gem : gold, inGems, need >= 1 && stock >= need);
    }

    public void Initialize(int inSlot, bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_UpgradePopup);
        m_bullet_Slot = inSlot;
        m_bullet_Id = Popup_BulletBuy.BulletAtSlot(inSlot);
        RefreshUI(bUpgradeSuccess);
    }

    public void RefreshUI(bool bUpgraded)
    {
        int id = m_bullet_Id;
        var bullets = Popup_BulletBuy.Bullets;
        var synthesis = Popup_BulletBuy.Synthesis;
        int dest = synthesis?.GetResultBullet(id) ?? -1;
        PanelWidgets.SetIcon(m_imgSourceIcon1, bullets?.GetIcon(id));
        PanelWidgets.SetIcon(m_imgSourceIcon2, bullets?.GetIcon(id));
        PanelWidgets.SetIcon(m_imgDestIcon, bullets?.GetIcon(dest));
        string power = Popup_BulletBuy.PowerText(bullets?.GetPower(id) ?? -1);
        PanelWidgets.SetText(m_textSourcePower1, power);
        PanelWidgets.SetText(m_textSourcePower2, power);
        PanelWidgets.SetText(m_textDestPower, Popup_BulletBuy.PowerText(bullets?.GetPower(dest) ?? -1));

        var offer = OfferFor(synthesis, id, Stock());
        PanelWidgets.ShowIcon(m_imgUpdage_One_Gem, offer.inGems);
        PanelWidgets.ShowIcon(m_imgUpdage_Max_Gem, offer.inGems);
        PanelWidgets.ShowIcon(m_imgUpdage_One_Gold, !offer.inGems);
        PanelWidgets.ShowIcon(m_imgUpdage_Max_Gold, !offer.inGems);
        KvGameMaster.SetDigitWithScaling(offer.unitPrice, m_textPriceUpgradeOne);
        KvGameMaster.SetDigitWithScaling(offer.maxPrice, m_textPriceUpgradeMax);
        SetButtons(offer.possible);
        PanelWidgets.PlayEffect(m_effect_Upgrade, bUpgraded, particles: true);
    }

    public void OnClick_UpgradeOne() => StartCoroutine(CO_ON_CLICK_UPGRADE_BULLET(1));

    public void OnClick_UpgradeMax() => StartCoroutine(CO_ON_CLICK_UPGRADE_BULLET(OfferFor(Popup_BulletBuy.Synthesis, m_bullet_Id, Stock()).max));

    /// <summary>
    /// Both buttons stay locked until the synthesis has been answered or a store opened instead, so a
    /// double tap never sends two paid requests; then the stock decides again.
    /// </summary>
    public IEnumerator CO_ON_CLICK_UPGRADE_BULLET(int qty)
    {
        SetLocked();
        if (KvGameMaster.Static is { } master)
        {
            yield return StartCoroutine(master.BULLET_UPGRADE(m_bullet_Id, qty));
        }

        SetButtons(OfferFor(Popup_BulletBuy.Synthesis, m_bullet_Id, Stock()).possible);
    }

    public void OnClose_UpgradePopup()
    {
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_BULLET_CLOSE);
        KvSceneManager.Static?.UnregisterClose(OnClose_UpgradePopup);

        // The controller's opener pushed a close action too: the popup is closed, so neither may linger.
        if (controller)
        {
            KvSceneManager.Static?.UnregisterClose(controller!.CloseSynthesis);
        }
    }

    private int Stock() => KvInven.Static?.GetBullet(m_bullet_Id)?.qty ?? 0;

    private void SetButtons(bool on)
    {
        PanelWidgets.SetButton(m_btnUpgrade_One, on);
        PanelWidgets.SetButton(m_btnUpgrade_Max, on);
    }

    private void SetLocked()
    {
        foreach (var button in (Button?[])[m_btnUpgrade_One, m_btnUpgrade_Max])
        {
            if (button)
            {
                button!.interactable = false;
            }
        }
    }
}
