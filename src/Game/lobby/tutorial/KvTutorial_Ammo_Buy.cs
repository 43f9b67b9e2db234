using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The step on the bullet purchase: its next button buys one bullet. It stays after the first confirmed buy
/// (the tip changes) and goes on after the second; a buy that is not confirmed leaves the count as it was.
/// </summary>
public class KvTutorial_Ammo_Buy : KvTutorial
{
    /// <summary>String id of the tip shown after the first buy.</summary>
    public const int NextBuyStringId = 10526;

    public Text? m_textPower;
    public Text? m_textTotal;
    public Text? m_textInUsed;
    public Text? m_textSurplus;
    public Text? m_textPriceBuy;
    public GameObject? m_effect_Buy;
    public Text? m_textBuyTip;
    public int m_NextBuyStrIndex = NextBuyStringId;
    public int m_bullet_Slot;
    public int m_bullet_Id;
    public int m_buy_count;
    public Action? callback;

    /// <summary>
    /// When the chain leads on to a synthesis of this bullet: the step also waits until the surplus pays one, or the
    /// synthesis could never be confirmed (a new player holds no bullets before the first buy).
    /// </summary>
    public bool m_waitForSynthesis;

    private bool listened;

    // A buy's effect is awaited only while it is this step's: the popup plays the same effect on its own.
    private bool awaiting;

    protected override void Awake()
    {
        m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);
        callback = OnBought;
    }

    protected override void Start()
    {
        Refresh();
        PanelWidgets.PlayEffect(m_effect_Buy, false, particles: true);
        listened = Listen(m_effect_Buy, () => callback?.Invoke());
    }

    /// <summary>The price in the currency the purchase will charge: gems below the bullet's gold level.</summary>
    public static int Price(KvCSVParserBullet? table, int shipLevel, int bulletId) =>
        table is null ? -1 : shipLevel < table.GetReqLevelGoldBuy(bulletId) ? table.GetPriceGem(bulletId) : table.GetPriceGold(bulletId);

    public override void ON_CLICK_BUTTON() => StartCoroutine(CoBuy());

    private IEnumerator CoBuy()
    {
        SetInteractable(nextStepButton, false);
        bool confirmed = true;
        if (Online && KvGameMaster.Static is { } master)
        {
            int before = BulletStock(m_bullet_Id);
            yield return StartCoroutine(master.BULLET_BUY(m_bullet_Id));
            confirmed = BulletStock(m_bullet_Id) > before;
        }

        Refresh();
        if (!confirmed)
        {
            SetInteractable(nextStepButton, true);
            yield break;
        }

        awaiting = true;
        PlayThen(m_effect_Buy, listened, () => callback?.Invoke());
    }

    private void OnBought()
    {
        if (!awaiting)
        {
            return;
        }

        awaiting = false;
        SetInteractable(nextStepButton, true);
        m_buy_count++;
        if (m_buy_count == 1 || (m_waitForSynthesis && Online && !SynthesisPaid(m_bullet_Id)))
        {
            SetText(m_textBuyTip, KvData.Static?.GetString(m_NextBuyStrIndex) ?? KvText.Get(10526));
            return;
        }

        ON_NEXT();
    }

    private static bool SynthesisPaid(int bulletId) =>
        Popup_BulletBuy.CanGoToSynthesis(Popup_BulletBuy.Synthesis, bulletId, KvInven.Static?.GetUnusedAmmoQty(bulletId) ?? 0);

    private void Refresh()
    {
        SetText(m_textPower, Popup_BulletBuy.PowerText(Popup_BulletBuy.Bullets?.GetPower(m_bullet_Id) ?? -1));
        ShowStock(m_bullet_Id, m_textTotal, m_textInUsed, m_textSurplus);
        KvGameMaster.SetDigitWithScaling(Price(Popup_BulletBuy.Bullets, KvInven.Static?.shipLevel ?? 0, m_bullet_Id), m_textPriceBuy);
    }
}
