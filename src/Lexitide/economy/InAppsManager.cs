using System.Globalization;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;

namespace Lexitide.Economy;

public enum InAppPurchaseResult { SUCCESS = 0, ERROR = 1, DEFERRED = 2 }

/// <summary>The answer to a purchase: its result and a message already in the player's language.</summary>
public delegate void InAppPurchaseDelegate(InAppPurchaseResult result, string message);

/// <summary>One product of the catalogue; the three price fields stay empty until the store's product data arrives.</summary>
public sealed class InApp
{
    public string id = "";
    /// <summary>Kept, not used for grants: the goods of a purchase come from the screen that sells it.</summary>
    public int gold;
    public string formattedPrice = "";
    public string price = "";
    public string currency = "";
}

/// <summary>
/// Real-money purchases: the catalogue of "inAppsConfig" with the store's prices, and one purchase
/// at a time through the store adapter. The screens that sell grant the goods in their callback.
/// </summary>
public sealed class InAppsManager : Singleton<InAppsManager>
{
    public const string InAppsConfig = "inAppsConfig";
    public const string PurchaseErrorKey = "PURCHASE_ERROR";
    public const string PurchasePendingKey = "PURCHASE_PENDING";
    public const string PurchaseCompletedKey = "PURCHASE_COMPLETED";
    public const string PurchaseFailedKey = "PURCHASE_FAILED";

    /// <summary>Developer switch: selling screens grant at once without the store.</summary>
    public static bool fakePurchasesEnabled;

    public PurchaseManager? PurchaseManager { get; private set; }
    public Dictionary<string, InApp> inApps = new();
    bool _canPurchase;
    /// <summary>The purchase waiting for the store's answer; empty when none waits.</summary>
    public InAppPurchaseDelegate? _callback;
    public string _cartType = "";
    /// <summary>The product of the pending purchase; a delivery of any other product does not answer it.</summary>
    string? _pendingId;

    public string? PendingProductId => _callback is null ? null : _pendingId;

    public void Init()
    {
        _callback = null;
        _pendingId = null;
    }

    protected override void Start()
    {
        UpdateInAppsConfig();
        PurchaseManager = gameObject.GetComponent<Purchaser>() ?? gameObject.AddComponent<Purchaser>();
        PurchaseManager.Init(inApps.Keys.ToArray(), OnRequestProductData);
    }

    public void Refresh()
    {
        UpdateInAppsConfig();
        RequestProductData();
    }

    public void UpdateInAppsConfig()
    {
        var text = ConfigFilesManager.Instance?.GetConfig(InAppsConfig, false) ?? "";
        inApps = Read(text);
    }

    /// <summary>One product id and its gold per line, up to the first empty line; a bad line is reported and skipped.</summary>
    public static Dictionary<string, InApp> Read(string? text)
    {
        var map = new Dictionary<string, InApp>(StringComparer.Ordinal);
        text ??= "";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) break;
            try
            {
                var f = line.Split(',');
                if (f.Length < 2) throw new FormatException("a line without its gold: " + line);
                var id = f[0].Trim();
                int gold = int.Parse(f[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                if (!map.TryAdd(id, new InApp { id = id, gold = gold })) throw new ArgumentException("a product listed twice: " + id);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                BugReport.Send("[InAppsManager] UpdateInAppsConfig: " + text + ", Stacktrace: " + e);
            }
        }
        return map;
    }

    public void RequestProductData() => PurchaseManager?.RequestProductData(inApps.Keys.ToArray(), OnRequestProductData);

    public bool CanPurchase() => _canPurchase;

    /// <summary>Whether the store can be reached now (the gold store says "NO_INTERNET" otherwise).</summary>
    public static bool StoreReachable() => PlatformServices.Store.IsOnline;

    void OnRequestProductData(List<StoreProductData>? products, string? error)
    {
        if (error is not null) Log.Error("[InAppsManager] Request product data received error: " + error);
        if (products is null)
        {
            Log.Info("[InAppsManager] Request product data received empty products list.");
            return;
        }
        Log.Info("[InAppsManager] Request product data received: " + products.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var p in products)
        {
            if (p.productIdentifier is null || !inApps.TryGetValue(p.productIdentifier, out var entry)) continue;
            entry.formattedPrice = p.formattedPrice ?? "";
            entry.price = p.price ?? "";
            entry.currency = p.currencyCode ?? "";
        }
        _canPurchase = true;
    }

