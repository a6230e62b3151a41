namespace Glimmerpop.Platform.UI;

/// <summary>
/// An on/off widget: a click flips it; <see cref="checkmark"/> is shown while it is on. In a
/// <see cref="ToggleGroup"/> at most one is on, and unless the group allows switching off, the
/// one that is on stays on until another is chosen.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<Action<bool>> onValueChanged = new();

    bool _isOn;
    ToggleGroup? _group;
    GameObject? _checkmark;

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public GameObject? checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (isActiveAndEnabled) _group?.Register(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowCheckmark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        UIActions.NotifyPlayerClick();
        isOn = !_isOn;
    }

    /// <summary>Enter or Space flips it, as a click does.</summary>
    public override bool OnKey(Key key)
    {
        if (key is not (Key.Enter or Key.Space)) return false;
        if (interactable) OnPointerClick(new PointerEventData());
        return true;
    }

    public void OnPointerEnter(PointerEventData e) => SetHovered(true);
    public void OnPointerExit(PointerEventData e) => SetHovered(false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { allowSwitchOff: false } g && isActiveAndEnabled && !g.AnyOtherOn(this))
            return; // the group keeps one on
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnOthersOff(this);
        if (notify) UIActions.InvokeAll(onValueChanged, value, $"value change of {name}");
    }

    void ShowCheckmark() => _checkmark?.SetActive(_isOn);
}

/// <summary>Keeps at most one of its shown toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool allowSwitchOff;

    List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.isOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t) => _toggles.Any(o => o != t && o.isOn);

    internal void TurnOthersOff(Toggle t)
    {
        foreach (var other in _toggles.ToArray())
            if (other != t && other.isOn) other.isOn = false;
    }

    private protected override void OnResetForClone()
    {
        base.OnResetForClone();
        // A copied group gathers its own toggles as they are shown.
        _toggles = new List<Toggle>();
    }
}
