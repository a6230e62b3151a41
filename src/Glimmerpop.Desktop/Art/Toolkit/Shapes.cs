using System.Numerics;

namespace Glimmerpop.Desktop.Art.Toolkit;

/// <summary>The basic shapes, each as an exact (or close) signed distance, in picture units with y up.</summary>
public static class Shapes
{
    public static Shape Circle(float x, float y, float r)
    {
        var c = new Vector2(x, y);
        return new(p => Vector2.Distance(p, c) - r, Box.Around(c, r, r));
    }

    /// <summary>An ellipse; the distance is approximate away from the edge, which is all coverage needs.</summary>
    public static Shape Ellipse(float x, float y, float rx, float ry)
    {
        var c = new Vector2(x, y);
        float k = MathF.Min(rx, ry);
        return new(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            float len = q.Length();
            // Scale by the gradient so the edge stays crisp on long thin ellipses.
            var grad = q / new Vector2(rx, ry);
            float g = grad.Length();
            return g > 1e-6f ? (len - 1) * len / g : -k;
        }, Box.Around(c, rx, ry));
    }

    public static Shape RoundedRect(float x, float y, float width, float height, float radius)
    {
        var c = new Vector2(x, y);
        var half = new Vector2(width / 2, height / 2);
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, Box.Around(c, half.X, half.Y));
    }

    /// <summary>A round-ended stroke from a to b.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r) =>
        new(p => SegmentDistance(p, a, b) - r, Box.Of(new[] { a, b }).Grow(r));

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => Capsule(new(ax, ay), new(bx, by), r);

    /// <summary>A round-jointed stroke through the points, e.g. for digits and chains.</summary>
    public static Shape Polyline(float r, params Vector2[] points)
    {
        var shape = Capsule(points[0], points[1], r);
        for (int i = 2; i < points.Length; i++) shape = shape.Union(Capsule(points[i - 1], points[i], r));
        return shape;
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        var points = (Vector2[])v.Clone();
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, points[0]);
            float sign = 1;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                var e = points[j] - points[i];
                var w = p - points[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }, Box.Of(points));
    }

    /// <summary>A regular polygon with a corner pointing at the given angle (degrees, 90 = up).</summary>
    public static Shape RegularPolygon(float x, float y, float r, int sides, float firstCornerDegrees = 90) =>
        Polygon(Ring(x, y, sides, i => r, firstCornerDegrees));

    /// <summary>A star of the given number of points with inner radius as a share of the outer.</summary>
    public static Shape Star(float x, float y, float r, int points, float innerShare, float firstPointDegrees = 90) =>
        Polygon(Ring(x, y, points * 2, i => i % 2 == 0 ? r : r * innerShare, firstPointDegrees));

    public static Shape Diamond(float x, float y, float halfWidth, float halfHeight) => Polygon(
        new(x, y + halfHeight), new(x + halfWidth, y), new(x, y - halfHeight), new(x - halfWidth, y));

    /// <summary>A heart about 1 unit tall (times size) with its point at the bottom, centred on (x, y).</summary>
    public static Shape Heart(float x, float y, float size)
    {
        // The classic heart distance spans y from 0 (the tip) to 0.75 + √2/4 ≈ 1.104 and x to ±0.604.
        var offset = new Vector2(x, y - 0.53f * size);
        var unit = new Shape(p =>
        {
            p.X = MathF.Abs(p.X);
            if (p.Y + p.X > 1)
                return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
            float a = Vector2.DistanceSquared(p, new Vector2(0, 1));
            float b = (p - 0.5f * MathF.Max(p.X + p.Y, 0) * Vector2.One).LengthSquared();
            return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
        }, new Box(-0.61f, 0, 0.61f, 1.11f));
        return unit.Scale(size).Translate(offset);
    }

    /// <summary>A tear drop: a round bottom of radius r and a point at the given height above its centre.</summary>
    public static Shape Drop(float x, float y, float r, float height, float tipRadius = 0.01f)
    {
        float b = (r - tipRadius) / height, a = MathF.Sqrt(1 - b * b);
        var c = new Vector2(x, y);
        return new(p =>
        {
            var q = p - c;
            q.X = MathF.Abs(q.X);
            float k = Vector2.Dot(q, new Vector2(-b, a));
            if (k < 0) return q.Length() - r;
            if (k > a * height) return Vector2.Distance(q, new Vector2(0, height)) - tipRadius;
            return Vector2.Dot(q, new Vector2(a, b)) - r;
        }, new Box(x - r, y - r, x + r, y + height + tipRadius));
    }

    /// <summary>A crescent: a disc with a second, offset disc bitten out of it.</summary>
    public static Shape Crescent(float x, float y, float r, Vector2 biteOffset, float biteRadius) =>
        Circle(x, y, r).Subtract(Circle(x + biteOffset.X, y + biteOffset.Y, biteRadius));

    /// <summary>A ring band between the radii, optionally only the arc between two angles (degrees, anticlockwise).</summary>
    public static Shape Arc(float x, float y, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var c = new Vector2(x, y);
        float mid = (fromDegrees + toDegrees) / 2 * MathF.PI / 180, half = MathF.Abs(toDegrees - fromDegrees) / 2 * MathF.PI / 180;
        var ends = new[] { fromDegrees, toDegrees }.Select(d => c + radius * Dir(d)).ToArray();
        return new(p =>
        {
            var q = p - c;
            float angle = MathF.Atan2(q.Y, q.X) - mid;
            angle = MathF.IEEERemainder(angle, 2 * MathF.PI);
            if (MathF.Abs(angle) <= half) return MathF.Abs(q.Length() - radius) - thickness / 2;
            return MathF.Min(Vector2.Distance(p, ends[0]), Vector2.Distance(p, ends[1])) - thickness / 2;
        }, Box.Around(c, radius + thickness, radius + thickness));
    }

    /// <summary>Everything below the line y = at (for clipping a shape's lower part).</summary>
    public static Shape Below(float at) => new(p => p.Y - at, null);

    public static Shape Above(float at) => new(p => at - p.Y, null);

    /// <summary>The unit direction at the given angle in degrees.</summary>
    public static Vector2 Dir(float degrees) =>
        new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private static Vector2[] Ring(float x, float y, int count, Func<int, float> radius, float firstDegrees) =>
        Enumerable.Range(0, count).Select(i => new Vector2(x, y) + radius(i) * Dir(firstDegrees + 360f * i / count)).ToArray();

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len = ba.LengthSquared();
        float h = len > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0;
        return (pa - ba * h).Length();
    }
}
