using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lexitide.Platform.Engine;

namespace Lexitide.Platform.Services;

/// <summary>One product as the store describes it, in the player's currency.</summary>
/// <param name="price">The price as an invariant decimal text ("4.99").</param>
/// <param name="priceString">The price as the store shows it, with a no-break space before the currency sign.</param>
public sealed record StoreProduct(string storeId, string title, string description, string price, string priceString,
    string isoCurrencyCode, bool availableToPurchase);

/// <summary>A bought product the store hands over; it stays pending at the store until confirmed.</summary>
public sealed record StorePurchase(string transactionId, string productId, string receipt);

/// <summary>Why a purchase did not go through, as the store names it.</summary>
public enum StorePurchaseFailure { PurchasingUnavailable, ProductUnavailable, UserCancelled, PaymentDeclined, Unknown }

/// <summary>What the store tells the game, always on a later frame than the call that asked.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);
    void OnInitializeFailed(string reason);
    /// <summary>A product was bought; the listener confirms it (<see cref="IStoreBackend.ConfirmPendingPurchase"/>) once handled.</summary>
    void ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(string productId, StorePurchaseFailure reason);
}

/// <summary>The in-app purchase store as the game's adapter uses it: consumable products only.</summary>
public interface IStoreBackend
{
    /// <summary>Declares the consumable products and starts the store; the listener hears the outcome.</summary>
    void Initialize(IReadOnlyList<string> consumableIds, IStoreListener listener);
    bool IsInitialized { get; }
    /// <summary>Whether the store can be reached now.</summary>
    bool IsOnline { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    /// <summary>Asks for more products; success or failure comes on a later frame.</summary>
    void FetchAdditionalProducts(IReadOnlyList<string> consumableIds, Action onSuccess, Action<string> onFailure);
    void InitiatePurchase(string productId);
    /// <summary>Ends a bought product's transaction; granted says whether the game gave the goods for it.</summary>
    void ConfirmPendingPurchase(string transactionId, bool granted);
}

/// <summary>
/// The store on the desktop: our own price list, a purchase dialog drawn over the game, and a
/// ledger of every transaction in the data folder's "services" folder (a JSON line each, apart
/// from the save file). Its answers come a few frames after the call. Tests flip its switches.
/// </summary>
public sealed class SimulatedStore : IStoreBackend
{
    public const string ProductPrefix = "com.quillmoorapps.letters.";
    public const string PriceTable = "storePrices";
    public const string LedgerFolder = "services";
    public const string LedgerFile = "store-ledger.jsonl";
    public const string Currency = "EUR";

    /// <summary>The dialog's texts in the player's language (key, fallback); the game fills it at boot.</summary>
    public static Func<string, string, string> Text { get; set; } = (_, fallback) => fallback;

    /// <summary>What the next purchase does without asking the player; Dialog asks.</summary>
    public enum Answer { Dialog, Buy, Cancel, Fail, Unavailable }

    public bool InitFails { get; set; }
    public bool InitNeverAnswers { get; set; }
    public Answer NextPurchase { get; set; } = Answer.Dialog;
    /// <summary>Frames between a call and its answer.</summary>
    public int AnswerDelayFrames { get; set; } = 3;
    /// <summary>Products bought in an earlier run and never confirmed: delivered at initialisation.</summary>
    public List<string> UnfinishedAtInit { get; } = new();
    public bool IsOnline { get; set; } = true;

    IStoreListener? _listener;
    List<StoreProduct> _products = new();
    readonly Dictionary<string, (StoreProduct product, string outcome)> _unconfirmed = new();
    int _nextTransaction;
    PurchaseDialog? _dialog;

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public PurchaseDialog? Dialog => _dialog is { } d && d ? d : null;

    /// <summary>Where the ledger of this run's data folder lies.</summary>
    public static string LedgerPath() => Path.Combine(World.Current.Storage.Data.Path, LedgerFolder, LedgerFile);

