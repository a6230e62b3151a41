using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The board as a stop of the keyboard's focus, and the frame that shows where the player
/// points. With the focus here the arrows move a cursor over the squares; Space or Enter picks
/// up the piece under it and an arrow then swaps it that way (Space again, or Escape, puts it
/// down). The number keys 1 to 4 press the booster bar's buttons in order, and Enter uses an
/// armed bomb or colour change at the cursor. Every move goes through the same doors as a drag
/// or a tap of the mouse, so the two can be mixed at any moment. Under the mouse the square
/// being pointed at shows a faint frame.
/// </summary>
public sealed class BoardCursor : Behaviour, IKeyboardStop, BackPressListener
{
    public LevelManager session = null!;

    /// <summary>The square the cursor stands on (column, row; row 0 is the top).</summary>
    public (int col, int row) cell;
    /// <summary>True while a piece is picked up, waiting for an arrow to say where it goes.</summary>
    public bool holding { get; private set; }
    public bool hasKeyboardFocus { get; private set; }

    GameObject _frame = null!, _glow = null!, _hover = null!;
    ShapeRenderer _frameShape = null!;
    bool _cellChosen;
    (Vector2, GameState, bool, bool, bool, (int, int)) _hoverInputs;

    static readonly Color CursorColor = new(1f, 0.9f, 0.45f);
    static readonly Color HoldColor = new(1f, 1f, 1f);

    /// <summary>Makes the cursor's pictures on the board and registers the board as a stop of the focus.</summary>
    public static BoardCursor Create(LevelManager session)
    {
        // Beside the board rather than on it: the board's own objects all go when it is cleared.
        var go = new GameObject("BoardCursor", session.transform);
        var cursor = go.AddComponent<BoardCursor>();
        cursor.session = session;
        float cell = session.squareWidth;
        cursor._glow = Picture(go, "Glow", cell * 1.7f, new Color(1f, 0.92f, 0.55f, 0.75f), 1);
        (cursor._frame, cursor._frameShape) = Frame(go, "Frame", cell * 0.98f, CursorColor, 0.09f, 5);
        (cursor._hover, _) = Frame(go, "Hover", cell * 0.96f, new Color(1f, 1f, 1f, 0.35f), 0.05f, 5);
        cursor.HideAll();
        return cursor;
    }

    static GameObject Picture(GameObject parent, string name, float size, Color color, int order)
    {
        var go = new GameObject(name, parent.transform);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = "glow";
        sprite.size = new Vector2(size);
        sprite.color = color;
        sprite.sortingOrder = order;
        return go;
    }

    static (GameObject, ShapeRenderer) Frame(GameObject parent, string name, float size, Color color, float width, int order)
    {
        var go = new GameObject(name, parent.transform);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = new Vector2(size);
        shape.radius = size * 0.2f;
        shape.color = Color.clear;
        shape.outlineColor = color;
        shape.outlineWidth = width;
        shape.sortingOrder = order;
        return (go, shape);
    }

    void HideAll()
    {
        _frame.SetActive(false);
        _glow.SetActive(false);
        _hover.SetActive(false);
    }

    protected override void OnEnable() => UIEvents.For(gameObject.Engine).keyboard.Add(this);

    protected override void OnDisable()
    {
        PutDown();
        if (UIEvents.Find(gameObject.Engine) is { } events) events.keyboard.Remove(this);
        hasKeyboardFocus = false;
        HideAll();
    }

    // ---- The stop of the focus ---------------------------------------------------------------

    public bool CanTakeFocus =>
        session.GameField.activeInHierarchy && session.maxCols > 0 && Camera.main is { } camera &&
        !IsUnderUI(camera.WorldToScreenPoint(session.BoardRestingBounds().centre));

    bool IsUnderUI(Vector2 screen) =>
        Physics2D.PickScreen(gameObject.Engine, screen) is { } hit && UIGeometry.CanvasOf(hit.transform) is not null;

    public Vector2 ScreenCentre => Camera.main?.WorldToScreenPoint(session.BoardRestingBounds().centre) ?? Vector2.Zero;

    /// <summary>The board comes after the screen's buttons in Tab's round, but takes the first key.</summary>
    public int FocusOrder => 0;
    public bool PrefersFocus => true;

