using System.Numerics;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Platform.UI;

public enum ScrollAxis { Horizontal, Vertical }

/// <summary>
/// A virtualized list of equal cells in a viewport of <see cref="viewportSize"/> centred on its
/// object: horizontal lists read left to right, vertical ones top to bottom. Only the cells in
/// view (plus <see cref="margin"/> on each side) exist, as children of <see cref="content"/>;
/// cells that leave are hidden and reused for the data indices that come into view, and
/// <see cref="bindCell"/> fills a cell for its data index each time it is placed. The player
/// drags the list (it glides on with inertia); with <see cref="snap"/> it then eases the nearest
/// cell to the centre. With <see cref="loop"/> the data repeats without end.
/// The object gets a collider and a <see cref="RectMask"/> the size of the viewport.
/// </summary>
public sealed class ScrollList : Behaviour, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollAxis axis = ScrollAxis.Horizontal;
    /// <summary>A cell's length along the axis, in local units.</summary>
    public float cellSize = 200;
    public float spacing;
    /// <summary>Pads the content so that the first and the last cell can also sit in the centre.</summary>
    public bool centerEnds;
    public bool loop;
    /// <summary>Extra length built beyond each edge of the viewport, in local units.</summary>
    public float margin = 50;

    public bool inertia = true;
    /// <summary>The share of its speed a gliding list keeps after one second.</summary>
    public float decelerationRate = 0.135f;
    public bool snap;
    public float snapDuration = 0.25f;
    public Ease snapEase = Ease.OutQuad;
    /// <summary>A gliding list below this speed (local units per second) snaps.</summary>
    public float snapSpeed = 300;

    /// <summary>The template of every cell, unless <see cref="templateFor"/> picks one by data index.</summary>
    public GameObject? cellTemplate;
    public Func<int, GameObject?>? templateFor;
    /// <summary>Fills a cell for a data index; called every time a cell comes into view.</summary>
    public Action<GameObject, int>? bindCell;
    /// <summary>Told the data index of the cell nearest the centre whenever that changes.</summary>
    public List<Action<int>> onCenterChanged = new();
    /// <summary>Told the centred data index when a snap or an animated scroll has arrived.</summary>
    public List<Action<int>> onSnapped = new();

    public Transform? content;

    Vector2 _viewportSize = new(800, 400);
    int _count;
    float _position, _lastPosition, _velocity;
    bool _dragging, _held;
    float _dragStartPosition, _dragStartPointer;
    Tween? _glide;
    int _centerIndex = -1;
    bool _reportedMissingTemplate;
    BoxCollider? _ownCollider;
    RectMask? _ownMask;
    Dictionary<int, Cell> _cells = new();
    Dictionary<GameObject, Stack<GameObject>> _pools = new(ReferenceEqualityComparer.Instance);

    readonly record struct Cell(GameObject gameObject, GameObject template);

    public Vector2 viewportSize
    {
        get => _viewportSize;
        set
        {
            _viewportSize = value;
            FitViewport();
            Layout();
        }
    }

    public int itemCount => _count;

    /// <summary>How far the content has moved from its start, in local units along the reading direction.</summary>
    public float scrollPosition
    {
        get => _position;
        set
        {
            StopMoving();
            SetPosition(Clamp(value));
        }
    }

    public float velocity => _velocity;
    public bool isDragging => _dragging;
    /// <summary>True while a snap or an animated scroll is under way.</summary>
    public bool isGliding => _glide is not null && _glide.IsActive();

    /// <summary>The data index of the cell nearest the viewport's centre (-1 for an empty list).</summary>
    public int CenterIndex => _count == 0 ? -1 : DataIndex(NearestVirtualIndex(_position));

    /// <summary>The cells that exist and are shown, by data index (with a loop, one of each).</summary>
    public IEnumerable<(int dataIndex, GameObject cell)> VisibleCells =>
        _cells.OrderBy(c => c.Key).Select(c => (DataIndex(c.Key), c.Value.gameObject));

    /// <summary>Every cell made so far, shown or waiting for reuse.</summary>
    public int CreatedCellCount => _cells.Count + _pools.Values.Sum(p => p.Count);

    public bool TryGetCell(int dataIndex, out GameObject cell)
    {
        foreach (var (key, c) in _cells)
            if (DataIndex(key) == dataIndex) { cell = c.gameObject; return true; }
        cell = null!;
        return false;
    }

    float Extent => axis == ScrollAxis.Horizontal ? _viewportSize.X : _viewportSize.Y;
    float Pitch => MathF.Max(1f, cellSize + spacing);
    float Padding => centerEnds ? MathF.Max(0, (Extent - cellSize) / 2) : 0;
    float ContentLength => _count == 0 ? 0 : 2 * Padding + _count * Pitch - spacing;
    float MaxPosition => MathF.Max(0, ContentLength - Extent);

    protected override void Awake()
    {
        content ??= transform.Find("Content") ?? new GameObject("Content", transform).transform;
        // Copied cells of a cloned list are not ours to track; the list rebuilds what it shows.
        foreach (var child in content.children.ToArray()) GameObject.DestroyImmediate(child.gameObject);
        if (GetComponent<Collider>() is null) _ownCollider = gameObject.AddComponent<BoxCollider>();
        if (GetComponent<RectMask>() is null) _ownMask = gameObject.AddComponent<RectMask>();
        FitViewport();
    }

    protected override void OnEnable() => UIEvents.For(gameObject.Engine);

    protected override void OnDisable()
    {
        StopMoving();
        _dragging = _held = false;
    }

    private protected override void OnResetForClone()
    {
        base.OnResetForClone();
        _cells = new Dictionary<int, Cell>();
        _pools = new Dictionary<GameObject, Stack<GameObject>>(ReferenceEqualityComparer.Instance);
        _glide = null;
    }

    /// <summary>Sets how many items there are and rebuilds the shown cells, keeping the position where it can.</summary>
    public void SetItemCount(int count)
    {
        if (count < 0)
        {
            Log.Warning($"scroll list {name}: item count {count} taken as 0");
            count = 0;
        }
        _count = count;
        Reload();
    }

    /// <summary>Binds every shown cell again (the data changed, the count did not).</summary>
    public void Reload()
    {
        foreach (var key in _cells.Keys.ToArray()) Recycle(key);
        _position = Clamp(_position);
        Layout();
    }

    /// <summary>Brings a data index to the centre (as near as the ends allow), at once or with an ease.</summary>
    public void ScrollToIndex(int dataIndex, bool animated, float duration = -1, Ease? ease = null)
    {
        if (_count == 0) return;
        if (dataIndex < 0 || dataIndex >= _count)
        {
            Log.Warning($"scroll list {name}: index {dataIndex} outside 0..{_count - 1}");
            dataIndex = Math.Clamp(dataIndex, 0, _count - 1);
        }
        int target = dataIndex;
        if (loop)
        {
            // The copy of the index nearest the one in the centre: the shorter way round.
            int center = NearestVirtualIndex(_position);
            int ahead = Mod(dataIndex - center, _count);
            target = center + (ahead > _count / 2 ? ahead - _count : ahead);
        }
        GlideTo(Clamp(CenteringPosition(target)), animated, duration < 0 ? snapDuration : duration, ease ?? snapEase);
    }

    public void OnPotentialDrag(PointerEventData e)
    {
        // A touch stops a gliding list; a release without a drag lets it snap again.
        _held = true;
        StopMoving();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        StopMoving();
        _dragging = true;
        _dragStartPosition = _position;
        _dragStartPointer = Along(e.LocalPressPosition(transform));
        _lastPosition = _position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        // Follows the pointer one to one from where the press began.
        SetPosition(Clamp(_dragStartPosition - (Along(e.LocalPosition(transform)) - _dragStartPointer)));
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        _held = false;
        if (!inertia) _velocity = 0;
    }

    public void OnScroll(PointerEventData e)
    {
        if (_count == 0) return;
        // One notch moves one cell; turning away from the player goes back towards the start.
        float target = Clamp(_position - e.wheelDelta * Pitch);
        if (snap) target = Clamp(CenteringPosition(NearestVirtualIndex(target)));
        GlideTo(target, animated: true, 0.15f, Ease.OutQuad);
    }

    protected override void Update()
    {
        float dt = gameObject.Engine.Clock.UnscaledDeltaTime;
        if (_held && !gameObject.Engine.Input.IsDown) _held = false;
        if (_dragging)
        {
            if (dt > 0) _velocity += ((_position - _lastPosition) / dt - _velocity) * MathF.Min(1f, dt * 10f);
        }
        else if (!isGliding && !_held && dt > 0)
        {
            Glide(dt);
            if (snap && MathF.Abs(_velocity) < snapSpeed) SnapIfOffCell();
        }
        _lastPosition = _position;
        Layout();
    }

    void Glide(float dt)
    {
        if (!inertia || MathF.Abs(_velocity) < 1f)
        {
            _velocity = 0;
            return;
        }
        _velocity *= MathF.Pow(decelerationRate, dt);
        float next = _position + _velocity * dt;
        float clamped = Clamp(next);
        if (clamped != next) _velocity = 0; // stopped by an end
        SetPosition(clamped);
    }

    void SnapIfOffCell()
    {
        if (_count == 0) return;
        // Aim where the glide would have stopped, so a flick still goes on past the nearest cell.
        float k = -MathF.Log(Math.Clamp(decelerationRate, 1e-4f, 0.9999f));
        float projected = inertia ? _position + _velocity / k : _position;
        int index = NearestVirtualIndex(projected);
        if (!loop) index = Math.Clamp(index, 0, _count - 1);
        float target = Clamp(CenteringPosition(index));
        _velocity = 0;
        if (MathF.Abs(target - _position) < 0.01f)
        {
            if (target != _position) SetPosition(target);
            return;
        }
        GlideTo(target, animated: true, snapDuration, snapEase);
    }

    void GlideTo(float target, bool animated, float duration, Ease ease)
    {
        StopMoving();
        if (!animated || duration <= 0)
        {
            SetPosition(target);
            UIActions.InvokeAll(onSnapped, CenterIndex, $"snap of {name}");
            return;
        }
        // Real time: lists in a paused game's menus still move.
        _glide = DOTween.To(() => _position, SetPosition, target, duration)
            .SetEase(ease).SetUpdate(true).SetTarget(this)
            .OnComplete(() => UIActions.InvokeAll(onSnapped, CenterIndex, $"snap of {name}"));
    }

    void StopMoving()
    {
        _glide?.Kill();
        _glide = null;
        _velocity = 0;
    }

    void SetPosition(float position)
    {
        _position = position;
        Layout();
    }

    float Clamp(float position) => loop ? position : Math.Clamp(position, 0, MaxPosition);

    /// <summary>The scroll position that puts the cell of a (virtual) index in the centre.</summary>
    float CenteringPosition(int index) => Padding + index * Pitch + cellSize / 2 - Extent / 2;

    int NearestVirtualIndex(float position)
    {
        int index = (int)MathF.Round((position + Extent / 2 - Padding - cellSize / 2) / Pitch);
        return loop ? index : Math.Clamp(index, 0, Math.Max(0, _count - 1));
    }

    int DataIndex(int virtualIndex) => loop ? Mod(virtualIndex, _count) : virtualIndex;

    static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>A local point's coordinate along the reading direction.</summary>
    float Along(Vector2 local) => axis == ScrollAxis.Horizontal ? local.X : -local.Y;

    void FitViewport()
    {
        if (_ownCollider is not null) _ownCollider.size = _viewportSize;
        if (_ownMask is not null) _ownMask.size = _viewportSize;
    }

    /// <summary>Moves the content, and recycles and builds cells so exactly the ones in range exist.</summary>
    void Layout()
    {
        if (content is null) return;
        content.localPosition = axis == ScrollAxis.Horizontal ? new Vector2(-_position, 0) : new Vector2(0, _position);

        int first = 0, last = -1;
        if (_count > 0)
        {
            float from = _position - margin, to = _position + Extent + margin;
            first = (int)MathF.Floor((from - Padding - cellSize) / Pitch) + 1;
            last = (int)MathF.Ceiling((to - Padding) / Pitch) - 1;
            if (!loop)
            {
                first = Math.Max(first, 0);
                last = Math.Min(last, _count - 1);
            }
        }
        foreach (var key in _cells.Keys.ToArray())
            if (key < first || key > last) Recycle(key);
        for (int i = first; i <= last; i++)
            if (!_cells.ContainsKey(i)) Build(i);

        int center = CenterIndex;
        if (center != _centerIndex)
        {
            _centerIndex = center;
            if (center >= 0) UIActions.InvokeAll(onCenterChanged, center, $"centre change of {name}");
        }
    }

    void Build(int virtualIndex)
    {
        int dataIndex = DataIndex(virtualIndex);
        var template = templateFor?.Invoke(dataIndex) ?? cellTemplate;
        if (template is null)
        {
            if (!_reportedMissingTemplate) Log.Error($"scroll list {name}: no cell template for index {dataIndex}");
            _reportedMissingTemplate = true;
            return;
        }
        GameObject? cell = null;
        if (_pools.TryGetValue(template, out var pool))
            while (cell is null && pool.Count > 0)
            {
                var spare = pool.Pop();
                if (spare.IsAlive) cell = spare; // game code may have destroyed a spare cell
            }
        cell ??= GameObject.Instantiate(template, content);
        float along = Padding + virtualIndex * Pitch + cellSize / 2 - Extent / 2;
        cell.transform.localPosition = axis == ScrollAxis.Horizontal ? new Vector2(along, 0) : new Vector2(0, -along);
        cell.SetActive(true);
        _cells[virtualIndex] = new Cell(cell, template);
        try
        {
            bindCell?.Invoke(cell, dataIndex);
        }
        catch (Exception e)
        {
            Log.Error($"scroll list {name}: binding cell {dataIndex} failed: {e}");
        }
    }

    void Recycle(int virtualIndex)
    {
        var cell = _cells[virtualIndex];
        _cells.Remove(virtualIndex);
        if (!cell.gameObject.IsAlive) return;
        cell.gameObject.SetActive(false);
        if (!_pools.TryGetValue(cell.template, out var pool)) _pools[cell.template] = pool = new Stack<GameObject>();
        pool.Push(cell.gameObject);
    }
}