    public bool Purchase(string id, string cartType, InAppPurchaseDelegate callback)
    {
        if (!_canPurchase) return false;
        if (_callback is not null)
        {
            callback(InAppPurchaseResult.ERROR, Text(PurchaseErrorKey));
            return true;
        }
        _callback = callback;
        _cartType = cartType ?? "";
        _pendingId = id;
        if (PurchaseManager is null) { Complete(StoreTransactionState.Failed, new StoreTransactionData { productIdentifier = id }, "no store adapter"); return true; }
        PurchaseManager.Purchase(id, Complete, true);
        return true;
    }

    /// <summary>
    /// The store's answer. Only an answer about the pending purchase's product ends it: a product
    /// delivered while another waits (or while none does) is left ungranted and said so.
    /// </summary>
    bool Complete(StoreTransactionState state, StoreTransactionData? data, string? message)
    {
        var product = data?.productIdentifier;
        var callback = _callback;
        if (callback is null || (product is not null && product != _pendingId))
        {
            if (state == StoreTransactionState.Purchased)
                Log.Warning("[InAppsManager] delivered " + (product ?? "an unnamed product") + " while " + (callback is null ? "no purchase" : _pendingId) + " was waiting: not granted");
            return false;
        }
        switch (state)
        {
            case StoreTransactionState.Purchasing:
            case StoreTransactionState.Deferred:
                End()(InAppPurchaseResult.DEFERRED, Text(PurchasePendingKey));
                return true;
            case StoreTransactionState.Purchased:
                End()(InAppPurchaseResult.SUCCESS, Text(PurchaseCompletedKey));
                return true;
            case StoreTransactionState.Failed:
                End()(InAppPurchaseResult.ERROR, Text(PurchaseFailedKey));
                return false;
            default:
                return false;
        }
    }

    InAppPurchaseDelegate End()
    {
        var callback = _callback!;
        _callback = null;
        _pendingId = null;
        return callback;
    }

    static string Text(string key) => LocalizationManager.TextOr(key, key);

    public InApp? GetByID(string? id) => id is not null && inApps.TryGetValue(id, out var e) ? e : null;

    public bool ExistInApp(string? id) => id is not null && inApps.ContainsKey(id);

    public string? GetLocalizedPrice(string? id) => GetByID(id) is { } e ? e.formattedPrice.Replace('\u00A0', ' ') : null;

    /// <summary>The price as a number; prices are written in the invariant culture, whatever the device's.</summary>
    public float GetPrice(string? id) =>
        GetByID(id) is { } e && float.TryParse(e.price, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}

public enum StoreTransactionState { Purchasing = 0, Purchased = 1, Failed = 2, Restored = 3, Deferred = 4, Refunded = 5 }

/// <summary>One transaction the store reported; the adapter fills the product, the transaction, the receipt and the state.</summary>
public sealed class StoreTransactionData
{
    public string? productIdentifier, transactionIdentifier, base64EncodedTransactionReceipt;
    public int quantity, downloads;
    public StoreTransactionState transactionState;
    public string? purchaseToken, packageName, developerPayload, type;
    public long purchaseTime;
    public string? signature, originalJson, message;
}

/// <summary>One product as the store describes it; the adapter fills the id, texts, prices and currency code.</summary>
public sealed class StoreProductData
{
    public string? productIdentifier, title, description, price, currencySymbol, currencyCode, formattedPrice, type;
    public long priceAmountMicros;
    public string? countryCode, downloadContentVersion;
    public bool downloadable;
    public List<long> downloadContentLengths = new();
}

public delegate void ProductListReceivedDelegate(List<StoreProductData>? products, string? error);
/// <summary>The answer to a purchase; returns whether it answered a waiting purchase (the goods are then given).</summary>
public delegate bool PurchaseCompletionDelegate(StoreTransactionState state, StoreTransactionData? transaction, string? message);

/// <summary>Base of store adapters.</summary>
public class PurchaseManager : Component
{
    protected ProductListReceivedDelegate? _productListReceivedAction;
    protected PurchaseCompletionDelegate? _purchaseCompletionAction;

    public virtual void Init(string[] productIDs, ProductListReceivedDelegate completionHandler) { }
    public virtual void RequestProductData(string[] productIDs, ProductListReceivedDelegate completionHandler) { }
    public virtual void Purchase(string id, PurchaseCompletionDelegate callback, bool consumable) { }
    public virtual void RestorePurchases() { }

