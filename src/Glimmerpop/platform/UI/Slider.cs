using System.Numerics;
using System.Globalization;

namespace Glimmerpop.Platform.UI;

/// <summary>
/// A value from 0 to 1 picked along a track of <see cref="length"/> local units centred on the
/// object (left to right, or bottom to top when <see cref="vertical"/>): a press jumps to the
/// pointer and a drag follows it. The optional <see cref="handle"/> sits at the value and the
/// optional <see cref="fill"/> shape grows from the track's start to it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    public bool vertical;
    public float length = 400;
    /// <summary>The hit area's size across the track, so a thin track is still easy to press.</summary>
    public float thickness = 64;
    public Transform? handle;
    public ShapeRenderer? fill;
    public List<Action<float>> onValueChanged = new();

    float _value;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    BoxCollider? _ownHitArea;

    protected override void AddHitArea()
    {
        _ownHitArea = gameObject.AddComponent<BoxCollider>();
        FitHitArea();
    }

    // The track's direction and length are usually set after the slider was added.
    void FitHitArea()
    {
        if (_ownHitArea is not null) _ownHitArea.size = vertical ? new Vector2(thickness, length) : new Vector2(length, thickness);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PlaceVisuals();
    }

    protected override void Start()
    {
        FitHitArea();
        PlaceVisuals();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        SetPressed(true);
        value = ValueAt(e);
    }

    /// <summary>Along its axis the arrows move it a tenth at a time; across it they move the focus on.</summary>
    public override bool OnKey(Key key)
    {
        if (!interactable) return false;
        float step = (vertical, key) switch
        {
            (false, Key.Right) or (true, Key.Up) => 0.1f,
            (false, Key.Left) or (true, Key.Down) => -0.1f,
            _ => 0,
        };
        if (step == 0) return false;
        value = MathF.Round((value + step) * 10) / 10;
        return true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A press that turns into a drag is let go by the dispatcher, but the slider keeps following.
        if (!e.dragging) SetPressed(false);
    }

    public void OnDrag(PointerEventData e)
    {
        if (interactable) value = ValueAt(e);
    }

    public void OnEndDrag(PointerEventData e) => SetPressed(false);

    float ValueAt(PointerEventData e)
    {
        var local = e.LocalPosition(transform);
        float along = vertical ? local.Y : local.X;
        return length <= 0 ? 0 : along / length + 0.5f;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            Log.Warning($"slider {name}: not a number, value kept");
            return;
        }
        v = Math.Clamp(v, 0f, 1f);
        if (v == _value) return;
        _value = v;
        PlaceVisuals();
        if (notify) UIActions.InvokeAll(onValueChanged, v, $"value change of {name}");
    }

    void PlaceVisuals()
    {
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        float start = -length / 2;
        if (handle is not null) handle.localPosition = axis * (start + _value * length) + (handle.localPosition - axis * Vector2.Dot(handle.localPosition, axis));
        if (fill is not null)
        {
            float filled = _value * length;
            fill.size = vertical ? fill.size with { Y = filled } : fill.size with { X = filled };
            fill.transform.localPosition = axis * (start + filled / 2);
        }
    }

    public override string ToString() => $"{base.ToString()} {_value.ToString("0.###", CultureInfo.InvariantCulture)}";
}
