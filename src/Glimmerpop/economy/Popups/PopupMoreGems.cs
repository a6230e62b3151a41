/*
 * Builds the gem shop from code and runs it. The popup's CreateTemplate lays out one card per
 * catalogue pack plus the free-gems row, and stores the references that the Awake methods later
 * wire to clicks. Start claims the shared instance and only then fills the cards, so a card has no
 * pack before that. Buying is split in two: a card only asks the store for its product, and the
 * popup grants the gems when PurchaseSuccessEvent arrives. The free row follows its own path, from
 * ad readiness through the video's callback to the gems.
 */
using System.Numerics;
using Glimmerpop.Ads;
using Glimmerpop.Analytics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The gem shop: the four gem packs sold through the store, and the free gems for a rewarded ad.
/// Only one is open at a time. A completed purchase is granted here, while the shop is open: the
/// gems are added, the purchase sound plays and gems fly to the counter, which counts up.
/// </summary>
public sealed class PopupMoreGems : Popup, EventListener<PurchaseSuccessEvent>
{
    public static readonly Vector2 PanelSize = new(1240, 1080);

    /// <summary>
    /// Kept in GameContext.Current rather than in a static field, so it belongs to the current game
    /// context; the same goes for isLocalized.
    /// </summary>
    public static PopupMoreGems? instance { get => GameContext.Current.GemShop; set => GameContext.Current.GemShop = value; }
    /// <summary>Whether the store's local prices have replaced the default ones in this process.</summary>
    public static bool isLocalized { get => GameContext.Current.GemPricesLocalized; set => GameContext.Current.GemPricesLocalized = value; }

    public AudioClip purchaseAudio = new(SoundNames.ClaimReward);
    public ILvPopupGems[] items = [];
    public ILvPopupGemsFree itemFree = null!;
    public Button buttonClose = null!;

