using System.Numerics;

namespace Glimmerpop.Platform;

/// <summary>
/// Where an object sits: local position, rotation (degrees, counter-clockwise) and scale relative
/// to its parent, and the ordered list of its children. World space has y pointing up.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector2 _localPosition;
    float _localRotation;
    Vector2 _localScale = Vector2.One;
    Vector2 _layoutScale = Vector2.One;

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;

    /// <summary>
    /// For an object placed directly on a canvas: the point of the canvas's visible area, from
    /// (0,0) bottom-left to (1,1) top-right, that its local position is measured from.
    /// </summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    public Vector2 localPosition { get => _localPosition; set => _localPosition = value; }
    public float localRotation { get => _localRotation; set => _localRotation = value; }
    public Vector2 localScale { get => _localScale; set => _localScale = value; }

    /// <summary>
    /// A second scale, multiplied into <see cref="localScale"/>: the size a layout gives an object
    /// for the window's shape, kept apart from the scale its animations play with. A popup grown
    /// for a tall window still opens from nothing to its full (grown) size.
    /// </summary>
    public Vector2 layoutScale { get => _layoutScale; set => _layoutScale = value; }

    public Transform GetChild(int index) => _children[index];
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.Engine.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The child with this name, or a descendant by a path such as "Panel/Title".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.gameObject.name == part);
            if (current is null) return null;
        }
        return current;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant");

        var world = worldPositionStays ? LocalToWorld : default;
        bool wasActive = gameObject.activeInHierarchy;
        if (parent is not null) parent._children.Remove(this);
        else gameObject.Engine.RemoveRoot(gameObject);
        parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else gameObject.Engine.AddRoot(gameObject);

        if (worldPositionStays)
        {
            var parentWorld = newParent?.LocalToWorld ?? Affine.Identity;
            var local = parentWorld.Inverse() * world;
            _localPosition = local.Translation;
            _localRotation = local.RotationDegrees;
            _localScale = local.Scale / _layoutScale;
        }
        gameObject.RefreshActive(wasActive);
    }

    /// <summary>The object's frame in world (or canvas) space, composed from its ancestors.</summary>
    public Affine LocalToWorld
    {
        get
        {
            var local = Affine.FromTrs(_localPosition, _localRotation, _localScale * _layoutScale);
            return parent is null ? local : parent.LocalToWorld * local;
        }
    }

    public Vector2 position
    {
        get => parent is null ? _localPosition : parent.LocalToWorld.Apply(_localPosition);
        set => _localPosition = parent is null ? value : parent.LocalToWorld.Inverse().Apply(value);
    }

    /// <summary>The world scale, ignoring rotation (the product of the local and layout scales up the tree).</summary>
    public Vector2 lossyScale => parent is null ? _localScale * _layoutScale : parent.lossyScale * _localScale * _layoutScale;

    public float rotation => parent is null ? _localRotation : parent.rotation + _localRotation;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        parent?._children.Remove(this);
        parent = null;
    }
}

/// <summary>A 2D affine map: a 2x2 linear part and a translation.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    // x' = A x + C y + Tx ; y' = B x + D y + Ty
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine FromTrs(Vector2 t, float rotationDegrees, Vector2 s)
    {
        if (rotationDegrees == 0) return new Affine(s.X, 0, 0, s.Y, t.X, t.Y);
        float r = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine(cos * s.X, sin * s.X, -sin * s.Y, cos * s.Y, t.X, t.Y);
    }

    public static Affine operator *(Affine m, Affine n) => new(
        m.A * n.A + m.C * n.B,
        m.B * n.A + m.D * n.B,
        m.A * n.C + m.C * n.D,
        m.B * n.C + m.D * n.D,
        m.A * n.Tx + m.C * n.Ty + m.Tx,
        m.B * n.Tx + m.D * n.Ty + m.Ty);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Vector2 ApplyVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    public Affine Inverse()
    {
        float det = A * D - B * C;
        if (det == 0) return Identity;
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        return new Affine(ia, ib, ic, id, -(ia * Tx + ic * Ty), -(ib * Tx + id * Ty));
    }

    public Vector2 Translation => new(Tx, Ty);
    public float RotationDegrees => MathF.Atan2(B, A) * 180f / MathF.PI;
    public Vector2 Scale => new(MathF.Sqrt(A * A + B * B), (A * D - B * C) / MathF.Max(1e-12f, MathF.Sqrt(A * A + B * B)));
}
