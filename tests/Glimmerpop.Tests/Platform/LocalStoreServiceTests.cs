/*
 * Checks a local store that answers after a set delay, driven by simulated frames instead of real
 * time. A test makes an Engine, then a store, and moves time on with Advance or StepFrame; the
 * store's reports come while frames run. Recorder notes each report with its frame and thread, and
 * HeldDialog keeps the player's answer until the test gives it. Started hands out a store that has
 * finished its start, with an empty record. The price test at the end needs neither engine nor
 * store.
 */
using System.Globalization;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class LocalStoreServiceTests
{
    /// <summary>
    /// In seconds: 90 frames at 60 a second. The tests stop 0.05 s short of it to see silence, then
    /// go past it to see the report.
    /// </summary>
    const float Delay = 1.5f;

    static readonly StoreProductDefinition[] Catalogue =
    [
        new("100g", 0.99m, "USD"),
        new("500g", 4.99m, "USD"),
    ];

    /// <summary>Writes down what the store reports, with the frame it arrived in.</summary>
    sealed class Recorder : IStoreListener
    {
        public readonly List<(int frame, string what)> Calls = new();
        /// <summary>
        /// Filled in step with Calls, one entry for each report, so the two lists must be cleared
        /// together.
        /// </summary>
        public readonly List<int> Threads = new();

        /// <summary>
        /// All callbacks pass through here, so the frame and thread are those the store reported
        /// on. The tests compare the texts word for word.
        /// </summary>
        void Note(string what)
        {
            Calls.Add((Time.frameCount, what));
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        public void OnInitialized(IReadOnlyList<StoreProduct> products) => Note($"initialized {products.Count}");
        public void OnInitializeFailed(InitializationFailureReason reason) => Note($"init failed {reason}");
        public void ProcessPurchase(StoreProduct product) => Note($"bought {product.id}");
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Note($"failed {product.id} {reason}");
    }

    /// <summary>The store's dialog with a player who answers when the test says so.</summary>
    sealed class HeldDialog : IPurchaseConfirmer
    {
        /// <summary>
        /// Null until the store asks for confirmation, so a test must start a purchase before it
        /// calls this.
        /// </summary>
        public Action<bool>? Answer;
        public void Confirm(StoreProduct product, Action<bool> answer) => Answer = answer;
    }

    /// <summary>
    /// Runs 1.6 s of frames to get past the 1.5 s delay, and checks the start here so that a broken
    /// start does not show up later as a purchase failure. Without a dialog, a purchase needs no
    /// answer from the test.
    /// </summary>
    static (Engine engine, LocalStoreService store, Recorder listener) Started(
        LocalStoreOutcome outcome = LocalStoreOutcome.Succeed, IPurchaseConfirmer? dialog = null)
    {
        var engine = new Engine();
        var store = new LocalStoreService(new LocalStoreOptions { delaySeconds = Delay, outcome = outcome }, dialog);
        var listener = new Recorder();
        store.Initialize(Catalogue, listener);
        engine.Advance(Delay + 0.1f);
        Assert.True(store.IsInitialized);
        // Drops "initialized 2", which would otherwise break the tests that expect a single
        // report.
        listener.Calls.Clear();
        listener.Threads.Clear();
        return (engine, store, listener);
    }

    [Fact]
    public void Initialization_takes_the_delay_and_reports_on_the_main_thread()
    {
        var engine = new Engine();
        var store = new LocalStoreService(new LocalStoreOptions { delaySeconds = Delay });
        var listener = new Recorder();

        store.Initialize(Catalogue, listener);
        // Initialize returns before the store is ready; until the report comes, products cannot be
        // looked up either.
        Assert.False(store.IsInitialized);
        Assert.Null(store.GetProduct("100g"));

        engine.Advance(Delay - 0.05f);
        Assert.Empty(listener.Calls);
        engine.Advance(0.1f);

        Assert.Equal("initialized 2", Assert.Single(listener.Calls).what);
        Assert.Equal(Environment.CurrentManagedThreadId, listener.Threads.Single());
        Assert.NotNull(store.GetProduct("500g"));
    }

    [Fact]
    public void A_store_set_to_fail_its_start_reports_the_failure()
    {
        var engine = new Engine();
        var store = new LocalStoreService(new LocalStoreOptions { delaySeconds = Delay, failInitialization = true });
        var listener = new Recorder();
        store.Initialize(Catalogue, listener);
        engine.Advance(Delay + 0.1f);

        // Assert.Single also rules out a success report beside the failure.
        Assert.Equal("init failed PurchasingUnavailable", Assert.Single(listener.Calls).what);
        Assert.False(store.IsInitialized);
    }

    [Theory]
    [InlineData(LocalStoreOutcome.Succeed, "bought 100g")]
    [InlineData(LocalStoreOutcome.Fail, "failed 100g PaymentDeclined")]
    [InlineData(LocalStoreOutcome.Cancel, "failed 100g UserCancelled")]
    public void A_confirmed_purchase_ends_as_configured_after_the_delay(LocalStoreOutcome outcome, string expected)
    {
        var (engine, store, listener) = Started(outcome);
        engine.StepFrame();
        // Read after the extra frame, so the difference below counts only frames since the
        // purchase began.
        int startFrame = Time.frameCount;

        store.InitiatePurchase("100g");
        engine.Advance(Delay - 0.05f);
        Assert.Empty(listener.Calls);
        engine.Advance(0.1f);

        var (frame, what) = Assert.Single(listener.Calls);
        Assert.Equal(expected, what);
        // The report must come 90 to 93 frames after the purchase: not before the delay is over,
        // and at most 3 frames late.
        Assert.InRange(frame - startFrame, Delay * 60, Delay * 60 + 3);
        Assert.All(listener.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void A_granted_purchase_stays_unconfirmed_until_the_game_confirms_it()
    {
        var (engine, store, _) = Started();
        store.InitiatePurchase("500g");
        engine.Advance(Delay + 0.1f);
        Assert.Contains("500g", store.UnconfirmedPurchases);

        // Takes the same product id the purchase was made with; only this call empties the list.
        store.ConfirmPendingPurchase("500g");
        Assert.Empty(store.UnconfirmedPurchases);
    }

    [Fact]
    public void Declining_in_the_stores_dialog_cancels_without_waiting_for_the_delay()
    {
        var dialog = new HeldDialog();
        var (engine, store, listener) = Started(dialog: dialog);

        store.InitiatePurchase("100g");
        // More than three times the delay, so time spent in the dialog must not complete the
        // purchase.
        engine.Advance(5f);
        Assert.Empty(listener.Calls);   // the player is still thinking

        dialog.Answer!(false);
        Assert.Empty(listener.Calls);   // answers are handled on the main thread, next frame
        engine.StepFrame();
        Assert.Equal("failed 100g UserCancelled", Assert.Single(listener.Calls).what);
    }

    [Fact]
    public void An_answer_from_another_thread_is_carried_over_to_the_main_thread()
    {
        var dialog = new HeldDialog();
        var (engine, store, listener) = Started(dialog: dialog);
        store.InitiatePurchase("100g");

        var player = new Thread(() => dialog.Answer!(true));
        player.Start();
        // Waiting for the thread to end puts the answer before the first frame below, so the
        // result does not hang on scheduling.
        player.Join();
        engine.Advance(Delay + 0.1f);

        Assert.Equal("bought 100g", Assert.Single(listener.Calls).what);
        Assert.Equal(Environment.CurrentManagedThreadId, listener.Threads.Single());
    }

    [Fact]
    public void A_second_purchase_while_one_is_under_way_is_refused_and_the_first_goes_on()
    {
        var (engine, store, listener) = Started();
        store.InitiatePurchase("100g");
        store.InitiatePurchase("500g");
        engine.Advance(Delay + 0.1f);

        // The refusal comes first, although its purchase was asked for second, because the first
        // one still has its delay to wait out.
        Assert.Equal(["failed 500g ExistingPurchasePending", "bought 100g"], listener.Calls.Select(c => c.what));
    }

    [Fact]
    public void An_unknown_product_fails_as_unavailable()
    {
        var (engine, store, listener) = Started();
        store.InitiatePurchase("9999g");
        // One frame is enough: an unknown id is turned down without the delay, and the report
        // still carries the id asked for.
        engine.StepFrame();
        Assert.Equal("failed 9999g ProductUnavailable", Assert.Single(listener.Calls).what);
    }

    /// <summary>
    /// Prices are given as double because an attribute cannot hold a decimal; the cast brings 0.99
    /// back exactly. The culture sets the separators and the place of the currency sign.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.99, "USD", "$0.99")]
    [InlineData("en-US", 1234.5, "USD", "$1,234.50")]
    [InlineData("de-DE", 4.99, "EUR", "4,99 €")]
    [InlineData("en-GB", 19.99, "GBP", "£19.99")]
    public void Prices_are_shown_in_the_players_format(string culture, double price, string currency, string expected) =>
        Assert.Equal(expected, PriceFormat.Localized((decimal)price, currency, CultureInfo.GetCultureInfo(culture)));
}
