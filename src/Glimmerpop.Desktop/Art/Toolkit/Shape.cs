using System.Numerics;

namespace Glimmerpop.Desktop.Art.Toolkit;

/// <summary>An axis-aligned box in picture units, used to skip pixels a shape cannot touch.</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box Around(Vector2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);

    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Centre => new((MinX + MaxX) / 2, (MinY + MaxY) / 2);

    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public static Box Of(IEnumerable<Vector2> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new(minX, minY, maxX, maxY);
    }
}

/// <summary>
/// A 2D shape as a signed distance: negative inside, positive outside, in picture units (y up).
/// Shapes combine and move like values; painting turns the distance into anti-aliased coverage.
/// </summary>
public sealed class Shape
{
    private readonly Func<Vector2, float> distance;

    public Shape(Func<Vector2, float> distance, Box? bounds)
    {
        this.distance = distance;
        Bounds = bounds;
    }

    /// <summary>Where the inside lies; none when unbounded (e.g. a half-plane).</summary>
    public Box? Bounds { get; }

    public float Distance(Vector2 p) => distance(p);

    public Shape Union(Shape other) =>
        new(p => MathF.Min(Distance(p), other.Distance(p)), JoinBounds(Bounds, other.Bounds));

    /// <summary>A union with a rounded seam of width k, for blobby organic shapes.</summary>
    public Shape SmoothUnion(Shape other, float k) => new(p =>
    {
        float a = Distance(p), b = other.Distance(p);
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }, JoinBounds(Bounds, other.Bounds)?.Grow(k));

    public Shape Intersect(Shape other) =>
        new(p => MathF.Max(Distance(p), other.Distance(p)), MeetBounds(Bounds, other.Bounds));

    public Shape Subtract(Shape other) =>
        new(p => MathF.Max(Distance(p), -other.Distance(p)), Bounds);

    /// <summary>Grown outwards by r (shrunk for negative r); growing also rounds corners.</summary>
    public Shape Grow(float r) => new(p => Distance(p) - r, Bounds?.Grow(MathF.Max(r, 0)));

    /// <summary>A band of the given width centred on this shape's edge.</summary>
    public Shape Outline(float width) => new(p => MathF.Abs(Distance(p)) - width / 2, Bounds?.Grow(width / 2));

    public Shape Translate(Vector2 by) =>
        new(p => Distance(p - by), Bounds is { } b ? new Box(b.MinX + by.X, b.MinY + by.Y, b.MaxX + by.X, b.MaxY + by.Y) : null);

    public Shape Translate(float x, float y) => Translate(new Vector2(x, y));

    /// <summary>Scaled about the origin by a positive factor (mirror with Rotate or by building the shape mirrored).</summary>
    public Shape Scale(float s) => s <= 0
        ? throw new ArgumentOutOfRangeException(nameof(s), s, "a shape scales by a positive factor")
        : new(p => Distance(p / s) * s, Bounds is { } b ? new Box(b.MinX * s, b.MinY * s, b.MaxX * s, b.MaxY * s) : null);

    /// <summary>Turned anticlockwise by the given degrees about the origin.</summary>
    public Shape Rotate(float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Box? bounds = Bounds is { } b
            ? Box.Of(new[] { new Vector2(b.MinX, b.MinY), new(b.MaxX, b.MinY), new(b.MinX, b.MaxY), new(b.MaxX, b.MaxY) }
                .Select(q => new Vector2(c * q.X - s * q.Y, s * q.X + c * q.Y)))
            : null;
        return new(p => Distance(new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y)), bounds);
    }

    private static Box? JoinBounds(Box? a, Box? b) => a is { } x && b is { } y ? x.Union(y) : null;

    private static Box? MeetBounds(Box? a, Box? b) => a is { } x ? (b is { } y ? x.Intersect(y) : x) : b;
}
