using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The generic dialog: a headline, a text and one or two buttons, plus a close button in the
/// two-button form. The left button runs <c>button1Action</c>, the right one <c>button2Action</c>,
/// then the dialog closes; the close button only closes. When it is gone, the listener's
/// <c>onDismissed</c> runs.
/// </summary>
public sealed class BasicDialog : Popup
{
    public static readonly Vector2 PanelSize = new(1040, 640);
    const float ButtonY = -190f;
    const float ButtonGap = 200f;

    public TextRenderer textHeadline = null!;
    public TextRenderer textContent = null!;
    public TextRenderer textButtonLeft = null!;
    public TextRenderer textButtonRight = null!;
    public Button buttonLeft = null!;
    public Button buttonRight = null!;
    public GameObject buttonClose = null!;
    public PopupActionListener? listener;

    /// <summary>The dialog's template: built once, cloned for every dialog shown.</summary>
    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("BasicDialog");
        var t = root.transform;
        PopupLook.Panel(t, PanelSize);
        var dialog = root.AddComponent<BasicDialog>();
        dialog.textHeadline = PopupLook.Title(t, PanelSize, "");
        dialog.textContent = PopupLook.Body(t, new Vector2(0, 40), PanelSize.X - 170, "");
        (dialog.buttonLeft, dialog.textButtonLeft) = PopupLook.PillButton(t, "ButtonLeft", "button", new Vector2(-ButtonGap, ButtonY), "");
        (dialog.buttonRight, dialog.textButtonRight) = PopupLook.PillButton(t, "ButtonRight", "button_green", new Vector2(ButtonGap, ButtonY), "");
        dialog.buttonClose = PopupLook.CloseButton(t, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34)).gameObject;
        return root;
    }

    protected override void Awake()
    {
        base.Awake();
        buttonLeft.onClick.Add(onLeftClick);
        buttonRight.onClick.Add(onRightClick);
        if (buttonClose.GetComponent<Button>() is { } close) close.onClick.Add(Close);
    }

    public void setDataOneButton(string headline, string description, string textButton, PopupActionListener listener)
    {
        SetTexts(headline, description, listener);
        textButtonLeft.text = textButton;
        // One choice: it sits in the middle and is the inviting green one.
        buttonLeft.transform.localPosition = new Vector2(0, ButtonY);
        if (buttonLeft.GetComponent<SpriteRenderer>() is { } picture) picture.sprite = "button_green";
        buttonRight.gameObject.SetActive(false);
        buttonClose.SetActive(false);
    }

    public void setDataTwoButtons(string headline, string description, string buttonLeftText, string buttonRightText, PopupActionListener listener)
    {
        SetTexts(headline, description, listener);
        textButtonLeft.text = buttonLeftText;
        textButtonRight.text = buttonRightText;
    }

    void SetTexts(string headline, string description, PopupActionListener actions)
    {
        textHeadline.text = headline;
        textContent.text = description;
        listener = actions;
        // Read when the dialog is gone, so an action set after opening still counts.
        onPopupDestroyed = () => listener?.onDismissed?.Invoke();
    }

    public void onLeftClick() => Press(listener?.button1Action);

    public void onRightClick() => Press(listener?.button2Action);

    void Press(Action? action)
    {
        if (isClosing) return;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"a button of the dialog '{textHeadline.text}' failed: {e}");
        }
        Close();
    }
}