    public void RaiseOnProductListReceived(List<StoreProductData> products) => _productListReceivedAction?.Invoke(products, null);
    public void RaiseOnProductListRequestFailed(string error) => _productListReceivedAction?.Invoke(null, error);
    public bool RaiseOnPurchaseSuccess(StoreTransactionData transaction) =>
        _purchaseCompletionAction?.Invoke(transaction.transactionState, transaction, transaction.message) ?? false;
    public void RaiseOnPurchaseCancelled(string transactionIdentifier, string error) =>
        _purchaseCompletionAction?.Invoke(StoreTransactionState.Failed, Named(transactionIdentifier), error);
    public void RaiseOnPurchaseFailed(string transactionIdentifier, string error) =>
        _purchaseCompletionAction?.Invoke(StoreTransactionState.Failed, Named(transactionIdentifier), error);
    public void RaiseOnPurchasePending(string transactionIdentifier, string message) =>
        _purchaseCompletionAction?.Invoke(StoreTransactionState.Purchasing, Named(transactionIdentifier), message);

    // A failure names its product, so that it answers only the purchase of that product.
    static StoreTransactionData? Named(string? productId) =>
        string.IsNullOrEmpty(productId) ? null : new StoreTransactionData { productIdentifier = productId, transactionState = StoreTransactionState.Failed };
}

/// <summary>The store adapter over the platform's in-app purchase store.</summary>
public sealed class Purchaser : PurchaseManager, IStoreListener
{
    IStoreBackend? _store;

    public bool IsInitialized() => _store is { IsInitialized: true };

    public override void Init(string[] productIDs, ProductListReceivedDelegate completionHandler)
    {
        _productListReceivedAction = completionHandler;
        var store = PlatformServices.Store;
        _pendingStore = store;
        store.Initialize(productIDs, this);
    }

    IStoreBackend? _pendingStore;

    public void OnInitialized(IReadOnlyList<StoreProduct> products)
    {
        Log.Info("OnInitialized: PASS");
        _store = _pendingStore;
        RaiseOnProductListReceived(products.Select(ToData).ToList());
    }

    public void OnInitializeFailed(string reason) => Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);

    static StoreProductData ToData(StoreProduct p) => new()
    {
        productIdentifier = p.storeId,
        title = p.title,
        description = p.description,
        price = p.price,
        formattedPrice = p.priceString,
        currencyCode = p.isoCurrencyCode,
    };

    public override void RequestProductData(string[] productIDs, ProductListReceivedDelegate completionHandler)
    {
        _productListReceivedAction = completionHandler;
        if (!IsInitialized()) return;
        var store = _store!;
        store.FetchAdditionalProducts(productIDs,
            () => RaiseOnProductListReceived(store.Products.Select(ToData).ToList()),
            reason => Log.Info("RequestProductData FAIL." + reason));
    }

    public override void Purchase(string id, PurchaseCompletionDelegate callback, bool consumable)
    {
        _purchaseCompletionAction = callback;
        if (!IsInitialized())
        {
            RaiseOnPurchaseFailed(id, "Purchase FAIL. Not initialized.");
            return;
        }
        var product = _store!.Products.FirstOrDefault(p => p.storeId == id);
        if (product is null || !product.availableToPurchase)
        {
            RaiseOnPurchaseFailed(id, "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.storeId));
        _store.InitiatePurchase(product.storeId);
    }

    public override void RestorePurchases()
    {
        if (!IsInitialized()) { Log.Info("RestorePurchases FAIL. Not initialized."); return; }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Environment.OSVersion.Platform);
    }

    public void ProcessPurchase(StorePurchase purchase)
    {
        var data = new StoreTransactionData
        {
            productIdentifier = purchase.productId,
            transactionIdentifier = purchase.transactionId,
            signature = purchase.receipt,
            transactionState = StoreTransactionState.Purchased,
        };
        bool granted = false;
        try { granted = RaiseOnPurchaseSuccess(data); }
        finally
        {
            // Confirmed at once in every case, as the store expects; the ledger keeps whether it was granted.
            (_store ?? _pendingStore)?.ConfirmPendingPurchase(purchase.transactionId, granted);
        }
    }

    public void OnPurchaseFailed(string productId, StorePurchaseFailure reason) =>
        RaiseOnPurchaseFailed(productId, string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", productId, reason));
}

/// <summary>Developer button: switches purchases between the store and granting at once.</summary>
public sealed class InAppsActivationButton : ButtonListener
{
    public TextRenderer? _buttonText;
    public bool _fakePurchasesEnabled;

    protected override void Start()
    {
        base.Start();
        _buttonText ??= gameObject.GetComponentInChildren<TextRenderer>();
        WriteText();
    }

    protected override void OnPressUp(DefaultButton button)
    {
        _fakePurchasesEnabled = !_fakePurchasesEnabled;
        InAppsManager.fakePurchasesEnabled = _fakePurchasesEnabled;
        WriteText();
    }

    void WriteText()
    {
        if (_buttonText is not null) _buttonText.text = "InApps: " + (_fakePurchasesEnabled ? "OFF" : "ON");
    }
}