    /// <summary>The price list: "suffix;price;title;description" lines, '#' starts a comment.</summary>
    public static Dictionary<string, StoreProduct> ReadPriceTable(string? text)
    {
        var table = new Dictionary<string, StoreProduct>(StringComparer.Ordinal);
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(';');
            if (f.Length < 4 || !decimal.TryParse(f[1], NumberStyles.Number, CultureInfo.InvariantCulture, out var price))
            {
                Log.Warning("[SimulatedStore] price list line skipped: " + line);
                continue;
            }
            var id = ProductPrefix + f[0];
            table[id] = new StoreProduct(id, f[2], f[3], price.ToString("0.00", CultureInfo.InvariantCulture), PriceString(price), Currency, true);
        }
        return table;
    }

    /// <summary>"7,99 €" with a no-break space before the sign, as a euro store writes it.</summary>
    public static string PriceString(decimal price)
    {
        // Written by hand: the culture tables may be missing on the machine.
        var text = price.ToString("#,##0.00", CultureInfo.InvariantCulture);
        return text.Replace(",", "\u00A0", StringComparison.Ordinal).Replace('.', ',') + "\u00A0€";
    }

    void Later(string what, Action action)
    {
        int frames = Math.Max(1, AnswerDelayFrames);
        Action step = action;
        for (int i = 1; i < frames; i++)
        {
            var next = step;
            step = () => ServiceLoop.Post(what, next);
        }
        ServiceLoop.Post(what, step);
    }

    public void Initialize(IReadOnlyList<string> consumableIds, IStoreListener listener)
    {
        _listener = listener;
        if (InitNeverAnswers) return;
        Later("store start", () =>
        {
            if (InitFails) { listener.OnInitializeFailed("PurchasingUnavailable"); return; }
            var table = ReadPriceTable(Resources.LoadText(PriceTable));
            _products = consumableIds.Distinct().Where(table.ContainsKey).Select(id => table[id]).ToList();
            IsInitialized = true;
            listener.OnInitialized(_products);
            foreach (var id in UnfinishedAtInit.ToList())
                if (Product(id) is { } p) Deliver(p);
            UnfinishedAtInit.Clear();
        });
    }

    public void FetchAdditionalProducts(IReadOnlyList<string> consumableIds, Action onSuccess, Action<string> onFailure)
    {
        Later("store fetch", () =>
        {
            if (!IsInitialized || !IsOnline) { onFailure("PurchasingUnavailable"); return; }
            var table = ReadPriceTable(Resources.LoadText(PriceTable));
            foreach (var id in consumableIds)
                if (table.TryGetValue(id, out var p) && Product(id) is null) _products.Add(p);
            onSuccess();
        });
    }

    StoreProduct? Product(string id) => _products.FirstOrDefault(p => p.storeId == id);

    public void InitiatePurchase(string productId)
    {
        var listener = _listener;
        if (listener is null) return;
        var product = Product(productId);
        if (!IsInitialized || product is null || !IsOnline)
        {
            Later("store refusal", () => Fail(listener, productId, product, StorePurchaseFailure.PurchasingUnavailable));
            return;
        }
        var answer = NextPurchase;
        NextPurchase = Answer.Dialog;
        if (answer == Answer.Dialog)
        {
            if (Dialog is not null)
            {
                Later("store busy", () => Fail(listener, productId, product, StorePurchaseFailure.Unknown));
                return;
            }
            _dialog = PurchaseDialog.Open(product, chosen => Later("store answer", () => Settle(product, chosen)));
            return;
        }
        Later("store answer", () => Settle(product, answer));
    }

    void Settle(StoreProduct product, Answer answer)
    {
        var listener = _listener;
        if (listener is null) return;
        switch (answer)
        {
            case Answer.Buy: Deliver(product); break;
            case Answer.Cancel: Fail(listener, product.storeId, product, StorePurchaseFailure.UserCancelled); break;
            case Answer.Unavailable: Fail(listener, product.storeId, product, StorePurchaseFailure.ProductUnavailable); break;
            default: Fail(listener, product.storeId, product, StorePurchaseFailure.PaymentDeclined); break;
        }
    }

