using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The booster shop for one booster kind: its picture, what it does, and three offers of a number
/// of boosters for gems. An offer the balance does not cover opens the gem shop and keeps this
/// one open; a bought offer adds the boosters and closes the shop.
/// </summary>
public sealed class PopupBoosterShop : Popup, EventListener<PurchaseBoosterEvent>
{
    public static readonly Vector2 PanelSize = new(1200, 900);

    public Transform itemGroup = null!;
    public TextRenderer textHeadline = null!;
    public TextRenderer textDescription = null!;
    public TextRenderer textOwned = null!;
    public ItemBoosterShop[] items = [];
    public BoostProduct? boostProduct;
    public Button buttonClose = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupBoosterShop");
        var t = root.transform;
        PopupParts.PlainPanel(t, PanelSize);
        var shop = root.AddComponent<PopupBoosterShop>();
        shop.textHeadline = PopupLook.Title(t, PanelSize, "");
        var glow = PopupParts.Picture(t, "Glow", "glow", new Vector2(-400, 250), 260);
        glow.color = new Color(1f, 0.85f, 0.5f, 0.8f);
        shop.itemGroup = PopupLook.Child("ItemGroup", t, new Vector2(-400, 250)).transform;
        shop.textDescription = PopupParts.Line(t, "TextDescription", new Vector2(110, 280), 44, maxWidth: 720);
        shop.textOwned = PopupParts.Line(t, "TextOwned", new Vector2(110, 170), 38, bold: true);
        shop.textOwned.color = PopupLook.Rim;
        shop.items = new ItemBoosterShop[BoostProduct.OFFER_COUNT];
        for (int i = 0; i < shop.items.Length; i++)
            shop.items[i] = ItemBoosterShop.Create(t, i, new Vector2((i - 1) * 350, -170));
        shop.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    Action? _onDestroy;

    protected override void Awake()
    {
        base.Awake();
        buttonClose.onClick.Add(Close);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventManager.AddListener<PurchaseBoosterEvent>(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventManager.RemoveListener<PurchaseBoosterEvent>(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        try
        {
            _onDestroy?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"after the booster shop closed: {e}");
        }
    }

    /// <summary>The action run when the shop has gone (the level screen unlocks its boosters).</summary>
    public void setOnDestroy(Action action) => _onDestroy = action;

    /// <summary>Fills the shop with the catalogue entry of <paramref name="kind"/>; a kind without an entry sells the default offers.</summary>
    public void setBoostType(BoostType kind)
    {
        boostProduct = BoosterCatalogue.find(kind);
        if (boostProduct is null)
        {
            Log.Warning($"booster shop: no catalogue entry for {kind}; the default offers are shown");
            boostProduct = new BoostProduct { boostType = kind, name = kind.ToString(), icon = BoosterCatalogue.fallbackPicture(kind) };
        }
        foreach (var child in itemGroup.children.ToArray()) GameObject.Destroy(child.gameObject);
        BoosterCatalogue.itemVisual(itemGroup, boostProduct, 220);
        textHeadline.Localized(boostProduct.name);
        ShowTerm(textDescription, boostProduct.description);
        textOwned.Localized("booster_owned", ("NUM", BoosterHelper.getBoosterCount(kind)));
        for (int i = 0; i < items.Length; i++) items[i].setData(i, boostProduct);
    }

    /// <summary>Shows the text of <paramref name="term"/>, or nothing where the catalogue gives none.</summary>
    internal static void ShowTerm(TextRenderer text, string term)
    {
        if (term.Length > 0) text.Localized(term);
        else text.Localized(() => "");
    }

    public void OnEvent(PurchaseBoosterEvent e)
    {
        if (boostProduct is null || isClosing) return;
        switch (EconomyPurchases.buyBoosters(boostProduct, e.productIndex))
        {
            case GemPurchaseResult.NotEnoughGems:
                CanvasGlobal.instance?.openPopupGems();
                break;
            case GemPurchaseResult.Bought:
                SoundBase.Instance.PlayOneShot(SoundBase.Instance.claimReward);
                Close();
                break;
            default:
                Log.Error($"booster shop: no offer {e.productIndex} for {boostProduct.boostType}");
                break;
        }
    }
}

/// <summary>One offer of the booster shop: the booster's icon, "x" + the amount, the price in gems.</summary>
public sealed class ItemBoosterShop : Behaviour
{
    public SpriteRenderer icon = null!;
    public TextRenderer textAmount = null!;
    public TextRenderer textPrice = null!;
    public Button buttonBuy = null!;
    public int productIndex;

