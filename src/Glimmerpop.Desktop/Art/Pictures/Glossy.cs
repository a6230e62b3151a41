using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>
/// The house style of every candy-like object: a soft shadow under it, a body lit from the upper left,
/// a darker rim inside the edge, reflected light along the bottom and a glossy highlight on top.
/// </summary>
public static class Glossy
{
    public static void Shadow(Canvas canvas, Shape shape, float strength = 0.35f) =>
        canvas.Shadow(shape, new Vector2(0.012f, -0.035f) * Size(shape), 0.045f * Size(shape), Rgba.Black.WithAlpha(strength));

    /// <summary>The whole look: shadow, body, rim, bottom light and highlight.</summary>
    public static void Paint(Canvas canvas, Shape shape, Rgba colour, bool shadow = true)
    {
        if (shadow) Shadow(canvas, shape);
        Body(canvas, shape, colour);
        Highlight(canvas, shape);
    }

    public static void Body(Canvas canvas, Shape shape, Rgba colour)
    {
        var box = shape.Bounds ?? new Box(-0.5f, -0.5f, 0.5f, 0.5f);
        float size = Size(shape);
        var light = box.Centre + new Vector2(-0.18f * box.Width, 0.22f * box.Height);
        canvas.Fill(shape, Brushes.Radial(light, 0.85f * size, new Gradient(
            (0f, colour.Lighten(0.38f)), (0.45f, colour), (1f, colour.Darken(0.42f)))));
        canvas.InnerShade(shape, 0.09f * size, colour.Darken(0.55f).WithAlpha(0.55f));
        // Light bouncing back up from below gives the rounded, translucent look.
        var bottom = box.MinY;
        canvas.Fill(shape.Grow(-0.028f * size).Outline(0.022f * size),
            Brushes.Solid(colour.Lighten(0.55f).WithAlpha(0.65f)).Fade(p => 1 - (p.Y - bottom) / (0.45f * box.Height)));
        canvas.Stroke(shape, 0.014f * size, colour.Darken(0.6f).WithAlpha(0.55f));
    }

    public static void Highlight(Canvas canvas, Shape shape, float strength = 0.8f)
    {
        var box = shape.Bounds ?? new Box(-0.5f, -0.5f, 0.5f, 0.5f);
        float size = Size(shape);
        float top = box.MaxY - 0.06f * size;
        var gloss = shape.Grow(-0.06f * size).Intersect(
            Shapes.Ellipse(box.Centre.X - 0.06f * box.Width, box.MaxY - 0.27f * box.Height, 0.34f * box.Width, 0.22f * box.Height));
        canvas.Fill(gloss, Brushes.Vertical(top, top - 0.4f * box.Height, new Gradient(
            (0f, Rgba.White.WithAlpha(0.85f * strength)), (1f, Rgba.White.WithAlpha(0.05f * strength)))));
        var spot = box.Centre + new Vector2(-0.24f * box.Width, 0.22f * box.Height);
        canvas.FillSoft(Shapes.Circle(spot.X, spot.Y, 0.028f * size).Intersect(shape.Grow(-0.05f * size)), Rgba.White.WithAlpha(0.9f * strength), 0.02f * size);
    }

    /// <summary>The larger side of the shape's box: the scale the effects are sized by.</summary>
    public static float Size(Shape shape) => shape.Bounds is { } b ? MathF.Max(b.Width, b.Height) : 1f;
}
