using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// Turns the pointer into UI events, once per frame: on a press it picks the topmost collider on
/// the canvases and delivers pointer-down, then pointer-up and a click when released over the
/// same handler; once the pointer has moved <see cref="dragThreshold"/> pixels the press becomes
/// a drag of the nearest drag handler instead (the pressed widget gets its pointer-up at once and
/// no click). Each event goes to the nearest handler from the hit object upwards. There is one per
/// engine, on a root object of its own, made by the first widget shown.
/// </summary>
public sealed class UIEvents : Behaviour
{
    static readonly ConditionalWeakTable<Engine, UIEvents> Instances = new();

    /// <summary>How far, in window pixels, a press must move before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    Press? _press;
    Behaviour? _hovered;
    IFocusable? _focused;
    (int frame, Vector2 position, Collider? hit) _hitCache = (-1, default, null);

    sealed class Press
    {
        public readonly PointerEventData data = new();
        public Behaviour? down, up, click, drag;
    }

    /// <summary>The dispatcher of <paramref name="engine"/>, made on its own root object if there is none yet.</summary>
    public static UIEvents For(Engine engine)
    {
        if (Instances.TryGetValue(engine, out var existing) && existing.gameObject.IsAlive) return existing;
        if (engine != Engine.Current) engine.MakeCurrent();
        var events = new GameObject(nameof(UIEvents)).AddComponent<UIEvents>();
        SceneManager.DontDestroyOnLoad(events.gameObject); // widgets of every scene report to it
        Instances.AddOrUpdate(engine, events);
        return events;
    }

    /// <summary>The dispatcher of <paramref name="engine"/> if it has one, without making one.</summary>
    public static UIEvents? Find(Engine engine) =>
        Instances.TryGetValue(engine, out var existing) && existing.gameObject.IsAlive ? existing : null;

