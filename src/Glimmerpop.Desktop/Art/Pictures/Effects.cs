using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>Particles and lights. They are white so the game can tint them any colour.</summary>
public static class Effects
{
    /// <summary>A soft round spark, brightest in the middle.</summary>
    public static void Particle(Canvas canvas)
    {
        float r = canvas.Width / 2;
        canvas.Fill(Shapes.Circle(0, 0, r), Brushes.Radial(new(0, 0), r, new Gradient(
            (0f, Rgba.White), (0.35f, Rgba.White.WithAlpha(0.85f)), (1f, Rgba.White.WithAlpha(0f)))));
    }

    /// <summary>A four-point twinkle with a small halo.</summary>
    public static void Spark(Canvas canvas)
    {
        canvas.Fill(Shapes.Circle(0, 0, 0.3f), Brushes.Radial(new(0, 0), 0.3f, Gradient.Of(Rgba.White.WithAlpha(0.5f), Rgba.White.WithAlpha(0))));
        canvas.FillSoft(Shapes.Star(0, 0, 0.46f, 4, 0.14f), Rgba.White.WithAlpha(0.6f), 0.03f);
        canvas.Fill(Shapes.Star(0, 0, 0.42f, 4, 0.12f), Rgba.White);
        canvas.FillSoft(Shapes.Star(0, 0, 0.2f, 4, 0.3f, 45), Rgba.White.WithAlpha(0.7f), 0.01f);
    }

    /// <summary>A wide radial glow that falls off smoothly to nothing at the picture's edge.</summary>
    public static void Glow(Canvas canvas)
    {
        float r = canvas.Width / 2;
        canvas.Fill(Shapes.Circle(0, 0, r), (p, _) =>
        {
            float t = 1 - Math.Clamp(p.Length() / r, 0f, 1f);
            return Rgba.White.WithAlpha(t * t * (3 - 2 * t));
        });
    }

    /// <summary>The golden star of a level's result.</summary>
    public static void Star(Canvas canvas)
    {
        var star = Shapes.Star(0, -0.03f, 0.44f, 5, 0.5f).Grow(0.03f);
        Glossy.Shadow(canvas, star);
        canvas.Fill(star.Grow(0.02f), Rgba.Hex(0xB8620A));
        Glossy.Body(canvas, star, Rgba.Hex(0xFFC21C));
        var inner = Shapes.Star(0, -0.03f, 0.24f, 5, 0.5f).Grow(0.02f);
        canvas.Fill(inner, Rgba.Hex(0xFFE680).WithAlpha(0.5f));
        Glossy.Highlight(canvas, star, 0.9f);
    }

    /// <summary>A star not yet earned: a dim socket with a light outline.</summary>
    public static void StarEmpty(Canvas canvas)
    {
        var star = Shapes.Star(0, -0.03f, 0.44f, 5, 0.5f).Grow(0.03f);
        canvas.Fill(star, Brushes.Vertical(0.45f, -0.45f, Gradient.Of(Rgba.Hex(0x3A3E52, 0.55f), Rgba.Hex(0x5A6076, 0.55f))));
        canvas.InnerShade(star, 0.08f, Rgba.Black.WithAlpha(0.35f));
        canvas.Stroke(star, 0.045f, Rgba.Hex(0xB4BACB));
        canvas.Stroke(star.Grow(0.022f), 0.01f, Rgba.Hex(0x5A6076));
    }
}
