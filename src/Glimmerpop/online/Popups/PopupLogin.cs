/*
 * Builds the login popup's object tree in code and reacts to its three buttons. CreateTemplate
 * lays out the panel, texts, padlock and buttons, and stores the buttons in the component's public
 * fields. Awake reads those fields to attach the click handlers, so they must be filled before it
 * runs. A provider click passes the isClosing guard, closes the popup and hands over to
 * LoginHelper; nothing here waits for the login's outcome.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// The login popup: why signing in is worth it, and one button per provider. Each closes the
/// popup and starts that provider's login; the close button and the back key only close.
/// </summary>
public sealed class PopupLogin : Popup
{
    public static readonly Vector2 PanelSize = new(1100, 720);
    static readonly Vector2 ProviderButtonSize = new(440, 150);
    static readonly Color FacebookBlue = new(0.23f, 0.35f, 0.62f);
    static readonly Color GoogleInk = new(0.26f, 0.26f, 0.3f);

    /// <summary>
    /// Declared non-null but empty until CreateTemplate assigns them; a popup made without it would
    /// fail in Awake.
    /// </summary>
    public Button buttonFacebook = null!;
    public Button buttonGoogle = null!;
    public Button buttonClose = null!;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("PopupLogin");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        var popup = root.AddComponent<PopupLogin>();
        // The title is created with empty text because its wording comes from the localization
        // term attached to it; the body and the button labels work the same way.
        LocalizedText.On(PopupLook.Title(t, PanelSize, ""), "login");
        Padlock(PopupLook.Child("Padlock", t, new Vector2(0, 175)).transform);
        LocalizedText.On(PopupLook.Body(t, new Vector2(0, 20), PanelSize.X - 200, ""), "login_text");
        // The two buttons sit 245 either side of the centre; at 440 wide they span 25 to 465,
        // leaving a gap of 50 between them.
        popup.buttonFacebook = ProviderButton(t, "ButtonFacebook", new Vector2(-245, -215), FacebookBlue, Color.white, "f", "login_with_facebook");
        popup.buttonGoogle = ProviderButton(t, "ButtonGoogle", new Vector2(245, -215), Color.white, GoogleInk, "G", "login_with_google");
        // Placed relative to the top right corner, so it follows PanelSize: 550 - 34 = 516 across
        // and 360 - 34 = 326 up.
        popup.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34));
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonFacebook.onClick.Add(onClickFacebook);
        buttonGoogle.onClick.Add(onClickGoogle);
        buttonClose.onClick.Add(Close);
    }

    public void onClickFacebook()
    {
        // A click that arrives while the popup is already closing is dropped, so it cannot start
        // another login.
        if (isClosing) return;
        Close();
        LoginHelper.loginFacebook();
    }

    public void onClickGoogle()
    {
        if (isClosing) return;
        Close();
        LoginHelper.loginGoogle();
    }

    /// <summary>A rounded button in the provider's colours: its letter on a disc, then its name.</summary>
    static Button ProviderButton(Transform parent, string name, Vector2 position, Color face, Color ink, string letter, string term)
    {
        var go = PopupLook.Child(name, parent, position);
        PopupLook.Shape(PopupLook.Child("Shadow", go.transform, new Vector2(0, -9)), ShapeKind.RoundedRectangle, ProviderButtonSize, PopupLook.Shadow, 40);
        var body = PopupLook.Shape(PopupLook.Child("Face", go.transform), ShapeKind.RoundedRectangle, ProviderButtonSize, face, 40);
        body.outlineColor = PopupLook.Rim;
        body.outlineWidth = 6;
        PopupLook.Shape(PopupLook.Child("Shine", go.transform, new Vector2(0, 44)), ShapeKind.RoundedRectangle, new Vector2(ProviderButtonSize.X - 50, 28), Color.white.WithAlpha(0.18f), 14);
        // The disc's centre is 80 in from the left edge, at -220 + 80 = -140.
        var disc = PopupLook.Shape(PopupLook.Child("Disc", go.transform, new Vector2(-ProviderButtonSize.X / 2 + 80, 0)), ShapeKind.Circle, new Vector2(92), ink);
        disc.outlineColor = face;
        disc.outlineWidth = 4;
        PopupLook.Text(PopupLook.Child("Letter", disc.transform, new Vector2(0, 2)), letter, 64, face, bold: true);
        // The width limit is 440 - 170 = 270, so a long translation centred on 50 stays between
        // -85 and 185, clear of the disc, which ends at -94.
        var label = PopupLook.Text(PopupLook.Child("Label", go.transform, new Vector2(50, 2)), "", 50, ink, bold: true, maxWidth: ProviderButtonSize.X - 170);
        LocalizedText.On(label, term);
        go.AddComponent<BoxCollider>().size = ProviderButtonSize;
        return go.AddComponent<Button>();
    }

    /// <summary>A golden padlock: the player's progress kept safe.</summary>
    static void Padlock(Transform icon)
    {
        var shackle = PopupLook.Shape(PopupLook.Child("Shackle", icon, new Vector2(0, 28)), ShapeKind.Ring, new Vector2(78), HomeLook.Gold, 14);
        shackle.radius = 14;
        var body = PopupLook.Shape(PopupLook.Child("Body", icon, new Vector2(0, -14)), ShapeKind.RoundedRectangle, new Vector2(112, 86), HomeLook.Gold, 18);
        body.outlineColor = PopupLook.Rim;
        body.outlineWidth = 5;
        PopupLook.Shape(PopupLook.Child("Keyhole", icon, new Vector2(0, -8)), ShapeKind.Circle, new Vector2(24), PopupLook.Rim);
        // Spans -41 to -15 and so overlaps the round keyhole, which reaches down to -20, making
        // the two read as one shape.
        PopupLook.Shape(PopupLook.Child("Slot", icon, new Vector2(0, -28)), ShapeKind.RoundedRectangle, new Vector2(10, 26), PopupLook.Rim, 5);
    }
}
