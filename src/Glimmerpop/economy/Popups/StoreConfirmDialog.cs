using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The store's own question before a purchase, as a two-button dialog with the product and its
/// localized price. The answer comes exactly once: yes from "buy"; no from "cancel", the close
/// button, or the dialog going any other way (the back key).
/// </summary>
public sealed class StoreConfirmDialog : IPurchaseConfirmer
{
    public void Confirm(StoreProduct product, Action<bool> answer)
    {
        bool answered = false;
        void Answer(bool yes)
        {
            if (answered) return;
            answered = true;
            answer(yes);
        }
        if (CanvasGlobal.instance is not { } overlay)
        {
            Log.Warning($"store: no screen to ask on; the purchase of '{product.id}' is cancelled");
            Answer(false);
            return;
        }
        string name = GemPack.findByProductId(product.id)?.name ?? product.id;
        overlay.showDialogTwoButtons(Localization.Get("store_confirm_title"),
                Localization.Get("store_confirm_text", ("PRODUCT", name), ("PRICE", product.localizedPriceString)),
                Localization.Get("cancel"), Localization.Get("buy"))
            .setOnButton1Click(() => Answer(false))
            .setOnButton2Click(() => Answer(true))
            .setOnDismissed(() => Answer(false));
    }
}
