using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;
using Engine.UI;
using JxAd.Api;
using RwSocket;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The gold store (gems into gold) and the gem store (the four packs of the platform store and a free
/// advert): opening, the offers, their server confirmations, the free-advert countdowns, the gem store's
/// front layer while a payment is under way, and the close that can bring the management screens back.
/// </summary>
public partial class KvGameMaster
{
    public Text? textStoreGoldNumberFree;
    public Text?[] textStoreGoldChangeGold = new Text?[4];
    public Text?[] textStoreGoldUseGem = new Text?[4];
    public Text? textStoreGoldAdRemainTime;
    public Button? buttonStoreGoldWatchAd;
    public Image? imageStoreGoldWatchAd;
    public Text? textStoreGemNumberFree;
    public Text?[] textStoreGemNumber = new Text?[4];
    public Text?[] textStoreGemPrice = new Text?[4];

    /// <summary>The "(+N)" markers of the monthly gem event over the four packs.</summary>
    public Text?[] textStoreGemMonthly = new Text?[4];
    public Text? textStoreGemAdRemainTime;
    public Button? buttonStoreGemWatchAd;
    public Image? imageStoreGemWatchAd;
    public GameObject? objectStoreGemFrontLayer;
    public GameObject? objectStoreMessage;
    public Button? buttonShopGem;

    /// <summary>Set by a purchase that opened a store for want of money: the store's close reopens that screen.</summary>
    public bool needGobackWeaponManage;
    public bool needGobackFlightUpgrade;

    /// <summary>The text shown when no rewarded advert was loaded as the store opened.</summary>
    public static string NoMoreAd => KvText.Get(40092);

    /// <summary>Real seconds before the front layer gives up on a payment, and after an answer or a failure.</summary>
    public const float FrontLayerTimeout = 10f;
    public const float FrontLayerAfterAnswer = 2f;

    private static readonly Color AdGray = new(0.5f, 0.5f, 0.5f, 1f);

    // ---- opening ----------------------------------------------------------------------------

    public void ON_CLICK_STORE_GOLD()
    {
        if (PreventInput || storeGoldRoot is null)
        {
            return;
        }

        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_SHOP, null);
        ShowWindow(storeGoldRoot!, ON_CLICK_STORE_GOLD_CLOSE);
        HideWindow(storeGemRoot, ON_CLICK_STORE_GEM_CLOSE);
        WriteGoldStoreTexts();
        StopCoroutine(nameof(CoroutineAdDisplayTimeCheckGold));
        StartCoroutine(nameof(CoroutineAdDisplayTimeCheckGold));
    }

    public void EVENT_OPEN_STORE_GOLD() => ON_CLICK_STORE_GOLD();

    public void ON_CLICK_STORE_GEM()
    {
        if (PreventInput || storeGemRoot is null || !NetworkReachable())
        {
            return;
        }

        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_SHOP, null);
        ShowWindow(storeGemRoot!, ON_CLICK_STORE_GEM_CLOSE);
        HideWindow(storeGoldRoot, ON_CLICK_STORE_GOLD_CLOSE);
        WriteGemStoreTexts();
        StopCoroutine(nameof(CoroutineAdDisplayTimeCheckGem));
        StartCoroutine(nameof(CoroutineAdDisplayTimeCheckGem));
    }

    public void EVENT_OPEN_STORE_GEM() => ON_CLICK_STORE_GEM();

    private static bool NetworkReachable() =>
        (PlatformServices.Current?.Device.InternetReachability ?? NetworkReachability.NotReachable) != NetworkReachability.NotReachable;

    private void WriteGoldStoreTexts()
    {
        var inven = KvInven.Static;
        SetDigitWithScaling(inven?.haveGem ?? 0, textStoreGoldHaveGem);
        SetDigitWithScaling(inven?.haveGold ?? 0, textStoreGoldHaveGold);
        SetDigitWithScaling(KvConfig.Static?.storeGemNumberProductFree ?? 0, textStoreGoldNumberFree);
        for (int i = 0; i < 4; i++)
        {
            SetDigitWithScaling(JxIApManager.Static?.GetGiveGoldFromGoldStore(i) ?? 0, textStoreGoldChangeGold[i]);
            SetText(textStoreGoldUseGem[i], (JxIApManager.Static?.GetUseGemFromGoldStore(i) ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Held goods, the free count and the four packs' base gems and prices; the monthly extra only in its markers.</summary>
    public void WriteGemStoreTexts()
    {
        var inven = KvInven.Static;
        var iap = JxIApManager.Static;
        SetDigitWithScaling(inven?.haveGem ?? 0, textStoreGemHaveGem);
        SetDigitWithScaling(inven?.haveGold ?? 0, textStoreGemHaveGold);
        SetText(textStoreGemNumberFree, (KvConfig.Static?.storeGemNumberProductFree ?? 0).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 4; i++)
        {
            var gems = iap?.GetGiveGemFromGemStore(i) ?? 0;
            SetText(textStoreGemNumber[i], gems.ToString(CultureInfo.InvariantCulture));
            SetText(textStoreGemPrice[i], iap?.GetPriceFromGemStore(i) ?? "??$");
            var extra = (iap?.GetGiveGemFromGemStoreTotal(i) ?? gems) - gems;
            SetText(textStoreGemMonthly[i], extra > 0 ? string.Format(CultureInfo.InvariantCulture, "(+{0})", extra) : string.Empty);
        }
    }

    // ---- the free-advert countdowns ---------------------------------------------------------

    private IEnumerator CoroutineAdDisplayTimeCheckGold() => AdCountdown(buttonStoreGoldWatchAd, imageStoreGoldWatchAd, textStoreGoldAdRemainTime);

    private IEnumerator CoroutineAdDisplayTimeCheckGem() => AdCountdown(buttonStoreGemWatchAd, imageStoreGemWatchAd, textStoreGemAdRemainTime);

    // An advert that loads while the store is open is offered only at the next opening.
    private static IEnumerator AdCountdown(Button? button, Image? image, Text? text)
    {
        SetAdButton(button, image, false);
        var loaded = JxAdMgr.Static is { } ads && ads.IsReady(ADType.REWARD);
        while (true)
        {
            var remain = KvApplication.Static?.saveData.GetRemainAdDisplayTime();
            var ready = loaded && remain is null;
            SetText(text, !loaded ? NoMoreAd : remain ?? (KvData.Static?.GetString(10081) ?? string.Empty));
            SetAdButton(button, image, ready);
            yield return null;
        }
    }

    private static void SetAdButton(Button? button, Image? image, bool on)
    {
        if (button)
        {
            button!.interactable = on;
        }

        if (image)
        {
            image!.color = on ? Color.white : AdGray;
        }
    }

    public void ON_CLICK_STORE_GEM_FREE()
    {
        if (JxAdMgr.Static is { } ads)
        {
            ads.Show(ADType.REWARD, CallbackAdsFinishedStore);
        }
    }

    public void CallbackAdsFinishedStore(bool completed)
    {
        if (completed)
        {
            RequestConfirm_ShopAd();
        }
    }

    // ---- offers -----------------------------------------------------------------------------

    public void ON_CLICK_STORE_GOLD_BUY0() => BuyGold(0);

    public void ON_CLICK_STORE_GOLD_BUY1() => BuyGold(1);

    public void ON_CLICK_STORE_GOLD_BUY2() => BuyGold(2);

    public void ON_CLICK_STORE_GOLD_BUY3() => BuyGold(3);

    private void BuyGold(int slot)
    {
        if (JxIApManager.Static is not { } iap)
        {
            return;
        }

        if ((KvInven.Static?.haveGem ?? 0) < iap.GetUseGemFromGoldStore(slot))
        {
            ON_CLICK_STORE_GEM();
            return;
        }

        RequestConfirm_BuyGold(slot);
    }

    public void RequestConfirm_BuyGold(int slot)
    {
        if (buttonSkill3)
        {
            buttonSkill3!.interactable = false;
        }

        var iap = JxIApManager.Static;
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.SHOP_GOLD_PURCHASE,
        [
            new UserItem(ItemType.GOLD, 0, 0, iap?.GetGiveGoldFromGoldStore(slot) ?? 0, 0, 0, 0),
            new UserItem(ItemType.GEM, 0, 0, -(iap?.GetUseGemFromGoldStore(slot) ?? 0), 0, 0, 0),
        ]);
    }

    public void ON_CLICK_STORE_GEM_BUY0() => BuyGem(0);

    public void ON_CLICK_STORE_GEM_BUY1() => BuyGem(1);

    public void ON_CLICK_STORE_GEM_BUY2() => BuyGem(2);

    public void ON_CLICK_STORE_GEM_BUY3() => BuyGem(3);

    private void BuyGem(int slot)
    {
        JxIApManager.Static?.BuyProductID(JxIApManager.ProductIds[slot]);
        Show(objectStoreGemFrontLayer, true);
        StopCoroutine(nameof(CoroutineDeactiveStoreGemFrontLayer));
        StartCoroutine(nameof(CoroutineDeactiveStoreGemFrontLayer));
    }

    /// <summary>
    /// A paid pack goes to the server with its receipt (taken by the confirmation inside this broadcast);
    /// the store keeps it pending until the answer is applied.
    /// </summary>
    public void EVENT_STORE_BUY_GEM(int slot) => RequestConfirm_BuyGem(slot);

    public void RequestConfirm_BuyGem(int slot)
    {
        if (buttonSkill1)
        {
            buttonSkill1!.interactable = false;
        }

        if (buttonSkill2)
        {
            buttonSkill2!.interactable = false;
        }

        ServerConfirmHelper.RequestServerConfirm(ItemActionType.SHOP_GEM_PURCHASE,
            new UserItem(ItemType.GEM, 0, 0, JxIApManager.Static?.GetGiveGemFromGemStoreTotal(slot) ?? 0, 0, 0, 0));
    }

    public void RequestConfirm_ShopAd() =>
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.SHOP_GEM_AD,
            new UserItem(ItemType.GEM, 0, 0, KvConfig.Static?.storeGemNumberProductFree ?? 0, 0, 0, 0));

    public void EVENT_STORE_BUY_GEM_FAIL()
    {
        StopCoroutine(nameof(CoroutineDeactiveStoreGemFrontLayer));
        StopCoroutine(nameof(CoroutineDelayedStoreGemActivate));
        StartCoroutine(nameof(CoroutineDelayedStoreGemActivate));
    }

    public void EVENT_STORE_INITIALIZED()
    {
        if (buttonShopGem)
        {
            buttonShopGem!.interactable = true;
        }
    }

    private IEnumerator CoroutineDeactiveStoreGemFrontLayer() => HideFrontLayerAfter(FrontLayerTimeout);

    private IEnumerator CoroutineDelayedStoreGemActivate() => HideFrontLayerAfter(FrontLayerAfterAnswer);

    private IEnumerator HideFrontLayerAfter(float seconds)
    {
        var waited = 0f;
        while (waited < seconds)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }

        Show(objectStoreGemFrontLayer, false);
    }

    /// <summary>
    /// The stores' side of a confirmed store answer (the goods are the confirmation handler's): a paid pack's
    /// front layer goes 2 s later, and an open store shows the new purse.
    /// </summary>
    public void AfterStoreConfirm(ItemActionType action)
    {
        if (action == ItemActionType.SHOP_GEM_PURCHASE)
        {
            StopCoroutine(nameof(CoroutineDeactiveStoreGemFrontLayer));
            StopCoroutine(nameof(CoroutineDelayedStoreGemActivate));
            StartCoroutine(nameof(CoroutineDelayedStoreGemActivate));
        }

        if (action is ItemActionType.SHOP_GOLD_PURCHASE or ItemActionType.SHOP_GEM_PURCHASE or ItemActionType.SHOP_GEM_AD)
        {
            if (Shown(storeGoldRoot))
            {
                WriteGoldStoreTexts();
            }

            if (Shown(storeGemRoot))
            {
                WriteGemStoreTexts();
            }
        }
    }

    // ---- the message panel and closing ------------------------------------------------------

    public void ShowStoreMessage()
    {
        Show(objectStoreMessage, true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_STORE_GEM_MESSAGE_CONFIRM);
    }

    public void ON_CLICK_STORE_GEM_MESSAGE_CONFIRM() => HideWindow(objectStoreMessage, ON_CLICK_STORE_GEM_MESSAGE_CONFIRM);

    public void ON_CLICK_STORE_GOLD_CLOSE()
    {
        HideWindow(storeGoldRoot, ON_CLICK_STORE_GOLD_CLOSE);
        StopCoroutine(nameof(CoroutineAdDisplayTimeCheckGold));
        GoBackAfterStore();
    }

    public void ON_CLICK_STORE_GEM_CLOSE()
    {
        HideWindow(storeGemRoot, ON_CLICK_STORE_GEM_CLOSE);
        StopCoroutine(nameof(CoroutineAdDisplayTimeCheckGem));
        GoBackAfterStore();
    }

    // The management screens call back by name: they are reopened only where they exist.
    private void GoBackAfterStore()
    {
        if (needGobackWeaponManage)
        {
            needGobackWeaponManage = false;
            MethodByName.Send(gameObject, "ON_CLICK_KNIGHT_MANAGE", false, logMissing: false);
        }
        else if (needGobackFlightUpgrade)
        {
            needGobackFlightUpgrade = false;
            MethodByName.Send(gameObject, "ON_CLICK_FLIGHT_UPGRADE", false, logMissing: false);
        }
    }
}