    public void OnKeyboardFocus(bool focused)
    {
        hasKeyboardFocus = focused;
        if (!focused) PutDown();
        else if (!_cellChosen || session.GetSquare(cell.col, cell.row) is null) cell = MiddleCell();
        _cellChosen = true;
    }

    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Up: return Arrow(0, -1);
            case Key.Down: return Arrow(0, 1);
            case Key.Left: return Arrow(-1, 0);
            case Key.Right: return Arrow(1, 0);
            case Key.Space:
            case Key.Enter:
                Press(key);
                return true;
            case Key.Digit1: return PressBooster(0);
            case Key.Digit2: return PressBooster(1);
            case Key.Digit3: return PressBooster(2);
            case Key.Digit4: return PressBooster(3);
        }
        return false;
    }

    /// <summary>The nearest square of the board from (col, row) one step in a direction, jumping holes; null at the edge.</summary>
    public static (int col, int row)? NextCell(LevelManager s, (int col, int row) from, int dx, int dy)
    {
        for (int c = from.col + dx, r = from.row + dy; c >= 0 && r >= 0 && c < s.maxCols && r < s.maxRows; c += dx, r += dy)
            if (s.GetSquare(c, r) is { } square && !square.IsNone()) return (c, r);
        return null;
    }

    /// <summary>
    /// The keys a player would press to make <paramref name="swap"/> from where the cursor is now:
    /// one to bring the focus to the board if it is elsewhere, the arrows to the piece (the
    /// shortest way over the board's squares), Space to pick it up, the arrow towards its partner.
    /// </summary>
    public List<Key> KeysFor(Swap swap)
    {
        var keys = new List<Key>();
        var at = cell;
        if (!hasKeyboardFocus)
        {
            keys.Add(Key.Up); // the first key only brings the focus here
            if (!_cellChosen || session.GetSquare(at.col, at.row) is null) at = MiddleCell();
        }
        else if (holding) keys.Add(Key.Space);
        keys.AddRange(WayTo(at, (swap.Col, swap.Row)));
        keys.Add(Key.Space);
        keys.Add((swap.ToCol - swap.Col, swap.ToRow - swap.Row) switch
        {
            (1, 0) => Key.Right,
            (-1, 0) => Key.Left,
            (0, 1) => Key.Down,
            _ => Key.Up,
        });
        return keys;
    }

    static readonly (Key key, int dx, int dy)[] Arrows = [(Key.Up, 0, -1), (Key.Down, 0, 1), (Key.Left, -1, 0), (Key.Right, 1, 0)];

    /// <summary>The fewest arrows from one square to another, as the cursor moves (over holes in one step).</summary>
    List<Key> WayTo((int col, int row) from, (int col, int row) to)
    {
        var cameFrom = new Dictionary<(int, int), ((int, int) cell, Key key)>();
        var queue = new Queue<(int, int)>();
        queue.Enqueue(from);
        cameFrom[from] = (from, Key.Space);
        while (queue.Count > 0 && !cameFrom.ContainsKey(to))
        {
            var here = queue.Dequeue();
            foreach (var (key, dx, dy) in Arrows)
                if (NextCell(session, here, dx, dy) is { } next && cameFrom.TryAdd(next, (here, key))) queue.Enqueue(next);
        }
        var way = new List<Key>();
        if (!cameFrom.ContainsKey(to)) return way;
        for (var c = to; c != from; c = cameFrom[c].cell) way.Add(cameFrom[c].key);
        way.Reverse();
        return way;
    }

    (int, int) MiddleCell()
    {
        int midCol = session.maxCols / 2, midRow = session.maxRows / 2;
        (int, int) best = (midCol, midRow);
        int bestDistance = int.MaxValue;
        for (int row = 0; row < session.maxRows; row++)
            for (int col = 0; col < session.maxCols; col++)
            {
                if (session.GetSquare(col, row) is not { } square || square.IsNone()) continue;
                int d = Math.Abs(col - midCol) + Math.Abs(row - midRow);
                if (d < bestDistance) (best, bestDistance) = ((col, row), d);
            }
        return best;
    }

    bool Arrow(int dx, int dy)
    {
        if (NextCell(session, cell, dx, dy) is not { } next) return true;
        if (!holding)
        {
            cell = next;
            return true;
        }
        // The held piece goes that way, as a drag that far would take it.
        var s = session;
        if (s.gameStatus != GameState.Playing || s.dragBlocked) return true;
        if (s.GetSquare(cell.col, cell.row)?.item is not { } piece || s.GetSquare(next.col, next.row) is not { } target)
        {
            PutDown();
            return true;
        }
        PutDown();
        // Only neighbours swap; a hole between them is no way across.
        if (Math.Abs(next.col - cell.col) + Math.Abs(next.row - cell.row) != 1) return true;
        LevelManager.RaiseStartPlay();
        var from = piece.square.transform.position;
        piece.mousePos = from;
        piece.SwitchDirection(from - target.transform.position);
        cell = next;
        return true;
    }

    void Press(Key key)
    {
        var s = session;
        if (s.gameStatus != GameState.Playing) return;
        var item = s.GetSquare(cell.col, cell.row)?.item;
        if (holding)
        {
            PutDown();
            return;
        }
        if (item is null) return;
        if (s.ActivatedBoost.type is BoostType.Bomb or BoostType.RandomColor)
        {
            if (s.dragBlocked) return;
            LevelManager.RaiseStartPlay();
            s.Boosters.TryUseArmedBoost(item);
            return;
        }
        if (item.square is { } square && square.type != SquareTypes.WIREBLOCK) PickUp();
    }

    void PickUp()
    {
        holding = true;
        // While a piece is held, the back key puts it down instead of pausing the game.
        BackPressHandler.addListener(this);
    }

    void PutDown()
    {
        if (!holding) return;
        holding = false;
        BackPressHandler.removeListener(this);
    }

    public bool onBackPress()
    {
        holding = false;
        return true;
    }

    /// <summary>Presses the <paramref name="index"/>th button shown on the booster bar, as a click would.</summary>
    bool PressBooster(int index)
    {
        var shown = session.InGameBoosts.Where(b => b.gameObject.activeInHierarchy).ToList();
        if (index >= shown.Count) return true;
        if (shown[index].GetComponent<Button>() is { } button) button.OnKey(Key.Enter);
        else shown[index].onClickItem();
        return true;
    }

    // ---- The pictures --------------------------------------------------------------------------

    protected override void Update()
    {
        bool shown = hasKeyboardFocus && session.GetSquare(cell.col, cell.row) is { } square && !square.IsNone();
        _frame.SetActive(shown);
        _glow.SetActive(shown && holding);
        if (shown)
        {
            var at = session.GetSquare(cell.col, cell.row)!.transform.position;
            transform.localScale = session.GameField.transform.lossyScale;
            _frame.transform.position = at;
            _glow.transform.position = at;
            // A held piece's frame beats, so it is plain that the next arrow moves it.
            float beat = holding ? 1.06f + 0.06f * MathF.Sin(gameObject.Engine.Clock.RealtimeSinceStartup * 9f) : 1f;
            _frame.transform.localScale = new Vector2(beat);
            _frameShape.outlineColor = holding ? HoldColor : CursorColor;
            _frameShape.outlineWidth = holding ? 0.13f : 0.09f;
        }
        ShowHover();
    }

    /// <summary>A faint frame on the square under the mouse while the board can be played.</summary>
    void ShowHover()
    {
        var s = session;
        // Looked up only when something it depends on changed: a still mouse costs nothing a frame.
        var pointer = Platform.Input.mousePosition;
        var now = (pointer, s.gameStatus, s.dragBlocked, Platform.Input.GetMouseButton(0), hasKeyboardFocus, cell);
        if (now == _hoverInputs) return;
        _hoverInputs = now;
        Square? under = null;
        if (s.gameStatus == GameState.Playing && !s.dragBlocked && !Platform.Input.GetMouseButton(0) && Camera.main is { } camera &&
            !UIEvents.IsPointerOverUI)
        {
            var world = camera.ScreenToWorldPoint(Platform.Input.mousePosition);
            under = Physics2D.OverlapPoint(world)?.GetComponent<Item>()?.square;
        }
        bool show = under is not null && !(hasKeyboardFocus && under.col == cell.col && under.row == cell.row);
        _hover.SetActive(show);
        if (!show) return;
        transform.localScale = session.GameField.transform.lossyScale;
        _hover.transform.position = under!.transform.position;
    }
}
