/*
 * Builds the account corner of a screen and keeps it in step with the player's sign-in state.
 * Create lays out a login button and a name badge under one parent and hands them to the
 * component, whose Awake wires their presses. While enabled, the component listens on the event
 * bus for three account events. Their payloads are not used: each one leads to Refresh, which
 * reads the current user again and shows either the button or the badge.
 */
using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The home screen's account corner: a sign-in button while the player is anonymous, the
/// player's name once signed in (pressing it opens the nickname settings). It follows the
/// sign-in, the sign-out and a new nickname as they happen.
/// </summary>
public sealed class HomeAccount : Behaviour, EventListener<LoggedInEvent>, EventListener<LoggedOutEvent>, EventListener<DisplayNameChangedEvent>
{
    static readonly Vector2 LoginSize = new(380, 120);
    static readonly Vector2 BadgeSize = new(460, 110);

    public Button buttonLogin = null!;
    public Button badge = null!;
    public TextRenderer badgeName = null!;
    public MagicAlign badgeAlign = null!;

    public static HomeAccount Create(Transform parent)
    {
        var go = PopupLook.Child("Account", parent, new Vector2(270, 110));
        go.transform.anchor = new Vector2(0, 0);
        var account = go.AddComponent<HomeAccount>();

        var login = PopupLook.Child("ButtonLogin", go.transform);
        var face = login.AddComponent<SpriteRenderer>();
        face.sprite = "button_green";
        face.size = LoginSize;
        var label = PopupLook.Text(PopupLook.Child("Label", login.transform, new Vector2(0, 4)), "", 50, Color.white, bold: true, maxWidth: LoginSize.X - 50);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 5;
        LocalizedText.On(label, "login");
        login.AddComponent<BoxCollider>().size = LoginSize;
        account.buttonLogin = login.AddComponent<Button>();

        // The shift of 40 lines up the left edges of the two faces: the badge starts at 40 - 460 /
        // 2 = -190, the login button at -380 / 2 = -190.
        var badge = PopupLook.Child("Badge", go.transform, new Vector2(40, 0));
        var pill = PopupLook.Shape(PopupLook.Child("Pill", badge.transform), ShapeKind.RoundedRectangle, BadgeSize, new Color(0.16f, 0.07f, 0.26f, 0.78f), BadgeSize.Y / 2);
        pill.outlineColor = new Color(1, 1, 1, 0.45f);
        pill.outlineWidth = 4;
        Person(PopupLook.Child("Person", badge.transform, new Vector2(-BadgeSize.X / 2 + 58, 0)).transform);
        // The name box is 460 - 150 = 310 wide around x = 40, so it runs from -115 to 195. The
        // disc, 84 wide around -172, ends at -130, which leaves a gap of 15.
        account.badgeName = PopupLook.Text(PopupLook.Child("Name", badge.transform, new Vector2(40, 0)), "", 48, Color.white, bold: true, maxWidth: BadgeSize.X - 150);
        account.badgeName.outlineColor = PopupLook.LabelOutline;
        account.badgeName.outlineWidth = 4;
        // A name stays on one line: set smaller when it is long, gliding when even that is too wide.
        account.badgeAlign = account.badgeName.gameObject.AddComponent<MagicAlign>();
        account.badgeAlign.boxWidth = BadgeSize.X - 150;
        account.badgeAlign.boxHeight = BadgeSize.Y - 20;
        account.badgeAlign.minFontSize = 40;
        account.badgeAlign.speed = 40;
        badge.AddComponent<BoxCollider>().size = BadgeSize;
        account.badge = badge.AddComponent<Button>();
        return account;
    }

    /// <summary>A head and shoulders on a golden disc.</summary>
    static void Person(Transform icon)
    {
        PopupLook.Shape(PopupLook.Child("Disc", icon), ShapeKind.Circle, new Vector2(84), HomeLook.Gold);
        PopupLook.Shape(PopupLook.Child("Head", icon, new Vector2(0, 12)), ShapeKind.Circle, new Vector2(32), HomeLook.Plum);
        PopupLook.Shape(PopupLook.Child("Shoulders", icon, new Vector2(0, -20)), ShapeKind.RoundedRectangle, new Vector2(54, 26), HomeLook.Plum, 13);
    }

    /// <summary>
    /// Needs both buttons assigned, so it must not run before Create has filled the fields.
    /// </summary>
    protected override void Awake()
    {
        buttonLogin.onClick.Add(onClickLogin);
        badge.onClick.Add(PopupSettings.openOnNickname);
    }

    protected override void OnEnable()
    {
        // Events raised while the corner was hidden did not reach it, so it catches up here before
        // listening again.
        Refresh();
        EventManager.AddListener<LoggedInEvent>(this);
        EventManager.AddListener<LoggedOutEvent>(this);
        EventManager.AddListener<DisplayNameChangedEvent>(this);
    }

    /// <summary>
    /// Each subscription is kept per event type, so every AddListener in OnEnable needs its own
    /// removal here; one left out would keep this component on the bus while hidden.
    /// </summary>
    protected override void OnDisable()
    {
        EventManager.RemoveListener<LoggedInEvent>(this);
        EventManager.RemoveListener<LoggedOutEvent>(this);
        EventManager.RemoveListener<DisplayNameChangedEvent>(this);
    }

    public void OnEvent(LoggedInEvent e) => Refresh();
    public void OnEvent(LoggedOutEvent e) => Refresh();
    public void OnEvent(DisplayNameChangedEvent e) => Refresh();

    public void onClickLogin() => CanvasGlobal.instance?.openPopupLogin();

    void Refresh()
    {
        // Comes first because the lines below read the main user, and displayName is taken without
        // a null check.
        GlimmerpopUser.initMainUser();
        bool signedIn = GlimmerpopUser.isSignedIn();
        buttonLogin.gameObject.SetActive(!signedIn);
        badge.gameObject.SetActive(signedIn);
        badgeName.text = GlimmerpopUser.main!.displayName;
        // Runs after the text is set, so that the fit is worked out for the new name.
        badgeAlign.applyAlignment();
    }
}
