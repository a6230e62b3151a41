using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>Full-screen backdrops: a deep gradient, a soft light from above and out-of-focus bokeh discs.</summary>
public static class Backgrounds
{
    public const float WidthUnits = 16, HeightUnits = 10;

    private static readonly (uint top, uint bottom, uint light, uint bokeh)[] Moods =
    {
        (0x3A3AA8, 0x140E3C, 0x8A9AFF, 0xB0C0FF), // twilight blue
        (0xB0388C, 0x3A0E48, 0xFF8AC8, 0xFFC0E8), // candy pink
        (0x1E8C8C, 0x0A2E3E, 0x7AF0D0, 0xB0FFE8), // lagoon teal
        (0xE07A3A, 0x5A1A3A, 0xFFD080, 0xFFE4B0), // sunset orange
        (0x6AA8E0, 0x1A3A6A, 0xE0F4FF, 0xFFFFFF), // frost blue
        (0x1A1A58, 0x06061A, 0x8A7AE8, 0xC8B8FF), // starlit night
    };

    /// <summary>How many backdrops there are: one for each world of the map.</summary>
    public static int Count => Moods.Length;

    public static void Paint(Canvas canvas, int mood)
    {
        var (top, bottom, light, bokeh) = Moods[mood];
        float h = canvas.Height / 2, w = canvas.Width / 2;
        // Sky gradient, a soft light from above and a vignette, in one pass over the big picture.
        var sky = new Gradient((0f, Rgba.Hex(top)), (0.6f, Rgba.Mix(Rgba.Hex(top), Rgba.Hex(bottom), 0.65f)), (1f, Rgba.Hex(bottom)));
        var glowCentre = new Vector2(0, h * 1.1f);
        float glowRadius = canvas.Width * 0.55f;
        var glowColour = Rgba.Hex(light);
        canvas.FillAll((p, _) =>
        {
            var c = sky.Sample((h - p.Y) / (2 * h));
            float glow = 0.45f * MathF.Max(0, 1 - Vector2.Distance(p, glowCentre) / glowRadius);
            c = Rgba.Mix(c, glowColour, glow);
            // The vignette keeps the eye in the middle where the board is.
            float edge = Math.Clamp(new Vector2(p.X / w, p.Y / h).Length() - 0.7f, 0f, 1f);
            return c.Darken(0.35f * edge);
        });

        var random = new Random(100 + mood);
        for (int i = 0; i < 38; i++)
        {
            float r = 0.2f + (float)Math.Pow(random.NextDouble(), 2) * 1.1f;
            var at = new Vector2((float)(random.NextDouble() * 2 - 1) * w, (float)(random.NextDouble() * 2 - 1) * h);
            float alpha = 0.05f + (float)random.NextDouble() * 0.12f;
            var disc = Shapes.Circle(at.X, at.Y, r);
            canvas.FillSoft(disc, Rgba.Hex(bokeh, alpha), 0.04f + r * 0.12f);
            canvas.Fill(disc.Grow(-0.04f).Outline(0.04f), Rgba.Hex(bokeh, alpha * 0.8f));
        }
    }
}
