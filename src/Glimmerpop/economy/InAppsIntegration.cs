using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The glue to the in-app purchase service. One serves the whole game: the first that starts
/// becomes <see cref="instance"/> and starts the store with the configured products. A completed
/// purchase is announced as <see cref="PurchaseSuccessEvent"/> (the open gem shop grants it) and
/// confirmed to the store; a failed or cancelled one grants nothing and is only logged.
/// </summary>
public sealed class InAppsIntegration : Behaviour, IStoreListener
{
    // The message when a product cannot be bought, in the player's language.
    public static string UNAVAILABLE_HEADLINE => Localization.Get("oops");
    public static string UNAVAILABLE_TEXT => Localization.Get("product_unavailable");
    public static string UNAVAILABLE_BUTTON => Localization.Get("ok");

    public static InAppsIntegration? instance { get => GameContext.Current.Purchases; set => GameContext.Current.Purchases = value; }

    /// <summary>The game's store; made from the configuration on first use unless set (tests, the desktop).</summary>
    public static IStoreService? service { get => GameContext.Current.Store; set => GameContext.Current.Store = value; }

    /// <summary>The store's own confirmation dialog; the UI sets a real one, headless runs confirm at once.</summary>
    public static IPurchaseConfirmer confirmer { get => GameContext.Current.PurchaseConfirmer; set => GameContext.Current.PurchaseConfirmer = value; }

    /// <summary>
    /// Shows the one-button dialog (headline, text, button); the popup framework sets it. Until
    /// then the message goes to the log so that it is never lost.
    /// </summary>
    public static Action<string, string, string>? showMessageDialog { get => GameContext.Current.ShowMessageDialog; set => GameContext.Current.ShowMessageDialog = value; }

    static EconomyConfig config => GameContext.Current.EconomyConfig ??= EconomyConfig.load();

    /// <summary>The economy's configuration (the booster catalogue and the lives offers are read from it).</summary>
    public static EconomyConfig configuration => config;

    /// <summary>Uses this configuration instead of the file (tests).</summary>
    public static void useConfig(EconomyConfig economyConfig) => GameContext.Current.EconomyConfig = economyConfig;

    static IStoreService store => service ??= new LocalStoreService(config.storeOptions, confirmer);

    protected override void Start()
    {
        if (instance is not null) return;
        instance = this;
        if (!store.IsInitialized) store.Initialize(config.products, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsInitialized() => service?.IsInitialized == true;

    public StoreProduct? getProductWithId(string productId) => IsInitialized() ? service!.GetProduct(productId) : null;

    public void BuyProductID(string productId)
    {
        try
        {
            if (!IsInitialized())
            {
                Log.Warning("BuyProductID FAIL. Not initialized.");
                showUnavailable();
                return;
            }
            var product = service!.GetProduct(productId);
            if (product is { availableToPurchase: true })
            {
                Log.Info($"Purchasing product asychronously: '{productId}'");
                service.InitiatePurchase(productId);
            }
            else
            {
                Log.Warning("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
                showUnavailable();
            }
        }
        catch (Exception e)
        {
            Log.Error("BuyProductID: FAIL. Exception during purchase. " + e);
        }
    }

    static void showUnavailable()
    {
        if (showMessageDialog is { } show) show(UNAVAILABLE_HEADLINE, UNAVAILABLE_TEXT, UNAVAILABLE_BUTTON);
        else Log.Warning($"{UNAVAILABLE_HEADLINE}: {UNAVAILABLE_TEXT}");
    }

    public void OnInitialized(IReadOnlyList<StoreProduct> products) =>
        Log.Info("IAP: OnInitialized: PASS " + string.Join(", ", products.Select(p => $"{p.id} {p.localizedPriceString}")));

    public void OnInitializeFailed(InitializationFailureReason reason) =>
        Log.Warning("OnInitializeFailed InitializationFailureReason:" + reason);

    public void ProcessPurchase(StoreProduct product)
    {
        EventManager.TriggerEvent(new PurchaseSuccessEvent(product.id));
        service?.ConfirmPendingPurchase(product.id);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        Log.Warning($"OnPurchaseFailed: FAIL. Product: '{product.id}', PurchaseFailureReason: {reason}");

    /// <summary>
    /// Once per game, puts the store's localized prices into the gem packs it sells
    /// (the gem shop does this when it first opens with the store ready).
    /// </summary>
    public static bool localizeGemPackPrices()
    {
        if (instance is not { } glue || !glue.IsInitialized()) return false;
        foreach (var pack in GemPack.catalogue)
            if (glue.getProductWithId(pack.productId) is { availableToPurchase: true } product)
                pack.priceString = product.localizedPriceString;
        return true;
    }

    /// <summary>Forgets the game's store, glue and configuration (tests).</summary>
    internal static void reset()
    {
        instance = null;
        service = null;
        confirmer = new AutoConfirmPurchases();
        showMessageDialog = null;
        GameContext.Current.EconomyConfig = null;
    }
}
