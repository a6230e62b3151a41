using System.Numerics;

namespace Glimmerpop.Desktop.Art.Toolkit;

/// <summary>The colour of a shape at a point; also told the shape's distance there (negative inside).</summary>
public delegate Rgba Brush(Vector2 p, float distance);

/// <summary>A colour ramp along t from 0 to 1.</summary>
public sealed class Gradient
{
    private readonly (float at, Rgba colour)[] stops;

    public Gradient(params (float at, Rgba colour)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a colour", nameof(stops));
        this.stops = stops.OrderBy(s => s.at).ToArray();
    }

    public static Gradient Of(Rgba from, Rgba to) => new((0, from), (1, to));

    public Rgba Sample(float t)
    {
        if (t <= stops[0].at) return stops[0].colour;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].at)
            {
                var (a, b) = (stops[i - 1], stops[i]);
                return Rgba.Mix(a.colour, b.colour, (t - a.at) / MathF.Max(b.at - a.at, 1e-6f));
            }
        }
        return stops[^1].colour;
    }
}

public static class Brushes
{
    public static Brush Solid(Rgba colour) => (_, _) => colour;

    /// <summary>A ramp from point a (t = 0) to point b (t = 1).</summary>
    public static Brush Linear(Vector2 a, Vector2 b, Gradient gradient)
    {
        var axis = b - a;
        float len2 = MathF.Max(axis.LengthSquared(), 1e-9f);
        return (p, _) => gradient.Sample(Vector2.Dot(p - a, axis) / len2);
    }

    /// <summary>Top-to-bottom ramp between two heights.</summary>
    public static Brush Vertical(float top, float bottom, Gradient gradient) =>
        Linear(new Vector2(0, top), new Vector2(0, bottom), gradient);

    /// <summary>A ramp outwards from the centre (t = 0) to the radius (t = 1).</summary>
    public static Brush Radial(Vector2 centre, float radius, Gradient gradient) =>
        (p, _) => gradient.Sample(Vector2.Distance(p, centre) / radius);

    /// <summary>A ramp by depth inside the shape: t = 0 on the edge, 1 at the given depth.</summary>
    public static Brush ByDepth(float depth, Gradient gradient) =>
        (_, d) => gradient.Sample(-d / depth);

    /// <summary>The brush with its alpha multiplied by a factor that depends on the point.</summary>
    public static Brush Fade(this Brush brush, Func<Vector2, float> alpha) => (p, d) =>
    {
        var c = brush(p, d);
        return c with { A = c.A * Math.Clamp(alpha(p), 0f, 1f) };
    };

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
