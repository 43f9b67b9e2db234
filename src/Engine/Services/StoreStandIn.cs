using System.Globalization;
using Engine.Net;

namespace Engine.Services;

/// <summary>A consumable product with its localized price.</summary>
public sealed record StoreProduct(string Id, string Title, string LocalizedPrice)
{
    /// <summary>The price as a number (purchase events report it with the currency).</summary>
    public decimal Price { get; init; }

    /// <summary>ISO 4217 code of the price's currency.</summary>
    public string IsoCurrencyCode { get; init; } = "";
}

/// <summary>Proof of a purchase: the transaction, the product and a payload signed with the development key.</summary>
public sealed record StoreReceipt(string TransactionId, string ProductId, string SignedPayload);

/// <summary>
/// The platform store's stand-in: consumable products, a purchase that asks the player to confirm and
/// yields a signed receipt, and pending purchases kept on disk until the game confirms them (handed
/// out again at the next start when unconfirmed).
/// </summary>
public sealed class StoreStandIn
{
    private readonly ServiceSettings settings;
    private readonly DevTokenSigner signer;
    private readonly IServicePrompt prompt;
    private readonly Action<Action> post;
    private readonly LocalJsonStore<PendingList> pendingStore;
    private readonly Func<DateTime> utcNow;

    public StoreStandIn(ServiceSettings settings, DevTokenSigner signer, IServicePrompt prompt, Action<Action> post, Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.signer = signer ?? throw new ArgumentNullException(nameof(signer));
        this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
        pendingStore = new LocalJsonStore<PendingList>(Path.Combine(settings.DataFolder, "store"), "pending.json");
    }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreProduct> Products { get; private set; } = [];

    /// <summary>A purchase went through (also for pending ones handed out again).</summary>
    public event Action<StoreReceipt>? PurchaseSucceeded;

    /// <summary>A purchase failed or was cancelled: product id and reason.</summary>
    public event Action<string, string>? PurchaseFailed;

    /// <summary>Makes the products known; pending unconfirmed purchases are handed out again afterwards.</summary>
    public void Initialize(IEnumerable<string> productIds, Action<IReadOnlyList<StoreProduct>> done)
    {
        ArgumentNullException.ThrowIfNull(productIds);
        var list = productIds
            .Select(id =>
            {
                var price = settings.ProductPrices.TryGetValue(id, out var p) ? p : "?";
                return new StoreProduct(id, id.Replace('_', ' ').ToUpper(CultureInfo.InvariantCulture), price)
                {
                    Price = AmountOf(price),
                    IsoCurrencyCode = settings.CurrencyCode,
                };
            })
            .ToList();
        post(() =>
        {
            IsInitialized = true;
            Products = list;
            done?.Invoke(list);
            foreach (var receipt in Pending)
            {
                PurchaseSucceeded?.Invoke(receipt);
            }
        });
    }

    /// <summary>Purchases not yet confirmed by the game.</summary>
    public IReadOnlyList<StoreReceipt> Pending => [.. pendingStore.Load().items.Select(p => new StoreReceipt(p.transactionId, p.productId, p.payload))];

    /// <summary>Asks the player to confirm, then yields a receipt or a failure.</summary>
    public void Purchase(string productId)
    {
        var product = Products.FirstOrDefault(p => p.Id == productId);
        if (!IsInitialized || product is null)
        {
            post(() => PurchaseFailed?.Invoke(productId, IsInitialized ? "ProductUnavailable" : "PurchasingUnavailable"));
            return;
        }

        prompt.Confirm("Store", $"Buy {product.Title} for {product.LocalizedPrice}?", yes =>
        {
            if (!yes)
            {
                PurchaseFailed?.Invoke(productId, "UserCancelled");
                return;
            }

            var transaction = Guid.NewGuid().ToString("N");
            var payload = signer.Sign(JsonCodec.Serialize(new ReceiptBody { transactionId = transaction, productId = productId, time = utcNow().ToString("O", CultureInfo.InvariantCulture) }));
            var receipt = new StoreReceipt(transaction, productId, payload);
            try
            {
                var pending = pendingStore.Load();
                pending.items.Add(new PendingItem { transactionId = transaction, productId = productId, payload = payload });
                pendingStore.Save(pending);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A purchase that could not be kept until confirmed would be lost by a restart: it fails instead.
                Debug.LogWarning($"store: purchase of {productId} could not be kept as pending: {e.Message}");
                PurchaseFailed?.Invoke(productId, "PurchaseNotKept");
                return;
            }

            PurchaseSucceeded?.Invoke(receipt);
        });
    }

    /// <summary>The game has granted the goods: the purchase stops being pending.</summary>
    public void ConfirmPendingPurchase(string transactionId)
    {
        var pending = pendingStore.Load();
        if (pending.items.RemoveAll(p => p.transactionId == transactionId) > 0)
        {
            pendingStore.Save(pending);
        }
    }

    /// <summary>True when the receipt's payload was signed with the key and names the same transaction and product.</summary>
    public static bool VerifyReceipt(StoreReceipt receipt, DevTokenSigner signer)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        ArgumentNullException.ThrowIfNull(signer);
        var body = signer.Verify(receipt.SignedPayload);
        return body is not null && JsonCodec.TryDeserialize<ReceiptBody>(body, out var r) && r is not null
            && r.transactionId == receipt.TransactionId && r.productId == receipt.ProductId;
    }

    // "$4.99" -> 4.99: the configured prices are written with a full stop.
    private static decimal AmountOf(string price) =>
        decimal.TryParse(new string([.. price.Where(c => char.IsAsciiDigit(c) || c == '.')]), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) ? amount : 0m;

    private sealed class ReceiptBody
    {
        public string transactionId = "";
        public string productId = "";
        public string time = "";
    }

    private sealed class PendingList
    {
        public List<PendingItem> items = [];
    }

    private sealed class PendingItem
    {
        public string transactionId = "";
        public string productId = "";
        public string payload = "";
    }
}
