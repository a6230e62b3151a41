using System.Globalization;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// A one-line text field. A click gives it the keyboard (a press anywhere else takes it away);
/// while focused it adds the frame's typed characters, then applies the frame's keys: Backspace
/// removes the last character, Enter submits (<see cref="onSubmit"/>) and lets go of the keyboard.
/// Lengths count characters as the player sees them, so an emoji is one.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler, IFocusable
{
    /// <summary>Shows the text, or the placeholder in <see cref="placeholderColor"/> while empty.</summary>
    public TextRenderer? label;
    string _placeholder = "";

    /// <summary>Shown while the field is empty and not focused.</summary>
    public string placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? "";
            ShowText();
        }
    }
    public Color placeholderColor = new(0.6f, 0.6f, 0.65f);
    /// <summary>The most characters the field holds (0: no limit).</summary>
    public int maxLength;
    public float caretBlinkSeconds = 0.53f;
    public List<Action<string>> onValueChanged = new();
    public List<Action<string>> onSubmit = new();

    string _text = "";
    bool _focused;
    int _keysReadFrame = -1;
    float _focusedAt;
    Color _textColor = Color.white;
    bool _textColorCaptured;

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool isFocused => _focused;

    protected override void Awake()
    {
        base.Awake();
        label ??= GetComponentInChildren<TextRenderer>();
        CaptureTextColor();
    }

    // The label's own colour is the text's: it is taken before the field first paints the label,
    // which a placeholder given before the field wakes already does.
    void CaptureTextColor()
    {
        if (_textColorCaptured || label is null) return;
        _textColor = label.color;
        _textColorCaptured = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable) Focus();
    }

    /// <summary>Enter on a field the keyboard's focus rests on starts typing into it.</summary>
    public override bool OnKey(Key key)
    {
        if (key != Key.Enter || !interactable) return false;
        Focus();
        // This Enter opened the field; it must not also submit it.
        _keysReadFrame = gameObject.Engine.Clock.FrameCount;
        return true;
    }

    public void Focus()
    {
        if (isActiveAndEnabled) UIEvents.For(gameObject.Engine).SetFocus(this);
    }

    public void Blur()
    {
        if (!_focused) return;
        if (UIEvents.Find(gameObject.Engine) is { } events && events.focused == this) events.SetFocus(null);
        else OnFocusChanged(false);
    }

    public void OnFocusChanged(bool focused)
    {
        _focused = focused;
        _focusedAt = gameObject.Engine.Clock.RealtimeSinceStartup;
        ShowText();
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!interactable)
        {
            Blur();
            return;
        }
        var input = gameObject.Engine.Input;
        if (_keysReadFrame == gameObject.Engine.Clock.FrameCount) return;
        if (input.TypedText.Length > 0) SetText(_text + input.TypedText, notify: true);
        foreach (var key in input.PressedKeys)
        {
            if (key == Key.Backspace && _text.Length > 0) SetText(WithoutLastCharacter(_text), notify: true);
            else if (key == Key.Enter)
            {
                UIActions.InvokeAll(onSubmit, _text, $"submit of {name}");
                Blur();
                return;
            }
        }
        ShowText(); // the caret blinks
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (maxLength > 0 && new StringInfo(value).LengthInTextElements > maxLength)
            value = new StringInfo(value).SubstringByTextElements(0, maxLength);
        if (value == _text) return;
        _text = value;
        ShowText();
        if (notify) UIActions.InvokeAll(onValueChanged, _text, $"value change of {name}");
    }

    static string WithoutLastCharacter(string s)
    {
        var info = new StringInfo(s);
        return info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    void ShowText()
    {
        if (label is null) return;
        CaptureTextColor();
        bool caretOn = _focused && caretBlinkSeconds > 0
            && (int)((gameObject.Engine.Clock.RealtimeSinceStartup - _focusedAt) / caretBlinkSeconds) % 2 == 0;
        if (_text.Length == 0 && !_focused)
        {
            label.text = _placeholder;
            label.color = placeholderColor;
            return;
        }
        label.text = _text + (caretOn ? "|" : "");
        label.color = _textColor;
    }
}
