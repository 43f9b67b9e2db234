using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// One bullet kind with its power and the player's stock: buys one bullet at a time (gems below the gold
/// level, gold from it on) and leads on to the synthesis popup once the surplus allows a synthesis.
/// It never changes the inventory: the game master applies the confirmed purchase and refreshes it.
/// </summary>
public class Popup_BulletBuy : Behaviour
{
    /// <summary>The controller that opens and closes the bullet popups.</summary>
    public BulletPopupsController? controller;

    /// <summary>How a bullet is sold at a ship level.</summary>
    public enum BuyPrice
    {
        LOCK,
        GEM,
        GOLD,
    }

    /// <summary>String id of the power line ("Power {0}").</summary>
    public const int PowerStringId = 10302;

    public Image? m_imgSourceIcon1;
    public Text? m_textPower;
    public Text? m_textTotal;
    public Text? m_textInUsed;
    public Text? m_textSurplus;
    public Button? m_btnBuy_One;
    public Button? m_btnGoto_Upgrade;
    public Image? m_img_Gold;
    public Image? m_img_Gem;
    public Image? m_img_Lock;
    public GameObject? m_effect_Buy;
    public Text? m_textPriceBuy;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;
    public string[] m_soldierTierName = [];
    public int m_bullet_Slot;
    public int m_bullet_Id;

    /// <summary>
    /// Locked only while the ship is below both levels: from the gold level on the bullet is sold for gold
    /// even when its buy level is higher.
    /// </summary>
    public static BuyPrice PriceRule(int shipLevel, int reqLevel, int reqLevelGold) =>
        shipLevel < reqLevel && shipLevel < reqLevelGold ? BuyPrice.LOCK : shipLevel < reqLevelGold ? BuyPrice.GEM : BuyPrice.GOLD;

    /// <summary>
    /// Whether the surplus allows one synthesis; a synthesis row that needs no bullets is no synthesis.
    /// </summary>
    public static bool CanGoToSynthesis(KvCSVParserSynthesis? synthesis, int bulletId, int surplus) =>
        synthesis is not null && synthesis.Contains(bulletId) && synthesis.GetNeedQty(bulletId) >= 1 && surplus >= synthesis.GetNeedQty(bulletId);

    /// <summary>The bullet at a slot: the key at that position of the bullet table, in file order; 0 outside it.</summary>
    public static int BulletAtSlot(int slot) =>
        Bullets is { } table && slot >= 0 && slot < table.GetKeys().Count ? table.GetKeys()[slot] : 0;

    internal static KvCSVParserBullet? Bullets => KvInven.sources.dataBulletTable ?? KvData.Static?.GetBullet();

    internal static KvCSVParserSynthesis? Synthesis => KvGameMaster.Static?.SynthesisRows ?? KvData.Static?.GetSynthesis();

    internal static string PowerText(int power) => KvData.Static?.GetString(PowerStringId, power) ?? KvText.Format(10302, power);

    public void Initialize(int inSlot, bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_UpgradePopup);
        m_bullet_Slot = inSlot;
        m_bullet_Id = BulletAtSlot(inSlot);
        PanelWidgets.Rebind(m_btnBuy_One, ON_CLICK_BUY_ONE);
        PanelWidgets.Rebind(m_btnGoto_Upgrade, ON_CLICK_GOTO_UPGRADE);
        RefreshUI(bUpgradeSuccess);
    }

    public void RefreshUI(bool bBuy)
    {
        int id = m_bullet_Id;
        var table = Bullets;
        PanelWidgets.SetIcon(m_imgSourceIcon1, table?.GetIcon(id));
        PanelWidgets.SetText(m_textPower, PowerText(table?.GetPower(id) ?? -1));
        var inven = KvInven.Static;
        int surplus = inven?.GetUnusedAmmoQty(id) ?? 0;
        KvGameMaster.SetDigitWithScaling(inven?.GetTotalAmmoQty(id) ?? 0, m_textTotal);
        KvGameMaster.SetDigitWithScaling(inven?.GetEquipedAmmoQty(id) ?? 0, m_textInUsed);
        KvGameMaster.SetDigitWithScaling(surplus, m_textSurplus);

        PanelWidgets.ShowIcon(m_img_Gold, false);
        PanelWidgets.ShowIcon(m_img_Gem, false);
        PanelWidgets.ShowIcon(m_img_Lock, false);
        int req = table?.GetReqLevelBuy(id) ?? -1;
        switch (PriceRule(inven?.shipLevel ?? 0, req, table?.GetReqLevelGoldBuy(id) ?? -1))
        {
            case BuyPrice.LOCK:
                PanelWidgets.SetButton(m_btnBuy_One, false);
                PanelWidgets.ShowIcon(m_img_Lock, true);
                PanelWidgets.SetText(m_textPriceBuy, KvText.Format(10260, req));
                break;
            case BuyPrice.GEM:
                PanelWidgets.SetButton(m_btnBuy_One, true);
                PanelWidgets.ShowIcon(m_img_Gem, true);
                KvGameMaster.SetDigitWithScaling(table?.GetPriceGem(id) ?? -1, m_textPriceBuy);
                break;
            default:
                PanelWidgets.SetButton(m_btnBuy_One, true);
                PanelWidgets.ShowIcon(m_img_Gold, true);
                KvGameMaster.SetDigitWithScaling(table?.GetPriceGold(id) ?? -1, m_textPriceBuy);
                break;
        }

        PanelWidgets.SetButton(m_btnGoto_Upgrade, CanGoToSynthesis(Synthesis, id, surplus));
        PanelWidgets.PlayEffect(m_effect_Buy, bBuy, particles: false);
    }

    public void ON_CLICK_BUY_ONE() => StartCoroutine(CO_ON_CLICK_BUY_ONE());

    /// <summary>The buy button stays locked until the purchase has been answered or a store opened instead.</summary>
    public IEnumerator CO_ON_CLICK_BUY_ONE()
    {
        if (m_btnBuy_One)
        {
            m_btnBuy_One!.interactable = false;
        }

        if (KvGameMaster.Static is { } master)
        {
            yield return StartCoroutine(master.BULLET_BUY(m_bullet_Id));
        }

        if (m_btnBuy_One)
        {
            m_btnBuy_One!.interactable = true;
        }
    }

    public void ON_CLICK_GOTO_UPGRADE()
    {
        if (controller)
        {
            controller!.CloseBuy();
            controller.OpenSynthesis(m_bullet_Slot);
        }
    }

    public void OnClose_UpgradePopup()
    {
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_BULLET_CLOSE);
        KvSceneManager.Static?.UnregisterClose(OnClose_UpgradePopup);

        // The controller's opener pushed a close action too: the popup is closed, so neither may linger.
        if (controller)
        {
            KvSceneManager.Static?.UnregisterClose(controller!.CloseBuy);
        }
    }
}
