using System.Numerics;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// What the pressable widgets share: an <see cref="interactable"/> switch and a colour tint of
/// their <see cref="targetGraphic"/> (the renderer on the same object unless set) for the rest,
/// hovered, pressed and dimmed looks. The tint multiplies <see cref="baseColor"/>, the graphic's
/// colour when the widget woke; change the graphic's colour through it while a widget tints it.
/// The hit area is the collider on the same object; one sized to the graphic is added when missing.
/// Every widget the pointer could press can also take the keyboard's focus, shown as a ring.
/// </summary>
public abstract class Selectable : Behaviour, IKeyboardStop
{
    public static readonly Vector2 DefaultHitSize = new(120, 120);

    public Renderer? targetGraphic;
    public Color normalTint = Color.white;
    public Color highlightedTint = new(0.94f, 0.94f, 0.94f);
    public Color pressedTint = new(0.82f, 0.82f, 0.82f);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Tab visits widgets by this number first (lower first), then in reading order.</summary>
    public int focusOrder;
    /// <summary>Where the first key of the screen puts the focus (the level the map waits at).</summary>
    public bool prefersFocus;

    bool _interactable = true;
    GameObject? _focusRing;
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
        ShowFocusRing(false);
        if (IsHovered)
        {
            IsHovered = false;
            OnHoveredChanged(false);
        }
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
        bool changed = IsHovered != value;
        IsHovered = value;
        if (changed) OnHoveredChanged(value);
        RefreshLook();
    }

    protected virtual void OnHoveredChanged(bool hovered) { }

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

    // ---- The keyboard ------------------------------------------------------------------------

    public virtual bool CanTakeFocus =>
        isActiveAndEnabled && _interactable && UIGeometry.CanvasOf(transform) is not null &&
        KeyboardFocus.Reaches(gameObject.Engine, this, ScreenCentre);

    public Vector2 ScreenCentre
    {
        get
        {
            var offset = GetComponent<Collider>()?.offset ?? Vector2.Zero;
            if (UIGeometry.CanvasOf(transform) is not { } canvas) return Vector2.Zero;
            return canvas.CanvasToScreen(canvas.FrameOf(transform).Apply(offset));
        }
    }

    public int FocusOrder => focusOrder;
    public bool PrefersFocus => prefersFocus;

    /// <summary>A key while this widget holds the focus; true when the widget used it.</summary>
    public virtual bool OnKey(Key key) => false;

    public void OnKeyboardFocus(bool focused) => ShowFocusRing(focused);

    /// <summary>True while the keyboard's focus rests on this widget.</summary>
    public bool HasKeyboardFocus => _focusRing is { IsAlive: true };

    public static readonly Color FocusRingColor = new(1f, 0.86f, 0.3f);

    /// <summary>The ring round the hit area: a dark edge outside a bright one, so it reads on any backdrop.</summary>
    void ShowFocusRing(bool show)
    {
        if (!show)
        {
            if (_focusRing is { IsAlive: true } ring) GameObject.Destroy(ring);
            _focusRing = null;
            return;
        }
        if (_focusRing is { IsAlive: true } || !gameObject.IsAlive) return;
        var size = GetComponent<Collider>() switch
        {
            BoxCollider box => box.size,
            CircleCollider circle => new Vector2(circle.radius * 2),
            _ => DefaultHitSize,
        };
        bool round = GetComponent<Collider>() is CircleCollider;
        var ringObject = new GameObject("FocusRing", transform);
        ringObject.transform.localPosition = GetComponent<Collider>()?.offset ?? Vector2.Zero;
        AddRingShape(ringObject, "Edge", size + new Vector2(30), new Color(0.08f, 0.03f, 0.16f, 0.85f), 14, round);
        AddRingShape(ringObject, "Light", size + new Vector2(18), FocusRingColor, 8, round);
        _focusRing = ringObject;
    }

    static void AddRingShape(GameObject parent, string name, Vector2 size, Color color, float width, bool round)
    {
        var shape = new GameObject(name, parent.transform).AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = size;
        shape.radius = round ? MathF.Min(size.X, size.Y) / 2 : MathF.Min(28, MathF.Min(size.X, size.Y) / 3);
        shape.color = Color.clear;
        shape.outlineColor = color;
        shape.outlineWidth = width;
    }
}