    void Deliver(StoreProduct product)
    {
        var id = "SIM-" + Time.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + (++_nextTransaction).ToString("D4", CultureInfo.InvariantCulture);
        _unconfirmed[id] = (product, "purchased");
        try { _listener?.ProcessPurchase(new StorePurchase(id, product.storeId, "simulated-receipt:" + id)); }
        catch (Exception e) { Log.Error("[SimulatedStore] the purchase listener failed: " + e); }
        // A purchase the game never confirms stays open at the store; the ledger says so.
        if (_unconfirmed.Remove(id, out var open)) Record(id, open.product, open.outcome, confirmed: false, granted: false);
    }

    void Fail(IStoreListener listener, string productId, StoreProduct? product, StorePurchaseFailure reason)
    {
        var id = "SIM-F" + (++_nextTransaction).ToString("D4", CultureInfo.InvariantCulture);
        Record(id, product, reason == StorePurchaseFailure.UserCancelled ? "cancelled" : "failed:" + reason, confirmed: false, granted: false, productId);
        listener.OnPurchaseFailed(productId, reason);
    }

    public void ConfirmPendingPurchase(string transactionId, bool granted)
    {
        if (!_unconfirmed.Remove(transactionId, out var open))
        {
            Log.Warning("[SimulatedStore] no open transaction " + transactionId + " to confirm");
            return;
        }
        Record(transactionId, open.product, open.outcome, confirmed: true, granted);
    }

    static readonly JsonWriterOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static void Record(string transactionId, StoreProduct? product, string outcome, bool confirmed, bool granted, string? productId = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", Time.Clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("transaction", transactionId);
            w.WriteString("product", product?.storeId ?? productId ?? "");
            w.WriteString("price", product?.price ?? "");
            w.WriteString("currency", product?.isoCurrencyCode ?? "");
            w.WriteString("outcome", outcome);
            w.WriteBoolean("confirmed", confirmed);
            w.WriteBoolean("granted", granted);
            w.WriteEndObject();
        }
        try
        {
            var path = LedgerPath();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One whole line per write: a crash can lose the newest line, never garble older ones.
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(ms.ToArray());
            fs.Write("\n"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[SimulatedStore] ledger line for {transactionId} could not be written: {e.Message}");
        }
    }
}

/// <summary>The store's purchase dialog: the product, its price, Buy and Cancel (and in a development run Fail and Unavailable).</summary>
public sealed class PurchaseDialog : Component, ITapHandler
{
    public const string Layer = "Video";
    Action<SimulatedStore.Answer>? _done;
    public StoreProduct? Product { get; private set; }

    public static PurchaseDialog Open(StoreProduct product, Action<SimulatedStore.Answer> done)
    {
        var root = new GameObject("PurchaseDialog");
        root.AddComponent<ScreenSpace>();
        GameObject.DontDestroyOnLoad(root);
        var d = root.AddComponent<PurchaseDialog>();
        d._done = done;
        d.Product = product;
        d.Build(root, product);
        return d;
    }

    static string T(string key, string fallback) => SimulatedStore.Text(key, fallback);