    public static ItemBoosterShop Create(Transform parent, int index, Vector2 position)
    {
        var well = PopupParts.Well(parent, $"Offer {index}", position, new Vector2(310, 400));
        var item = well.gameObject.AddComponent<ItemBoosterShop>();
        item.icon = PopupParts.Picture(well.transform, "Icon", "", new Vector2(0, 90), 150);
        item.textAmount = PopupParts.Label(well.transform, "TextAmount", new Vector2(70, 30), 62);
        (item.buttonBuy, item.textPrice) = PopupParts.GemButton(well.transform, "ButtonBuy", new Vector2(0, -120), 0);
        return item;
    }

    protected override void Awake() => buttonBuy.onClick.Add(buy);

    public void setData(int index, BoostProduct product)
    {
        productIndex = index;
        icon.sprite = product.icon.Length > 0 ? product.icon : BoosterCatalogue.fallbackPicture(product.boostType);
        textAmount.text = "x" + product.amounts[index];
        textPrice.text = product.prices[index].ToString();
    }

    public void buy() => EventManager.TriggerEvent(new PurchaseBoosterEvent(productIndex));
}

/// <summary>What a booster is and where it is used, with its picture.</summary>
public sealed class PopupBoosterDetails : Popup
{
    public static readonly Vector2 PanelSize = new(960, 760);

    public Transform itemGroup = null!;
    public TextRenderer textHeadline = null!;
    public TextRenderer textPlacing = null!;
    public TextRenderer textDescription = null!;
    public Button buttonOk = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupBoosterDetails");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        var popup = root.AddComponent<PopupBoosterDetails>();
        popup.textHeadline = PopupLook.Title(t, PanelSize, "");
        PopupParts.Picture(t, "Glow", "glow", new Vector2(0, 170), 260).color = new Color(1f, 0.85f, 0.5f, 0.8f);
        popup.itemGroup = PopupLook.Child("ItemGroup", t, new Vector2(0, 170)).transform;
        popup.textDescription = PopupParts.Line(t, "TextDescription", new Vector2(0, -20), 44, maxWidth: 800);
        popup.textPlacing = PopupParts.Line(t, "TextPlacing", new Vector2(0, -120), 40, bold: true, maxWidth: 800);
        popup.textPlacing.color = PopupLook.Rim;
        (popup.buttonOk, _) = PopupLook.PillButton(t, "ButtonOk", "button_green", new Vector2(0, -260), term: "ok");
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonOk.onClick.Add(Close);
    }

    public void setType(BoostType kind)
    {
        var product = BoosterCatalogue.find(kind) ?? new BoostProduct { boostType = kind, name = kind.ToString() };
        textHeadline.Localized(product.name);
        PopupBoosterShop.ShowTerm(textPlacing, product.placing);
        PopupBoosterShop.ShowTerm(textDescription, product.description);
        foreach (var child in itemGroup.children.ToArray()) GameObject.Destroy(child.gameObject);
        BoosterCatalogue.itemVisual(itemGroup, product, 220);
    }
}

/// <summary>
/// The booster catalogue as the shops and the buttons read it: loaded from the configuration at
/// start-up (<see cref="load"/>), and on first use by anything that runs before it.
/// </summary>
public static class BoosterCatalogue
{
    /// <summary>Reads the catalogue from the configuration, replacing what was there.</summary>
    public static void load()
    {
        BoostProductCatalogue.use(InAppsIntegration.configuration.boostProducts);
        if (BoostProductCatalogue.entries.Count == 0) Log.Warning("booster catalogue: the configuration lists no boosters; the shops show stand-in pictures");
        else Log.Info($"booster catalogue: {BoostProductCatalogue.entries.Count} boosters");
    }

    public static BoostProduct? find(BoostType kind)
    {
        if (BoostProductCatalogue.entries.Count == 0) load();
        return BoostProductCatalogue.find(kind);
    }

    /// <summary>A picture for a kind whose entry names none.</summary>
    public static string fallbackPicture(BoostType kind) => kind switch
    {
        BoostType.ExtraMoves => "icon_moves",
        BoostType.ExtraTime => "icon_clock",
        BoostType.Swap => "hand",
        BoostType.Stripes => "piece_0_striped_h",
        BoostType.Packages => "piece_0_package",
        BoostType.Bomb => "booster_bomb",
        BoostType.RandomColor => "booster_color",
        _ => "colorbomb",
    };

    /// <summary>The booster's item visual: its picture, large, in the holder.</summary>
    public static SpriteRenderer itemVisual(Transform holder, BoostProduct product, float size)
    {
        string picture = product.itemVisual.Length > 0 ? product.itemVisual : product.icon.Length > 0 ? product.icon : fallbackPicture(product.boostType);
        return PopupParts.Picture(holder, "ItemVisual", picture, Vector2.Zero, size);
    }
}
