using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;

namespace Glimmerpop.Platform;

/// <summary>How the local store ends every purchase the player has confirmed.</summary>
public enum LocalStoreOutcome { Succeed, Fail, Cancel }

public sealed class LocalStoreOptions
{
    /// <summary>Real seconds a confirmed purchase (and the start-up) takes before it reports.</summary>
    public float delaySeconds = 1.5f;
    public LocalStoreOutcome outcome = LocalStoreOutcome.Succeed;
    /// <summary>Makes initialization fail, as a device without a store account would.</summary>
    public bool failInitialization;
}

/// <summary>
/// The store on a machine without an app store: it sells the catalogue's products for pretend money.
/// It behaves as the real service does from the game's side: it asks the player in its own dialog,
/// takes a moment, can fail or be cancelled, and reports on the main thread. One purchase at a time.
/// </summary>
public sealed class LocalStoreService : IStoreService
{
    readonly LocalStoreOptions _options;
    readonly IPurchaseConfirmer _confirmer;
    readonly List<StoreProduct> _products = new();
    readonly HashSet<string> _unconfirmed = new();
    IStoreListener? _listener;
    bool _initializing;
    StoreProduct? _pending;

    public LocalStoreService(LocalStoreOptions options, IPurchaseConfirmer? confirmer = null)
    {
        _options = options;
        _confirmer = confirmer ?? new AutoConfirmPurchases();
    }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => IsInitialized ? _products : [];

    /// <summary>Purchases reported complete but not yet confirmed as granted.</summary>
    public IReadOnlyCollection<string> UnconfirmedPurchases => _unconfirmed;

    public void Initialize(IReadOnlyList<StoreProductDefinition> catalogue, IStoreListener listener)
    {
        if (IsInitialized || _initializing) return;
        _initializing = true;
        _listener = listener;
        var products = catalogue
            .Where(d => !string.IsNullOrEmpty(d.id))
            .DistinctBy(d => d.id)
            .Select(d => new StoreProduct(d.id, d.price, d.currencyCode, PriceFormat.Localized(d.price, d.currencyCode)))
            .ToList();
        After(_options.delaySeconds, () =>
        {
            _initializing = false;
            if (_options.failInitialization)
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            else if (products.Count == 0)
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            else
            {
                _products.AddRange(products);
                IsInitialized = true;
                listener.OnInitialized(_products);
            }
        });
    }

    public StoreProduct? GetProduct(string productId) =>
        IsInitialized ? _products.FirstOrDefault(p => p.id == productId) : null;

    public void InitiatePurchase(string productId)
    {
        var listener = _listener;
        var product = GetProduct(productId);
        if (listener is null || product is null)
        {
            Log.Warning($"store: no product '{productId}' to sell");
            if (listener is not null)
                Post(() => listener.OnPurchaseFailed(new StoreProduct(productId, 0, "", ""), PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (_pending is not null)
        {
            Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        _pending = product;
        // The dialog may answer from anywhere, at any time; the rest goes on on the main thread.
        var queue = Engine.Current.MainThread;
        _confirmer.Confirm(product, yes => queue.Post(() =>
        {
            if (yes) After(_options.delaySeconds, () => Finish(listener, product));
            else Fail(listener, product, PurchaseFailureReason.UserCancelled);
        }));
    }

    void Finish(IStoreListener listener, StoreProduct product)
    {
        switch (_options.outcome)
        {
            case LocalStoreOutcome.Succeed:
                _pending = null;
                _unconfirmed.Add(product.id);
                listener.ProcessPurchase(product);
                break;
            case LocalStoreOutcome.Cancel:
                Fail(listener, product, PurchaseFailureReason.UserCancelled);
                break;
            default:
                Fail(listener, product, PurchaseFailureReason.PaymentDeclined);
                break;
        }
    }

    void Fail(IStoreListener listener, StoreProduct product, PurchaseFailureReason reason)
    {
        _pending = null;
        listener.OnPurchaseFailed(product, reason);
    }

    public void ConfirmPendingPurchase(string productId) => _unconfirmed.Remove(productId);

    /// <summary>
    /// Runs <paramref name="action"/> through the main-thread queue once <paramref name="seconds"/>
    /// of real time have passed, as a completion from the store's own thread would arrive.
    /// </summary>
    static void After(float seconds, Action action)
    {
        var engine = Engine.Current;
        engine.Routines.Start(Wait(seconds, () => engine.MainThread.Post(action)));
    }

    static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    static void Post(Action action) => Engine.Current.MainThread.Post(action);
}

/// <summary>Prices in the player's number format with the currency's own symbol.</summary>
public static class PriceFormat
{
    // The symbol of a currency the player's own region does not use, found by looking through
    // every culture the runtime knows: the same answer every time, and the search cost a bot game
    // more than a tenth of opening its level. A cache of the runtime's data, so process-wide.
    static readonly ConcurrentDictionary<string, string> ForeignSymbols = new(StringComparer.Ordinal);

    public static string Localized(decimal price, string currencyCode, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.CurrencySymbol = SymbolOf(currencyCode, culture);
        return price.ToString("C", format);
    }

    static string SymbolOf(string currencyCode, CultureInfo culture)
    {
        if (RegionOf(culture)?.ISOCurrencySymbol == currencyCode) return culture.NumberFormat.CurrencySymbol;
        return ForeignSymbols.GetOrAdd(currencyCode, static code =>
        {
            foreach (var specific in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
                if (RegionOf(specific)?.ISOCurrencySymbol == code) return specific.NumberFormat.CurrencySymbol;
            return code + " ";
        });
    }

    static RegionInfo? RegionOf(CultureInfo culture)
    {
        try
        {
            return culture.Name.Length == 0 ? null : new RegionInfo(culture.Name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