    void Build(GameObject root, StoreProduct product)
    {
        var shade = SpriteRenderer.Create(root, "Shade", new PanelSprite { top = Color.Hex("#000000"), bottom = Color.Hex("#000000"), roundness = 0 },
            Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit, Layer, 0);
        shade.color = Color.white.WithAlpha(0.55f);
        var block = shade.gameObject.AddComponent<BoxCollider2D>();
        block.size = shade.size!.Value;
        block.usePhysics = false;

        bool dev = Application.isDevelopment;
        // Room under the last button, so nothing reaches the screen's bottom edge.
        float h = dev ? 6.6f : 5.4f;
        var sheet = SpriteRenderer.Create(root, "Sheet", new PanelSprite { top = Color.Hex("#FFFFFF"), bottom = Color.Hex("#EEF2F5"), roundness = 0.08f, outline = Color.Hex("#C9D3DC"), outlineWidth = 3 },
            new Vector2(0, -6.4f + h / 2), new Vector2(7.0f, h), Layer, 1);
        var s = sheet.gameObject;
        float top = h / 2;
        TextRenderer.Create(s, "StoreName", T("STORE_DIALOG_NAME", "Quillmoor Store"), new Vector2(0, top - 0.45f), 0.3f, Color.Hex("#5F6B76"), Layer, 2);
        SpriteRenderer.Create(s, "Rule", new PanelSprite { top = Color.Hex("#DDE3E8"), bottom = Color.Hex("#DDE3E8"), roundness = 0 },
            new Vector2(0, top - 0.8f), new Vector2(6.4f, 0.03f), Layer, 2);
        SpriteRenderer.Create(s, "Icon", new CircleSprite { fillColor = Color.Hex("#F7C843"), edgeColor = Color.Hex("#C98E12"), ringColor = Color.Hex("#FFF3C4"), ringWidth = 0.12f },
            new Vector2(-2.55f, top - 1.65f), new Vector2(1.1f), Layer, 2);
        TextRenderer.Create(s, "Title", product.title, new Vector2(0.35f, top - 1.4f), 0.42f, Color.Hex("#1E2A33"), Layer, 2);
        TextRenderer.Create(s, "Description", product.description, new Vector2(0.35f, top - 1.95f), 0.28f, Color.Hex("#5F6B76"), Layer, 2);
        TextRenderer.Create(s, "Price", product.priceString.Replace('\u00A0', ' '), new Vector2(0, top - 2.75f), 0.55f, Color.Hex("#1E2A33"), Layer, 2);

        float y = top - 3.75f;
        Button(s, "BuyButton", T("STORE_DIALOG_BUY", "Buy"), new Vector2(0, y), new Vector2(6.0f, 0.85f), Color.Hex("#1A73E8"), Color.white, SimulatedStore.Answer.Buy);
        y -= 1.0f;
        Button(s, "CancelButton", T("STORE_DIALOG_CANCEL", "Cancel"), new Vector2(0, y), new Vector2(6.0f, 0.75f), Color.Hex("#E8EDF1"), Color.Hex("#1A73E8"), SimulatedStore.Answer.Cancel);
        if (dev)
        {
            y -= 1.0f;
            Button(s, "FailButton", T("STORE_DIALOG_FAIL", "Fail"), new Vector2(-1.55f, y), new Vector2(2.9f, 0.7f), Color.Hex("#FCE8E6"), Color.Hex("#C5221F"), SimulatedStore.Answer.Fail);
            Button(s, "UnavailableButton", T("STORE_DIALOG_UNAVAILABLE", "Unavailable"), new Vector2(1.55f, y), new Vector2(2.9f, 0.7f), Color.Hex("#FEF7E0"), Color.Hex("#A06000"), SimulatedStore.Answer.Unavailable);
        }
    }

    void Button(GameObject parent, string name, string label, Vector2 at, Vector2 size, Color face, Color ink, SimulatedStore.Answer answer)
    {
        var r = SpriteRenderer.Create(parent, name, new PanelSprite { top = face, bottom = Color.Lerp(face, Color.Hex("#000000"), 0.06f), roundness = 0.5f }, at, size, Layer, 3);
        var hit = r.gameObject.AddComponent<BoxCollider2D>();
        hit.size = size;
        hit.usePhysics = false;
        r.gameObject.AddComponent<Choice>().Set(this, answer);
        TextRenderer.Create(r.gameObject, "Label", label, Vector2.Zero, 0.34f, ink, Layer, 4);
    }

    /// <summary>Taps on the shade do nothing: the game beneath waits for the answer.</summary>
    public void OnTap(PointerEvent e) { }

    /// <summary>The player's choice; the store answers a few frames later.</summary>
    public void Choose(SimulatedStore.Answer answer)
    {
        var done = _done;
        _done = null;
        if (done is null) return;
        GameObject.Destroy(gameObject);
        done(answer);
    }

    protected internal override void Update()
    {
        if (World.Current.Input.GetKeyDown(GameKey.Back)) Choose(SimulatedStore.Answer.Cancel);
    }

    protected override void OnDestroy()
    {
        // Only the end of the run tears an open dialog down: nothing is left to answer.
        _done = null;
    }

    sealed class Choice : Component, ITapHandler
    {
        PurchaseDialog? _dialog;
        SimulatedStore.Answer _answer;
        public void Set(PurchaseDialog d, SimulatedStore.Answer a) { _dialog = d; _answer = a; }
        public void OnTap(PointerEvent e) => _dialog?.Choose(_answer);
    }
}
