using System.Numerics;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// A place the keyboard's focus can stop at. Every pressable widget is one; a screen may add
/// others of its own (the board, whose cursor takes the arrows while it holds the focus).
/// </summary>
public interface IKeyboardStop
{
    /// <summary>Whether the focus may stop here now: shown, usable and not covered by a window above it.</summary>
    bool CanTakeFocus { get; }

    /// <summary>Where it stands, in window pixels, for the reading order and for the arrows.</summary>
    Vector2 ScreenCentre { get; }

    /// <summary>Stops are visited by this number first (lower first), then in reading order.</summary>
    int FocusOrder { get; }

    /// <summary>The stop the first key of a screen goes to, when one prefers it.</summary>
    bool PrefersFocus { get; }

    /// <summary>A key pressed while this stop holds the focus; true when the stop used it.</summary>
    bool OnKey(Key key);

    void OnKeyboardFocus(bool focused);
}

/// <summary>
/// Moves a visible focus between the places the player could press now: Tab and Shift+Tab go
/// forward and back in reading order (top to bottom, left to right), the arrows to the nearest
/// place that way, Enter or Space presses. What the pointer cannot reach (a button under a
/// window's backdrop, one outside the window) cannot take the focus either, so every window gets
/// keyboard control without a line of its own. A press of the mouse puts the focus away; the
/// next key brings it back. The back key stays with <c>BackPressHandler</c>.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Window pixels within which two places count as one row of the reading order.</summary>
    const float RowTolerance = 24;

    /// <summary>Frames between looks for a place to give the focus to, after a window took it away.</summary>
    const int RefocusFrames = 6;

    readonly Engine _engine;
    readonly List<IKeyboardStop> _extraStops = new();
    IKeyboardStop? _focused;
    bool _keysInUse;

    internal KeyboardFocus(Engine engine) => _engine = engine;

    /// <summary>The stop holding the focus, or null while the keyboard rests.</summary>
    public IKeyboardStop? focused => _focused;

    /// <summary>
    /// True from a key that moved or pressed the focus until the next press of the mouse: while it
    /// holds, a focus taken away by a window opening or closing goes to the new screen's first place.
    /// </summary>
    public bool keysInUse => _keysInUse;

    /// <summary>Whether the dispatcher must call <see cref="Update"/> in a frame without keys or presses.</summary>
    internal bool WantsFrames => _focused is not null || _keysInUse;

    /// <summary>Adds a place that is not a widget (it leaves with <see cref="Remove"/>).</summary>
    public void Add(IKeyboardStop stop)
    {
        if (!_extraStops.Contains(stop)) _extraStops.Add(stop);
    }

    public void Remove(IKeyboardStop stop)
    {
        _extraStops.Remove(stop);
        if (ReferenceEquals(_focused, stop)) SetFocus(null);
    }

    public void SetFocus(IKeyboardStop? stop)
    {
        if (ReferenceEquals(_focused, stop)) return;
        var old = _focused;
        _focused = stop;
        old?.OnKeyboardFocus(false);
        stop?.OnKeyboardFocus(true);
    }

    /// <summary>Every place that can take the focus now, in the order Tab visits them.</summary>
    public List<IKeyboardStop> Stops()
    {
        var found = new List<IKeyboardStop>();
        var widgets = new List<Selectable>();
        foreach (var root in _engine.Roots)
        {
            if (!root.activeInHierarchy) continue;
            widgets.Clear();
            root.GetComponentsInChildren(widgets);
            foreach (var w in widgets)
                if (w.CanTakeFocus) found.Add(w);
        }
        foreach (var stop in _extraStops)
            if (stop.CanTakeFocus) found.Add(stop);
        return InReadingOrder(found);
    }

    static List<IKeyboardStop> InReadingOrder(List<IKeyboardStop> stops)
    {
        var placed = stops.Select(s => (stop: s, at: s.ScreenCentre)).OrderBy(p => p.at.Y).ToList();
        // Places a few pixels apart in height stand in one row, read left to right.
        var rows = new Dictionary<IKeyboardStop, int>(ReferenceEqualityComparer.Instance);
        int row = -1;
        float rowTop = float.NegativeInfinity;
        foreach (var (stop, at) in placed)
        {
            if (at.Y - rowTop > RowTolerance)
            {
                row++;
                rowTop = at.Y;
            }
            rows[stop] = row;
        }
        return placed.OrderBy(p => p.stop.FocusOrder).ThenBy(p => rows[p.stop]).ThenBy(p => p.at.X).Select(p => p.stop).ToList();
    }

    /// <summary>Reads the frame's keys; called by the dispatcher before it reads the pointer.</summary>
    internal void Update(PointerInput input, IFocusable? typing)
    {
        if (input.Pressed)
        {
            SetFocus(null);
            _keysInUse = false;
        }
        else if (_focused is not null && !_focused.CanTakeFocus) SetFocus(null);

        foreach (var key in input.PressedKeys)
        {
            bool tab = key is Key.Tab or Key.BackTab;
            // A text field being typed into keeps its keys, except Tab, which moves on.
            if (typing is not null)
            {
                if (!tab) continue;
                (typing as TextInput)?.Blur();
                typing = null;
            }
            Handle(key);
            if (key is not (Key.Backspace)) _keysInUse = true;
        }
        // A window opened over the focus, or closed under it: the player at the keys finds it on the new screen.
        if (_keysInUse && _focused is null && _engine.Clock.FrameCount % RefocusFrames == 0) FocusFirst();
    }

    void Handle(Key key)
    {
        if (key is not (Key.Tab or Key.BackTab) && _focused is not null && _focused.OnKey(key)) return;
        switch (key)
        {
            case Key.Tab:
            case Key.BackTab:
                Step(key == Key.Tab ? 1 : -1);
                break;
            case Key.Up: Move(new Vector2(0, -1)); break;
            case Key.Down: Move(new Vector2(0, 1)); break;
            case Key.Left: Move(new Vector2(-1, 0)); break;
            case Key.Right: Move(new Vector2(1, 0)); break;
            case Key.Enter:
            case Key.Space:
                if (_focused is null) FocusFirst();
                break;
            default:
                // A key of the screen's own (the board's booster keys) reaches it from wherever the focus is, and brings the focus along.
                foreach (var stop in _extraStops.ToArray())
                    if (stop.PrefersFocus && stop.CanTakeFocus && stop.OnKey(key))
                    {
                        SetFocus(stop);
                        break;
                    }
                break;
        }
    }

    /// <summary>Gives the focus to the place a screen prefers, else the first in order; true when there is one.</summary>
    bool FocusFirst()
    {
        var stops = Stops();
        var first = stops.FirstOrDefault(s => s.PrefersFocus) ?? stops.FirstOrDefault();
        if (first is null) return false;
        SetFocus(first);
        // The board takes its cursor's keys at once; a widget only shows its ring.
        return true;
    }

    void Step(int direction)
    {
        var stops = Stops();
        if (stops.Count == 0) return;
        int at = _focused is null ? -1 : stops.FindIndex(s => ReferenceEquals(s, _focused));
        int next = at < 0
            ? (direction > 0 ? 0 : stops.Count - 1)
            : ((at + direction) % stops.Count + stops.Count) % stops.Count;
        SetFocus(stops[next]);
    }

    /// <summary>To the nearest place in the arrow's direction, favouring places straight ahead.</summary>
    void Move(Vector2 direction)
    {
        if (_focused is null)
        {
            FocusFirst();
            return;
        }
        var from = _focused.ScreenCentre;
        IKeyboardStop? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var stop in Stops())
        {
            if (ReferenceEquals(stop, _focused)) continue;
            var d = stop.ScreenCentre - from;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1) continue;
            float aside = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            // Within 60 degrees of the arrow; straight ahead costs least.
            if (aside > ahead * 1.8f) continue;
            float cost = ahead + 2.5f * aside;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = stop;
            }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>Whether a press at <paramref name="screen"/> would reach <paramref name="widget"/>: on the window and not under anything drawn above it.</summary>
    internal static bool Reaches(Engine engine, Selectable widget, Vector2 screen)
    {
        if (screen.X < 0 || screen.Y < 0 || screen.X > engine.ScreenWidth || screen.Y > engine.ScreenHeight) return false;
        var hit = Physics2D.PickScreen(engine, screen);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t == widget.transform) return true;
            if (t.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true }) return false;
        }
        return false;
    }
}