    /// <summary>
    /// True only if this shop itself asked the overlay for the gem counter, so that OnDestroy
    /// doesn't hide a counter that was already showing for another reason.
    /// </summary>
    bool _showedTopGems;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupMoreGems");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        PopupLook.Title(t, PanelSize, maxWidth: PopupParts.RibbonBesideGems).Localized("gem_shop");
        var shop = root.AddComponent<PopupMoreGems>();
        shop.itemFree = ILvPopupGemsFree.Create(t, new Vector2(0, 250));
        shop.items = new ILvPopupGems[GemPack.catalogue.Count];
        // Two columns, two rows: packs 0 and 1 stand at x -295 and 295 on y -30, packs 2 and 3 at
        // the same x on y -340. A fifth pack would land on top of pack 2, so a longer catalogue
        // needs a new layout here.
        for (int i = 0; i < shop.items.Length; i++)
            shop.items[i] = ILvPopupGems.Create(t, i, new Vector2(i % 2 == 0 ? -295 : 295, i < 2 ? -30 : -340));
        shop.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        // The gem counter's place: the card's top left corner, beside the ribbon and above the free gems.
        shop.gemSlot = PopupParts.GemSlot(t, PanelSize);
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
    }

    protected override void Start()
    {
        // One gem shop at a time: a second one goes again at once.
        if (instance is { gameObject.IsAlive: true, isClosing: false } other && other != this)
        {
            // Leaves before instance is set and before the cards get their packs, so the first
            // shop stays registered and the buy buttons of this one do nothing while it closes.
            Close();
            return;
        }
        // Also reached when the previous shop is still closing; its later OnDestroy then finds
        // another instance here and leaves it alone.
        instance = this;
        // Must run before setPack, which copies each price into its label once. On failure the
        // flag stays false, so the next shop to open tries again.
        if (!isLocalized && InAppsIntegration.localizeGemPackPrices()) isLocalized = true;
        for (int i = 0; i < items.Length && i < GemPack.catalogue.Count; i++) items[i].setPack(GemPack.catalogue[i]);
        if (!DisplayGemUI.isOnScreen() && CanvasGlobal.instance is { } overlay)
        {
            overlay.showTopGems();
            _showedTopGems = true;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The grant in OnEvent depends on this subscription, which lasts only while the popup is
        // enabled.
        EventManager.AddListener<PurchaseSuccessEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.RemoveListener<PurchaseSuccessEvent>(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A duplicate that closed itself in Start was never the instance, and must not clear the
        // entry of the shop that stayed open.
        if (instance == this) instance = null;
        if (_showedTopGems) CanvasGlobal.instance?.hideTopGems();
    }

    public void OnEvent(PurchaseSuccessEvent e)
    {
        // Product ids outside the gem catalogue are ignored before any sound, grant or effect.
        if (GemPack.findByProductId(e.productId) is null) return;
        SoundBase.Instance.PlayOneShot(purchaseAudio);
        EconomyPurchases.grantGemPack(e.productId);
        CanvasGlobal.instance?.showGemRewardEffect();
    }

    /// <summary>Forgets the game's shop state (tests).</summary>
    internal static void reset()
    {
        instance = null;
        isLocalized = false;
    }
}

/// <summary>One gem pack of the shop: its name, amount, bonus, price and buy button.</summary>
public sealed class ILvPopupGems : Behaviour
{
    public static readonly Vector2 Size = new(570, 290);

    public TextRenderer textPackName = null!;
    public TextRenderer textGem = null!;
    public TextRenderer textBonus = null!;
    public TextRenderer textPrice = null!;
    public Button buttonBuy = null!;
    /// <summary>
    /// Null until setPack runs; buy returns at once in that state.
    /// </summary>
    public GemPack? gemPack;

    public static ILvPopupGems Create(Transform parent, int index, Vector2 position)
    {
        var well = PopupParts.Well(parent, $"Pack {index}", position, Size);
        var t = well.transform;
        var item = well.gameObject.AddComponent<ILvPopupGems>();
        // Bigger packs show a bigger heap of gems.
        int heap = Math.Min(index + 1, 4);
        // Two gems to a row, the second row lower and further left, each gem 8 smaller than the
        // last. For g = 3: x = -195 + 50 - 25 = -170, y = 30 - 45 + 10 = -5, size 96.
        for (int g = 0; g < heap; g++)
            PopupParts.Picture(t, $"Gem {g}", "icon_gem", new Vector2(-195 + (g % 2) * 50 - (g / 2) * 25, 30 - (g / 2) * 45 + (g % 2) * 10), 120 - g * 8);
        item.textPackName = PopupParts.Line(t, "TextPackName", new Vector2(70, 100), 40, bold: true);
        item.textGem = PopupParts.Line(t, "TextGem", new Vector2(70, 30), 70, bold: true);
        item.textGem.color = new Color(0.18f, 0.45f, 0.85f);
        item.textBonus = PopupParts.Line(t, "TextBonus", new Vector2(70, -30), 36, bold: true);
        item.textBonus.color = PopupParts.GoodInk;
        (item.buttonBuy, item.textPrice) = PopupLook.PillButton(t, "ButtonBuy", "button_green", new Vector2(70, -100), "");
        return item;
    }

    /// <summary>
    /// Needs buttonBuy, so Create must have assigned it before Awake runs.
    /// </summary>
    protected override void Awake() => buttonBuy.onClick.Add(buy);

    public void setPack(GemPack pack)
    {
        gemPack = pack;
        textPackName.Localized(pack.nameTerm);
        textGem.Localized(() => "+" + Localization.FormatNumber(pack.gemAmount));
        textBonus.Localized(() => Localization.Get("gem_bonus", ("NUM_BONUS", "+" + Localization.FormatNumber(pack.gemBonus))));
        textPrice.text = pack.priceString;
    }

    public void buy()
    {
        if (gemPack is null) return;
        // Only starts the purchase; no gems are added here. Without a store integration the player
        // gets a one-button message instead.
        if (InAppsIntegration.instance is { } glue) glue.BuyProductID(gemPack.productId);
        else CanvasGlobal.instance?.showDialogOneButton(InAppsIntegration.UNAVAILABLE_HEADLINE, InAppsIntegration.UNAVAILABLE_TEXT, InAppsIntegration.UNAVAILABLE_BUTTON);
    }
}

/// <summary>
/// The free-gems offer: five gems for watching a rewarded video, available only while an ad is
/// ready (state 1); otherwise greyed and not pressable (state 2).
/// </summary>
public sealed class ILvPopupGemsFree : Behaviour, EventListener<RewardAdReadyEvent>
{
    /// <summary>
    /// Used for the offer text, the grant and the reward popup, so the three amounts can't drift
    /// apart.
    /// </summary>
    public const int FREE_GEMS = 5;

    public TwoStateObject introGroup = null!;
    public TwoStateObject buttonBuyLook = null!;
    public Button buttonBuy = null!;

    public static ILvPopupGemsFree Create(Transform parent, Vector2 position)
    {
        var well = PopupParts.Well(parent, "FreeGems", position, new Vector2(1160, 180));
        var t = well.transform;
        var item = well.gameObject.AddComponent<ILvPopupGemsFree>();

        var intro = PopupLook.Child("Intro", t, new Vector2(-150, 0));
        var on = PopupLook.Child("Available", intro.transform);
        PopupParts.Picture(on.transform, "Gem", "icon_gem", new Vector2(-330, 0), 120);
        PopupParts.Line(on.transform, "Text", new Vector2(40, 0), 46, bold: true, maxWidth: 600).Localized("free_gems_offer", ("NUM_GEM", FREE_GEMS));
        var off = PopupLook.Child("Unavailable", intro.transform);
        PopupParts.Picture(off.transform, "Gem", "icon_gem", new Vector2(-330, 0), 120).color = new Color(1, 1, 1, 0.4f);
        PopupParts.Line(off.transform, "Text", new Vector2(40, 0), 42, maxWidth: 600).Localized("free_gems_unavailable").color = PopupParts.MutedInk;
        item.introGroup = intro.AddComponent<TwoStateObject>();
        item.introGroup.obj1 = on;
        item.introGroup.obj2 = off;

        (item.buttonBuy, _) = PopupLook.PillButton(t, "ButtonBuy", "button_green", new Vector2(385, 0), term: "watch");
        var grey = PopupLook.Child("Grey", item.buttonBuy.transform);
        PopupLook.Shape(grey, ShapeKind.RoundedRectangle, new Vector2(PopupLook.ButtonWidth, PopupLook.ButtonHeight), new Color(0.55f, 0.5f, 0.6f, 0.75f), 55);
        // Left empty on purpose of the two looks: when available, the green button shows with
        // nothing over it, while the other state lays the translucent grey shape on top.
        var lit = PopupLook.Child("Lit", item.buttonBuy.transform);
        item.buttonBuyLook = item.buttonBuy.gameObject.AddComponent<TwoStateObject>();
        item.buttonBuyLook.obj1 = lit;
        item.buttonBuyLook.obj2 = grey;
        return item;
    }

    public bool isAvailable => buttonBuy.interactable;

    protected override void Awake() => buttonBuy.onClick.Add(onClickWatch);

    protected override void OnEnable()
    {
        // Subscribes before asking for an ad, so a ready event raised during loading still reaches
        // evaluate.
        EventManager.AddListener<RewardAdReadyEvent>(this);
        evaluate();
        if (!AdManager.isRewardedAdReady()) AdManager.loadRewardedAd();
    }

    protected override void OnDisable() => EventManager.RemoveListener<RewardAdReadyEvent>(this);

    public void OnEvent(RewardAdReadyEvent e) => evaluate();

    /// <summary>Available exactly when a rewarded ad is ready (and the day's limit is not reached).</summary>
    public void evaluate() => setAvailable(AdManager.isRewardedAdReady() && !AdLimiter.isLimited(AdLimiter.GEMS));

    void setAvailable(bool available)
    {
        buttonBuy.interactable = available;
        if (available)
        {
            introGroup.setState1();
            buttonBuyLook.setState1();
        }
        else
        {
            introGroup.setState2();
            buttonBuyLook.setState2();
        }
    }

    public void onClickWatch()
    {
        // Switched off before the video starts, so a second press can't request another one.
        setAvailable(false);
        AdManager.showRewardedVideo(onRewarded);
        AnalyticHelper.logEventWatchRewardAd("gem_free");
    }

    void onRewarded(bool rewarded)
    {
        if (rewarded)
        {
            // Only a rewarded video counts towards the limit, and it is counted before the
            // evaluate below reads that limit.
            AdLimiter.countAd(AdLimiter.GEMS);
            GemHelper.updateWithoutTriggerEvent(FREE_GEMS);
            CanvasGlobal.instance?.showPopupAdReward(AdRewardType.Gems, FREE_GEMS);
        }
        // Runs after a refused or failed video too, otherwise the button would stay grey after
        // onClickWatch. When the row is inactive it is skipped, since OnEnable evaluates again
        // anyway.
        if (isActiveAndEnabled) Invoke(evaluate, 1f);
    }
}
