namespace Glimmerpop.Platform;

/// <summary>A product the game sells through the store, as the game's catalogue defines it.</summary>
public sealed record StoreProductDefinition(string id, decimal price, string currencyCode = "USD");

/// <summary>A product as the store knows it, with the price in the player's own format.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, decimal localizedPrice, string isoCurrencyCode, string localizedPriceString)
    {
        this.id = id;
        this.localizedPrice = localizedPrice;
        this.isoCurrencyCode = isoCurrencyCode;
        this.localizedPriceString = localizedPriceString;
    }

    public string id { get; }
    public decimal localizedPrice { get; }
    public string isoCurrencyCode { get; }
    public string localizedPriceString { get; }
    public bool availableToPurchase { get; set; } = true;
}

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    UserCancelled,
    PaymentDeclined,
    Unknown,
}

/// <summary>Told by the store how initialization and purchases end; always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IReadOnlyList<StoreProduct> products);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A completed purchase; the listener grants it and then confirms it to the store.</summary>
    void ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>
/// The in-app purchase service. Everything it reports arrives later, on the main thread, through
/// the listener given to <see cref="Initialize"/>.
/// </summary>
public interface IStoreService
{
    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    void Initialize(IReadOnlyList<StoreProductDefinition> catalogue, IStoreListener listener);
    /// <summary>The store's product with that id, or null (also before initialization).</summary>
    StoreProduct? GetProduct(string productId);
    void InitiatePurchase(string productId);
    /// <summary>Tells the store that a completed purchase has been granted.</summary>
    void ConfirmPendingPurchase(string productId);
}

/// <summary>
/// The store's own "do you want to buy this?" dialog. The UI supplies a real one; headless runs
/// and tests use <see cref="AutoConfirmPurchases"/>.
/// </summary>
public interface IPurchaseConfirmer
{
    /// <summary>Asks the player; calls <paramref name="answer"/> once, with true to go ahead.</summary>
    void Confirm(StoreProduct product, Action<bool> answer);
}

public sealed class AutoConfirmPurchases : IPurchaseConfirmer
{
    public void Confirm(StoreProduct product, Action<bool> answer) => answer(true);
}
