using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The lives popup: how many lives the player has, the time to the next one, and the offers that
/// sell lives for gems. Each offer button passes its offer as lives × 1000 + price; buying asks
/// first, and lives beyond the cap of five are lost while the price is still taken (the dialog
/// says how many the player will end with).
/// </summary>
public sealed class PopupMoreLives : Popup, EventListener<GameEvent>
{
    public static readonly Vector2 PanelSize = new(1200, 900);
    const float OfferSpacing = 340;

    public TextRenderer textTitle = null!;
    public TextRenderer textNextLife = null!;
    public TextRenderer textHeartCount = null!;
    public Button buttonClose = null!;
    /// <summary>The encoded offers of the buttons, in order.</summary>
    public int[] offers = [];

    /// <summary>Builds the popup with one card per offer (lives × 1000 + price); bad offers are left out with a log line.</summary>
    public static GameObject CreateTemplate(IReadOnlyList<LifeOffer> configured)
    {
        var root = GameObject.CreateTemplate("PopupMoreLives");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        PopupLook.Title(t, PanelSize).Localized("more_lives");
        var popup = root.AddComponent<PopupMoreLives>();

        var heart = PopupParts.Picture(t, "Heart", "icon_heart", new Vector2(-300, 250), 190);
        popup.textHeartCount = PopupParts.Label(heart.transform, "Count", new Vector2(0, 4), 84);
        popup.textTitle = PopupParts.Line(t, "TextTitle", new Vector2(110, 285), 54, bold: true, maxWidth: 560);
        popup.textNextLife = PopupParts.Line(t, "TextNextLife", new Vector2(110, 205), 44, maxWidth: 560);

        var offers = configured.Where(o => LifeOffer.tryDecode(o.productData, out _, out _)).Take(3).ToList();
        popup.offers = offers.Select(o => o.productData).ToArray();
        for (int i = 0; i < offers.Count; i++)
            OfferCard(t, i, new Vector2((i - (offers.Count - 1) / 2f) * OfferSpacing, -130), offers[i]);
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    static void OfferCard(Transform parent, int index, Vector2 position, LifeOffer offer)
    {
        var card = PopupParts.Well(parent, $"Offer {index}", position, new Vector2(300, 420)).transform;
        for (int h = 0; h < Math.Min(offer.lives, 5); h++)
        {
            // The hearts of an offer stand in a small heap.
            float x = (h - (Math.Min(offer.lives, 5) - 1) / 2f) * 44;
            PopupParts.Picture(card, $"Heart {h}", "icon_heart", new Vector2(x, 110 + (h % 2) * 16), 100);
        }
        PopupParts.Line(card, "Lives", new Vector2(0, 0), 48, bold: true).Localized("lives_amount", ("NUM_HEART", offer.lives));
        PopupParts.GemButton(card, "ButtonBuy", new Vector2(0, -130), offer.price);
    }

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
        for (int i = 0; i < offers.Length; i++)
        {
            int productData = offers[i];
            transform.Find($"Offer {i}/ButtonBuy")!.gameObject.GetComponent<Button>()!.onClick.Add(() => onClickButtonBuy(productData));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.AddListener<GameEvent>(this);
        RefreshTitle();
        StartCoroutine(RefreshCountdown());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.RemoveListener<GameEvent>(this);
    }

    public void OnEvent(GameEvent e)
    {
        if (e.eventType != GameEventType.Lives) return;
        RefreshTitle();
        RefreshNextLife();
    }

    void RefreshTitle()
    {
        int lives = LifeHelper.getCurrentWholeLives();
        textHeartCount.text = lives.ToString();
        textTitle.Localized("you_have_lives", ("NUM_HEART", lives));
    }

    IEnumerator RefreshCountdown()
    {
        while (true)
        {
            RefreshNextLife();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The time to the next life; with full lives the full-lives sentence takes the whole line.</summary>
    void RefreshNextLife()
    {
        if (LifeHelper.getCurrentWholeLives() >= LifeHelper.CAP_OF_LIFE)
        {
            textNextLife.Localized("lives_full");
            return;
        }
        float seconds = LifeCounter.instance?.countdownSeconds ?? 0;
        textNextLife.Localized("next_life_in", ("TIME", LifeClock.formatCountdown((int)MathF.Truncate(seconds))));
    }

    /// <summary>An offer button: too few gems opens the gem shop; otherwise the player confirms first.</summary>
    public void onClickButtonBuy(int productData)
    {
        if (isClosing) return;
        var check = EconomyPurchases.checkLivesOffer(productData, out var offer);
        if (check == GemPurchaseResult.NoSuchOffer)
        {
            Log.Error($"lives popup: offer {productData} cannot be sold");
            return;
        }
        if (check == GemPurchaseResult.NotEnoughGems)
        {
            CanvasGlobal.instance?.openPopupGems();
            return;
        }
        int after = Math.Min(LifeHelper.CAP_OF_LIFE, LifeHelper.getCurrentWholeLives() + offer.lives);
        string text = Localization.Get("confirm_buy_heart", ("NUM_HEART", offer.lives), ("NUM_GEM", offer.price));
        // The cap is not a surprise: the player is told how many lives they will have.
        text += "\n" + Localization.Get("lives_after_purchase", ("NUM_HEART", after));
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("confirm"), text, Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(() =>
            {
                if (EconomyPurchases.buyLives(productData) == GemPurchaseResult.NotEnoughGems) CanvasGlobal.instance?.openPopupGems();
            });
    }
}