    /// <summary>
    /// Whether the pointer is over a collider on a canvas, or holds a press that began on one;
    /// world input (the board) ignores presses while this is true.
    /// </summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var engine = Engine.Current;
            if (Find(engine) is { } events)
                return events._press?.data.pressedObject is not null || events.HitAt(engine.Input.Position) is not null;
            return PickUI(engine, engine.Input.Position) is not null;
        }
    }

    /// <summary>The widget holding the keyboard, if any.</summary>
    public IFocusable? focused => _focused;

    public void SetFocus(IFocusable? target)
    {
        if (ReferenceEquals(_focused, target)) return;
        var old = _focused;
        _focused = target;
        old?.OnFocusChanged(false);
        target?.OnFocusChanged(true);
    }

    /// <summary>True while a press is held, whether or not it has become a drag.</summary>
    public bool IsPressing => _press is not null;

    protected override void Awake()
    {
        // Made from a widget's enable, possibly for an engine created after a previous one.
        Instances.AddOrUpdate(gameObject.Engine, this);
    }

    /// <summary>The keyboard's focus among the widgets and the screens' own stops.</summary>
    public KeyboardFocus keyboard => _keyboard ??= new KeyboardFocus(gameObject.Engine);
    KeyboardFocus? _keyboard;

    protected override void Update()
    {
        var input = gameObject.Engine.Input;
        // Keys before the pointer: the typing field and the focus see the frame's keys first.
        if (input.PressedKeys.Count > 0 || input.Pressed || _keyboard is { WantsFrames: true }) keyboard.Update(input, _focused);
        var position = input.Position;
        var hit = HitAt(position);
        UpdateHover(hit, position);

        if (input.Pressed) BeginPress(hit, position);
        if (_press is not null)
        {
            Track(position);
            if (input.Released || !input.IsDown) EndPress(hit, position);
        }
        if (input.WheelDelta != 0 && Nearest<IScrollHandler>(hit) is { } scroller)
        {
            var data = new PointerEventData { position = position, pressPosition = position, pressedObject = hit?.gameObject, wheelDelta = input.WheelDelta };
            Deliver(scroller, h => ((IScrollHandler)h).OnScroll(data), "scroll");
        }
    }

    void BeginPress(Collider? hit, Vector2 position)
    {
        if (_press is not null) EndPress(hit, position);
        var hitObject = hit?.gameObject;
        if (_focused is Component focusedWidget && (hitObject is null || !hitObject.transform.IsChildOf(focusedWidget.transform)))
            SetFocus(null);

        var press = new Press
        {
            down = Nearest<IPointerDownHandler>(hit),
            up = Nearest<IPointerUpHandler>(hit),
            click = Nearest<IPointerClickHandler>(hit),
            drag = Nearest<IDragHandler>(hit),
        };
        press.data.position = press.data.pressPosition = position;
        press.data.pressedObject = hitObject;
        _press = press;

        Deliver(press.down, h => ((IPointerDownHandler)h).OnPointerDown(press.data), "pointer down");
        if (press.drag is IPotentialDragHandler)
            Deliver(press.drag, h => ((IPotentialDragHandler)h).OnPotentialDrag(press.data), "potential drag");
    }

    void Track(Vector2 position)
    {
        var press = _press!;
        var data = press.data;
        var delta = position - data.position;
        data.position = position;
        data.delta = delta;
        if (!data.dragging)
        {
            if (press.drag is null || Vector2.Distance(position, data.pressPosition) < dragThreshold) return;
            data.dragging = true;
            // The press is now a drag: the pressed widget lets go and will get no click.
            Deliver(press.up, h => ((IPointerUpHandler)h).OnPointerUp(data), "pointer up");
            press.up = press.click = null;
            if (press.drag is IBeginDragHandler)
                Deliver(press.drag, h => ((IBeginDragHandler)h).OnBeginDrag(data), "begin drag");
            Deliver(press.drag, h => ((IDragHandler)h).OnDrag(data), "drag");
        }
        else if (delta != Vector2.Zero)
        {
            Deliver(press.drag, h => ((IDragHandler)h).OnDrag(data), "drag");
        }
    }

    void EndPress(Collider? hit, Vector2 position)
    {
        var press = _press!;
        _press = null;
        var data = press.data;
        data.position = position;
        if (data.dragging)
        {
            if (press.drag is IEndDragHandler)
                Deliver(press.drag, h => ((IEndDragHandler)h).OnEndDrag(data), "end drag");
            return;
        }
        Deliver(press.up, h => ((IPointerUpHandler)h).OnPointerUp(data), "pointer up");
        if (press.click is not null && ReferenceEquals(Nearest<IPointerClickHandler>(hit), press.click))
            Deliver(press.click, h => ((IPointerClickHandler)h).OnPointerClick(data), "click");
    }

    void UpdateHover(Collider? hit, Vector2 position)
    {
        var now = Nearest<IPointerEnterHandler>(hit);
        if (ReferenceEquals(now, _hovered) && (now is null || Alive(now))) return;
        var data = new PointerEventData { position = position, pressPosition = position, pressedObject = hit?.gameObject };
        if (_hovered is IPointerExitHandler && Alive(_hovered))
            Deliver(_hovered, h => ((IPointerExitHandler)h).OnPointerExit(data), "pointer exit");
        _hovered = now;
        Deliver(now, h => ((IPointerEnterHandler)h).OnPointerEnter(data), "pointer enter");
    }

    /// <summary>The collider under a window point on a canvas, picked once per frame and point.</summary>
    Collider? HitAt(Vector2 position)
    {
        int frame = gameObject.Engine.Clock.FrameCount;
        if (_hitCache.frame == frame && _hitCache.position == position) return _hitCache.hit;
        var hit = PickUI(gameObject.Engine, position);
        _hitCache = (frame, position, hit);
        return hit;
    }

    static Collider? PickUI(Engine engine, Vector2 position)
    {
        var hit = Physics2D.PickScreen(engine, position);
        return hit is not null && UIGeometry.CanvasOf(hit.transform) is not null ? hit : null;
    }

    /// <summary>The nearest shown, enabled behaviour handling <typeparamref name="T"/>, from the hit object upwards.</summary>
    static Behaviour? Nearest<T>(Collider? hit) where T : class
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is Behaviour { isActiveAndEnabled: true } handler) return handler;
        }
        return null;
    }

    static bool Alive(Behaviour b) => b.isActiveAndEnabled && b.gameObject.IsAlive;

    static void Deliver(Behaviour? handler, Action<Behaviour> send, string what)
    {
        // A widget hidden or destroyed during the press hears nothing more of it.
        if (handler is null || !Alive(handler)) return;
        try { send(handler); }
        catch (Exception e) { Log.Error($"{what} on {handler} failed: {e}"); }
    }
}
