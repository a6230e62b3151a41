/*
 * Builds two popups as templates in code: a question whether the player likes the game, and the
 * rating request it leads to. CreateTemplate lays out the panel and stores its buttons in the
 * component's fields, which Awake then reads to attach the handlers. The stored number under
 * RateRequest serves both as a count of showings and, at DONE, as the final answer, and
 * canShowPopupRate reads it together with the level of the last showing.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The request to rate the game: rate (opens the store page, never asks again), later (asks again
/// some levels on) or no (never asks again). <see cref="canShowPopupRate"/> decides when the
/// question may come: at most twice, first at level 4, at least 4 levels apart.
/// </summary>
public sealed class PopupRate : Popup
{
    /// <summary>"rate_request" holds this once the player rated or declined.</summary>
    public const int DONE = 3;
    const int MIN_LEVELS_APART = 4;
    static readonly Vector2 PanelSize = new(1100, 660);

    public Button buttonRate = null!;
    public Button buttonLater = null!;
    public Button buttonNo = null!;

    /// <summary>
    /// A true result is itself recorded as a showing and saved, so call this once, and only when
    /// the question will really follow; a second call at the same level returns false.
    /// </summary>
    public static bool canShowPopupRate(int cloud)
    {
        var store = Settings.Store;
        int shown = store.GetInt(StoreKeys.RateRequest, 0);
        int last = store.GetInt(StoreKeys.LastConfirm, 0);
        // With an empty store, level 3 fails (3 - 0 < 4) and level 4 passes, storing count 1 and
        // level 4; level 8 passes next and makes the count 2, which blocks every later call, as
        // DONE does.
        if (shown > 1 || cloud - last < MIN_LEVELS_APART) return false;
        store.SetInt(StoreKeys.LastConfirm, cloud);
        store.SetInt(StoreKeys.RateRequest, shown + 1);
        store.Save();
        return true;
    }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupRate");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        PopupLook.Title(t, PanelSize).Localized("rate_title");
        Stars(t);
        PopupLook.Body(t, new Vector2(0, -15), PanelSize.X - 180).Localized("rate_text");
        var popup = root.AddComponent<PopupRate>();
        popup.buttonNo = PopupLook.PillButton(t, "ButtonNo", "button", new Vector2(-350, -200), term: "no").button;
        popup.buttonLater = PopupLook.PillButton(t, "ButtonLater", "button", new Vector2(0, -200), term: "later").button;
        popup.buttonRate = PopupLook.PillButton(t, "ButtonRate", "button_green", new Vector2(350, -200), term: "rate").button;
        return root;
    }

    static void Stars(Transform parent)
    {
        for (int i = 0; i < 5; i++)
        {
            // Spaces the stars 120 apart around the centre, x from -240 to 240, in a shallow arch:
            // y is 136 at the ends, 150 beside the middle and 160 in the middle.
            var star = PopupLook.Child($"Star {i}", parent, new Vector2((i - 2) * 120, 150 + (i is 0 or 4 ? -14 : i == 2 ? 10 : 0)));
            var sprite = star.AddComponent<SpriteRenderer>();
            sprite.sprite = "star";
            sprite.size = new Vector2(i == 2 ? 124 : 104);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        buttonRate.onClick.Add(onRate);
        // Later only closes: the showing is already counted, so the question can return four
        // levels on only if this was the first.
        buttonLater.onClick.Add(Close);
        buttonNo.onClick.Add(onNo);
    }

    public void onRate()
    {
        Close();
        NeverAskAgain();
        PopupSettings.openStoreUrl();
    }

    public void onNo()
    {
        NeverAskAgain();
        Close();
    }

    static void NeverAskAgain()
    {
        // Overwrites the count of showings; any value above 1 makes canShowPopupRate refuse.
        Settings.Store.SetInt(StoreKeys.RateRequest, DONE);
        Settings.Store.Save();
    }
}

/// <summary>The question before the rating request: does the player like the game? Yes leads on to <see cref="PopupRate"/>.</summary>
public sealed class DialogConfirmRate : Popup
{
    static readonly Vector2 PanelSize = new(1000, 600);

    public Button buttonYes = null!;
    public Button buttonClose = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("DialogConfirmRate");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        PopupLook.Title(t, PanelSize).Localized("rate_question_title");
        var heart = PopupLook.Child("Heart", t, new Vector2(0, 110)).AddComponent<SpriteRenderer>();
        heart.sprite = "icon_heart";
        heart.size = new Vector2(140);
        PopupLook.Body(t, new Vector2(0, -40), PanelSize.X - 170).Localized("rate_question");
        var popup = root.AddComponent<DialogConfirmRate>();
        popup.buttonYes = PopupLook.PillButton(t, "ButtonYes", "button_green", new Vector2(0, -190), term: "yes").button;
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonYes.onClick.Add(onYes);
        buttonClose.onClick.Add(Close);
    }

    public void onYes()
    {
        // Without a CanvasGlobal instance no rating request opens, and the dialog just closes.
        CanvasGlobal.instance?.showPopupRate();
        Close();
    }
}
