using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// A plain popup with a title and a "coming soon" note, opened where the real popup (shops,
/// lives, settings...) is still to be built, so every button of the game leads somewhere honest.
/// </summary>
public sealed class PlaceholderPopup : Popup
{
    static readonly Vector2 PanelSize = new(900, 560);

    public TextRenderer textTitle = null!;
    public Button buttonOk = null!;
    public Button buttonClose = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PlaceholderPopup");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        var popup = root.AddComponent<PlaceholderPopup>();
        popup.textTitle = PopupLook.Title(t, PanelSize, "");
        PopupLook.Body(t, new Vector2(0, 40), PanelSize.X - 170).Localized("coming_soon");
        popup.buttonOk = PopupLook.PillButton(t, "ButtonOk", "button_green", new Vector2(0, -160), term: "ok").button;
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonOk.onClick.Add(Close);
        buttonClose.onClick.Add(Close);
    }
}
