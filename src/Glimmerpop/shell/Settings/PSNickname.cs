/*
 * Edits the player's display name for gems and offers the sign-out. Fill loads the current name,
 * and every change of the text runs refreshSaveButton, which decides whether saving is possible.
 * The button and the field's submit both lead to onClickSave, which checks the name and the gems
 * and asks; only a yes reaches saveNickname, which pays, stores and announces the name. Names are
 * normalized before they are measured, compared or saved, so all steps judge the same text.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The account group of the settings, for a signed-in player: the nickname editor (a new name
/// costs <see cref="NicknameRules.PRICE"/> gems, asked first) and the sign-out, asked first too.
/// The save button can be pressed only while the text is a new, long enough name; what is wrong
/// with a name is said under the field.
/// </summary>
public sealed class PSNickname : Behaviour
{
    static readonly Vector2 FieldSize = new(760, 120);
    static readonly Color ProblemRed = new(0.78f, 0.12f, 0.25f);

    public TextInput inputField = null!;
    /// <summary>
    /// Create assigns the same renderer here as to the input field's label.
    /// </summary>
    public TextRenderer placeholder = null!;
    /// <summary>
    /// Only the look of the button. Whether it can be pressed is set separately on buttonSaveClick,
    /// and refreshSaveButton keeps the two together.
    /// </summary>
    public TwoStateObject buttonSave = null!;
    public Button buttonSaveClick = null!;
    public TextRenderer textProblem = null!;
    public LocalizedText textSignedInAs = null!;
    public Button buttonSignOut = null!;

    protected override void Awake()
    {
        inputField.onValueChanged.Add(_ => refreshSaveButton());
        // Submitting does not pass through the button, so onClickSave checks everything itself and
        // cannot rely on the button being disabled.
        inputField.onSubmit.Add(_ => onClickSave());
        buttonSaveClick.onClick.Add(onClickSave);
        buttonSignOut.onClick.Add(onClickSignOut);
    }

    /// <summary>
    /// Keeps an OnEnable that comes before Start from filling the field too early; later ones do
    /// fill it.
    /// </summary>
    bool _started;

    // The field is filled once every part of the group is awake, and again each time the group
    // is shown.
    protected override void Start()
    {
        _started = true;
        Fill();
    }

    protected override void OnEnable()
    {
        if (_started) Fill();
    }

    /// <summary>
    /// Replaces whatever was typed but not saved with the current name. initMainUser goes first
    /// because main is used right after it.
    /// </summary>
    void Fill()
    {
        GlimmerpopUser.initMainUser();
        var user = GlimmerpopUser.main!;
        // Set without notifying, so the change listener does not run. The button is therefore
        // refreshed explicitly at the end, and comes out disabled because the name is unchanged.
        inputField.SetTextWithoutNotify(user.displayName);
        textSignedInAs.Set("signed_in_as", ("NAME", user.displayName));
        textProblem.text = "";
        refreshSaveButton();
    }

    /// <summary>
    /// Empty when there is no main user, so any name that is long enough then counts as new.
    /// </summary>
    string currentName => GlimmerpopUser.main?.displayName ?? "";

    /// <summary>Pressable (state 1) only for a new name of at least two characters.</summary>
    public void refreshSaveButton()
    {
        string name = NicknameRules.normalize(inputField.text);
        // Only length and novelty count here. A name with a bad character leaves the button
        // pressable, and the press then explains the problem.
        bool savable = NicknameRules.length(name) >= NicknameRules.MIN_LENGTH && name != currentName;
        if (savable) buttonSave.setState1();
        else buttonSave.setState2();
        buttonSaveClick.interactable = savable;
        // Typing only takes a message away, once the name passes the check; putting one up is left
        // to onClickSave.
        if (textProblem.text.Length > 0 && NicknameRules.check(name) == NicknameRules.Verdict.Fine) textProblem.text = "";
    }

    public void onClickSave()
    {
        string name = NicknameRules.normalize(inputField.text);
        switch (NicknameRules.check(name))
        {
            case NicknameRules.Verdict.TooShort:
                textProblem.text = Localization.Get("msg_min_2chars");
                return;
            // Both problems share one message. A verdict not listed here falls through to the
            // steps below.
            case NicknameRules.Verdict.BadCharacter or NicknameRules.Verdict.TooLong:
                textProblem.text = Localization.Get("msg_nickname_characters");
                return;
        }
        // An unchanged name can still arrive by submit; it ends here, before any gems are asked
        // for.
        if (name == currentName) return;
        var overlay = CanvasGlobal.instance;
        if (overlay is null) return;
        // With too few gems the gem popup opens in place of the question, and the typed text stays
        // in the field.
        if (GemHelper.getCurrentGems() < NicknameRules.PRICE)
        {
            overlay.openPopupGems();
            return;
        }
        // Button 2 is the yes. The handler keeps the name as it was when the question was asked,
        // so the name confirmed is the name saved.
        overlay.showDialogTwoButtons(Localization.Get("confirm"), Localization.Get("msg_confirm_nickname", ("NAME", name)),
                Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(() => saveNickname(name));
    }

    void saveNickname(string name)
    {
        // The gems may have gone while the question was open.
        if (GemHelper.getCurrentGems() < NicknameRules.PRICE)
        {
            CanvasGlobal.instance?.openPopupGems();
            return;
        }
        // The change is added to the balance, so the price goes in as a negative number.
        GemHelper.updateToATTL(-NicknameRules.PRICE);
        Settings.Store.SetString(StoreKeys.UserDisplayName, name);
        Settings.Store.Save();
        // Must come before refreshSaveButton, which compares with this name and so turns the
        // button off after a save.
        GlimmerpopUser.mainUser().displayName = name;
        BackendCalls.setDisplayName(name);
        // The group may be gone by the time the question is answered. Its own texts are then
        // skipped, but the name is still saved and the event still raised.
        if (gameObject.IsAlive)
        {
            textSignedInAs.Set("signed_in_as", ("NAME", name));
            refreshSaveButton();
        }
        EventManager.TriggerEvent(new DisplayNameChangedEvent());
    }

    /// <summary>
    /// Nothing happens without a global canvas to ask on. After a yes the sign-out comes first,
    /// then the settings close.
    /// </summary>
    public void onClickSignOut() =>
        CanvasGlobal.instance?
            .showDialogTwoButtons(Localization.Get("sign_out"), Localization.Get("msg_confirm_sign_out"), Localization.Get("no"), Localization.Get("yes"))
            .setOnButton2Click(() =>
            {
                LoginHelper.signOut();
                PopupSettings.instance?.onClickButtonClose();
            });

    // ---- The look ------------------------------------------------------------------------------

    public static PSNickname Create(Transform parent)
    {
        var go = PopupLook.Child("GroupNickname", parent);
        var t = go.transform;
        var group = go.AddComponent<PSNickname>();

        var signedIn = PopupLook.Text(PopupLook.Child("SignedInAs", t, new Vector2(0, 270)), "", 40, PopupLook.Ink.WithAlpha(0.8f), maxWidth: 1000);
        group.textSignedInAs = LocalizedText.On(signedIn, "signed_in_as", ("NAME", ""));

        var field = PopupLook.Child("InputField", t, new Vector2(0, 160));
        var frame = PopupLook.Shape(PopupLook.Child("Frame", field.transform), ShapeKind.RoundedRectangle, FieldSize, Color.white, 30);
        frame.outlineColor = PopupLook.Rim;
        frame.outlineWidth = 6;
        // 60 narrower than the field, which leaves 30 free on each side of a centred text.
        var text = PopupLook.Text(PopupLook.Child("Text", field.transform), "", 54, PopupLook.Ink, bold: true, maxWidth: FieldSize.X - 60);
        field.AddComponent<BoxCollider>().size = FieldSize;
        var input = field.AddComponent<TextInput>();
        input.label = text;
        input.maxLength = NicknameRules.MAX_LENGTH;
        input.placeholderColor = PopupLook.Ink.WithAlpha(0.45f);
        group.inputField = input;
        group.placeholder = text;
        var placeholderTerm = go.AddComponent<NicknamePlaceholder>();
        placeholderTerm.input = input;

        var rules = PopupLook.Text(PopupLook.Child("Rules", t, new Vector2(0, 60)), "", 36, PopupLook.Ink.WithAlpha(0.75f), maxWidth: 1000);
        LocalizedText.On(rules, "nickname_rules", ("NUM_GEM", NicknameRules.PRICE));
        group.textProblem = PopupLook.Text(PopupLook.Child("Problem", t, new Vector2(0, 0)), "", 38, ProblemRed, bold: true, maxWidth: 1000);

        // Both looks are children of one object that carries the collider and the button, so
        // switching looks leaves the press handling in place.
        var save = PopupLook.Child("ButtonSave", t, new Vector2(0, -100));
        var enabled = SaveLook(save.transform, "Enabled", "button_green", Color.white, Color.white);
        // A child of the enabled look, so the gem disappears together with it.
        var gem = PopupLook.Child("Gem", enabled.transform, new Vector2(-PopupLook.ButtonWidth / 2 + 10, 34)).AddComponent<SpriteRenderer>();
        gem.sprite = "icon_gem";
        gem.size = new Vector2(64);
        var disabled = SaveLook(save.transform, "Disabled", "button", new Color(0.7f, 0.66f, 0.74f), new Color(1, 1, 1, 0.7f));
        save.AddComponent<BoxCollider>().size = new Vector2(PopupLook.ButtonWidth, PopupLook.ButtonHeight);
        group.buttonSaveClick = save.AddComponent<Button>();
        var twoState = save.AddComponent<TwoStateObject>();
        // obj1 must be the enabled look, because refreshSaveButton uses state 1 for a savable
        // name.
        twoState.obj1 = enabled;
        twoState.obj2 = disabled;
        group.buttonSave = twoState;

        var (signOut, signOutLabel) = PopupLook.PillButton(t, "ButtonSignOut", "button", new Vector2(0, -290), "");
        LocalizedText.On(signOutLabel, "sign_out");
        group.buttonSignOut = signOut;
        return group;
    }

    /// <summary>One look of the save button: its picture, tinted, and its label.</summary>
    static GameObject SaveLook(Transform parent, string name, string picture, Color tint, Color ink)
    {
        var go = PopupLook.Child(name, parent);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = new Vector2(PopupLook.ButtonWidth, PopupLook.ButtonHeight);
        sprite.color = tint;
        var label = PopupLook.Text(PopupLook.Child("Label", go.transform, new Vector2(0, 4)), "", 52, ink, bold: true);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 5;
        LocalizedText.On(label, "save");
        return go;
    }
}
