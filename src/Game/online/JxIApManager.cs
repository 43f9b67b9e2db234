using System.Globalization;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// Sells the four gem packs through the platform store: starts the store on its first frame, starts a
/// purchase for the gem shop, and turns each processed purchase into <see cref="GameEvents.EVENT_STORE_BUY_GEM"/>.
/// A gem purchase stays pending in the store until the game server has accepted its confirmation, so a
/// refused or unanswered one is handed out again at the next start.
/// </summary>
public class JxIApManager : Behaviour
{
    public const string productId1 = "gem_01";
    public const string productId2 = "gem_02";
    public const string productId3 = "gem_03";
    public const string productId4 = "gem_04";

    public static readonly IReadOnlyList<string> ProductIds = [productId1, productId2, productId3, productId4];

    /// <summary>The store once it has initialised; shared by every instance for the rest of the process.</summary>
    public static StoreStandIn? storeController;

    /// <summary>The store's extensions (the stand-in is its own; the desktop has no Apple extension).</summary>
    public static StoreStandIn? extensionProvider;

    public static JxIApManager? Static;

    /// <summary>The transactions this instance already raised the gem event for; in memory only.</summary>
    public List<string> listRecentTransactionId = [];

    // The purchase whose gem event is being broadcast: the confirmation made during the broadcast takes it.
    private StoreReceipt? receiptInBroadcast;
    private StoreStandIn? listening;

    [ResetsStatics(nameof(storeController), nameof(extensionProvider), nameof(Static))]
    internal static void ResetStatics()
    {
        storeController = null;
        extensionProvider = null;
        Static = null;
    }

    protected override void Awake()
    {
        Static = this;
        // The live instance hears the store, also when an earlier one initialised it.
        listening = storeController ?? PlatformServices.Current?.Store;
        if (listening is not null)
        {
            listening.PurchaseSucceeded += OnStorePurchase;
            listening.PurchaseFailed += OnPurchaseFailed;
        }
    }

    protected override void Start() => InitializePurchasing();

    protected override void OnDestroy()
    {
        if (listening is not null)
        {
            listening.PurchaseSucceeded -= OnStorePurchase;
            listening.PurchaseFailed -= OnPurchaseFailed;
            listening = null;
        }

        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>Starts the store with the four products; the answer comes through <see cref="OnInitialized"/> or <see cref="OnInitializeFailed"/>.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            return;
        }

        if (listening is not { } store)
        {
            OnInitializeFailed("PurchasingUnavailable");
            return;
        }

