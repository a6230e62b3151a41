using System.Numerics;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// What the pressable widgets share: an <see cref="interactable"/> switch and a colour tint of
/// their <see cref="targetGraphic"/> (the renderer on the same object unless set) for the rest,
/// hovered, pressed and dimmed looks. The tint multiplies <see cref="baseColor"/>, the graphic's
/// colour when the widget woke; change the graphic's colour through it while a widget tints it.
/// The hit area is the collider on the same object; one sized to the graphic is added when missing.
/// </summary>
public abstract class Selectable : Behaviour
{
    public static readonly Vector2 DefaultHitSize = new(120, 120);

    public Renderer? targetGraphic;
    public Color normalTint = Color.white;
    public Color highlightedTint = new(0.94f, 0.94f, 0.94f);
    public Color pressedTint = new(0.82f, 0.82f, 0.82f);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    bool _interactable = true;
    bool _baseCaptured;
    Color _baseColor = Color.white;

    protected bool IsHovered { get; private set; }
    protected bool IsPressed { get; private set; }

    /// <summary>When false the widget ignores the pointer and is drawn dimmed.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) SetPressed(false);
            RefreshLook();
        }
    }

    public Color baseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            _baseCaptured = true;
            RefreshLook();
        }
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Renderer>();
        if (!_baseCaptured && targetGraphic is not null)
        {
            _baseColor = targetGraphic.color;
            _baseCaptured = true;
        }
        if (GetComponent<Collider>() is null) AddHitArea();
    }

    protected override void OnEnable()
    {
        UIEvents.For(gameObject.Engine);
        RefreshLook();
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        SetPressed(false);
        RefreshLook();
    }

    /// <summary>Adds the hit area when the object has none; widgets with a special shape size it themselves.</summary>
    protected virtual void AddHitArea() => gameObject.AddComponent<BoxCollider>().size = GraphicSize(GetComponent<Renderer>());

    protected static Vector2 GraphicSize(Renderer? r) => r switch
    {
        ShapeRenderer s => s.size,
        SpriteRenderer s => s.size,
        _ => DefaultHitSize,
    };

    protected void SetHovered(bool value)
    {
        IsHovered = value;
        RefreshLook();
    }

    protected void SetPressed(bool value)
    {
        if (IsPressed == value) return;
        IsPressed = value;
        OnPressedChanged(value);
        RefreshLook();
    }

    protected virtual void OnPressedChanged(bool pressed) { }

    protected void RefreshLook()
    {
        if (targetGraphic is null || !_baseCaptured) return;
        var tint = !_interactable ? disabledTint : IsPressed ? pressedTint : IsHovered ? highlightedTint : normalTint;
        targetGraphic.color = _baseColor * tint;
    }
}