        store.Initialize(ProductIds, _ => OnInitialized(store, store));
    }

    internal static bool IsInitialized() => storeController is not null && extensionProvider is not null;

    public void OnInitialized(StoreStandIn sc, StoreStandIn ep)
    {
        Debug.LogWarning("JxIApManager - OnInitialized : PASS");
        storeController = sc;
        extensionProvider = ep;
        JxEventListener.Broadcast(GameEvents.EVENT_STORE_INITIALIZED);
        RestorePurchase();
    }

    public void OnInitializeFailed(string reason) =>
        Debug.LogWarning("JxIApManager - OnInitializeFailed InitializationFailureReason:" + reason);

    /// <summary>Only Apple's stores restore transactions; the desktop store hands out its pending purchases by itself.</summary>
    public void RestorePurchase()
    {
        if (!IsInitialized())
        {
            Debug.LogWarning("JxIApManager - RestorePurchases FAIL. Not initialized.");
        }
    }

    /// <summary>Starts the store's purchase of a product; its outcome comes through <see cref="ProcessPurchase"/> or <see cref="OnPurchaseFailed"/>.</summary>
    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Debug.LogWarning("JxIApManager - BuyProductID FAIL. Not initialized.");
            return;
        }

        try
        {
            if (storeController!.Products.Any(p => p.Id == productId))
            {
                Debug.LogWarning("JxIApManager - " + string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", productId));
                storeController.Purchase(productId);
            }
            else
            {
                Debug.LogWarning("JxIApManager - BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            }
        }
#pragma warning disable CA1031 // a failing store start is reported, never thrown into the shop's button
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogWarning("JxIApManager - BuyProductID: FAIL. Exception during purchase.");
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Raises the gem event of a pack once per transaction in this run and reports the purchase. A gem pack
    /// stays pending: only the server's acceptance consumes it (<see cref="ConfirmPurchase"/>).
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(StoreReceipt args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (listRecentTransactionId.Contains(args.TransactionId))
        {
            // Its confirmation was made this run; consuming it here would lose a purchase the server refused.
            return PurchaseProcessingResult.Pending;
        }

        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "JxIApManager - ProcessPurchase: PASS. Product: '{0}'", args.ProductId));
        var index = PackIndex(args.ProductId);
        if (index >= 0)
        {
            receiptInBroadcast = args;
            try
            {
                JxEventListener.Broadcast(GameEvents.EVENT_STORE_BUY_GEM, index);
            }
            finally
            {
                if (receiptInBroadcast is not null)
                {
                    Debug.LogWarning($"JxIApManager - no confirmation took transaction {args.TransactionId}; it stays pending");
                }

                receiptInBroadcast = null;
            }

            listRecentTransactionId.Add(args.TransactionId);
        }

        var services = PlatformServices.Current;
        if (storeController?.Products.FirstOrDefault(p => p.Id == args.ProductId) is { } product)
        {
            var amount = (float)product.Price;
            var param = "Android - " + AppConfig.Current.GetString("Apps:PackageId", KvConfig.constAppId) + " : " + product.Id;
            services?.Facebook.LogPurchase((decimal)amount, product.IsoCurrencyCode, new Dictionary<string, object?> { ["mygame_packagename"] = param });
            Debug.Log("Param - " + param);
            Debug.Log("Price - " + amount.ToString(CultureInfo.InvariantCulture));
            Debug.Log("Currency - " + product.IsoCurrencyCode);
        }

        services?.Analytics.LogEvent("iap_verified", new Dictionary<string, object?> { ["platform"] = 1 });
        return index >= 0 ? PurchaseProcessingResult.Pending : PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(string product, string failureReason)
    {
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "JxIApManager - OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product, failureReason));
        JxEventListener.Broadcast(GameEvents.EVENT_STORE_BUY_GEM_FAIL);
    }

    /// <summary>The purchase whose gem event is being raised, for the one confirmation made during it; null otherwise.</summary>
    public StoreReceipt? TakePurchaseReceipt()
    {
        var receipt = receiptInBroadcast;
        receiptInBroadcast = null;
        return receipt;
    }

    /// <summary>The server accepted the purchase's confirmation: the store stops handing it out.</summary>
    public static void ConfirmPurchase(string transactionId) =>
        (storeController ?? PlatformServices.Current?.Store)?.ConfirmPendingPurchase(transactionId);

    public string GetPriceFromGemStore(int index) =>
        storeController is { } store && IsInitialized() && store.Products.FirstOrDefault(p => p.Id == ProductIds[Slot(index)]) is { } product
            ? product.LocalizedPrice
            : "??$";

    public int GetGiveGemFromGemStore(int index) => KvConfig.Static is { } c
        ? Slot(index) switch { 1 => c.storeGemNumberProduct1, 2 => c.storeGemNumberProduct2, 3 => c.storeGemNumberProduct3, _ => c.storeGemNumberProduct0 }
        : 0;

    public int GetGiveGemFromGemStoreTotal(int index)
    {
        var gems = GetGiveGemFromGemStore(index);
        if (KvConfig.Static is not { } c || KvData.Static?.dataConfig.isActiveMonthlyEvent != true)
        {
            return gems;
        }

        return gems + Slot(index) switch
        {
            1 => c.storeGemNumberProduct1_MonthlyAdd,
            2 => c.storeGemNumberProduct2_MonthlyAdd,
            3 => c.storeGemNumberProduct3_MonthlyAdd,
            _ => c.storeGemNumberProduct0_MonthlyAdd,
        };
    }

    public int GetGiveGoldFromGoldStore(int index) => KvConfig.Static is { } c
        ? Slot(index) switch { 1 => c.storeGoldGiveGoldForGold1, 2 => c.storeGoldGiveGoldForGold2, 3 => c.storeGoldGiveGoldForGold3, _ => c.storeGoldGiveGoldForGold0 }
        : 0;

    public int GetUseGemFromGoldStore(int index) => KvConfig.Static is { } c
        ? Slot(index) switch { 1 => c.storeGoldUseGemForGold1, 2 => c.storeGoldUseGemForGold2, 3 => c.storeGoldUseGemForGold3, _ => c.storeGoldUseGemForGold0 }
        : 0;

    private static int Slot(int index) => index is >= 1 and <= 3 ? index : 0;

    private static int PackIndex(string? productId)
    {
        for (var i = 0; i < ProductIds.Count; i++)
        {
            if (ProductIds[i] == productId)
            {
                return i;
            }
        }

        return -1;
    }

    private void OnStorePurchase(StoreReceipt receipt)
    {
        if (ProcessPurchase(receipt) == PurchaseProcessingResult.Complete)
        {
            listening?.ConfirmPendingPurchase(receipt.TransactionId);
        }
    }
}
