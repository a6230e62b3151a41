using System.Numerics;

namespace Glimmerpop.Desktop.Art.Toolkit;

/// <summary>
/// A picture being painted. Positions and lengths are in picture units (one unit = pixelsPerUnit pixels),
/// with the origin at the centre and y up, so a 1 x 1 piece spans -0.5..0.5 both ways.
/// Internally colours are premultiplied floats, so layers composite with plain "over".
/// </summary>
public sealed class Canvas
{
    // Areas at least this many pixels are split by rows over the cores; smaller ones are not worth the hand-off.
    private const int PixelsForParallel = 32_768;
    private readonly float[] pixels;

    public Canvas(float widthUnits, float heightUnits, float pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        (PixelWidth, PixelHeight) = PixelSize(widthUnits, heightUnits, pixelsPerUnit);
        pixels = new float[PixelWidth * PixelHeight * 4];
    }

    /// <summary>The size in pixels a canvas of this size and density has.</summary>
    public static (int width, int height) PixelSize(float widthUnits, float heightUnits, float pixelsPerUnit) =>
        (Math.Max(1, (int)MathF.Round(widthUnits * pixelsPerUnit)), Math.Max(1, (int)MathF.Round(heightUnits * pixelsPerUnit)));

    public float PixelsPerUnit { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float Width => PixelWidth / PixelsPerUnit;
    public float Height => PixelHeight / PixelsPerUnit;

    /// <summary>The width of one pixel in units: the span of an anti-aliased edge.</summary>
    public float Pixel => 1f / PixelsPerUnit;

    /// <summary>Paints the shape with crisp anti-aliased edges.</summary>
    public void Fill(Shape shape, Brush brush, float opacity = 1f) =>
        Paint(shape.Bounds?.Grow(Pixel), p =>
        {
            float d = shape.Distance(p);
            float coverage = Math.Clamp(0.5f - d * PixelsPerUnit, 0f, 1f);
            return coverage <= 0 ? Rgba.Clear : Scale(brush(p, d), coverage * opacity);
        });

    public void Fill(Shape shape, Rgba colour) => Fill(shape, Brushes.Solid(colour));

    /// <summary>Paints the brush over the whole picture (its distance argument is always -1).</summary>
    public void FillAll(Brush brush) => Paint(null, p => brush(p, -1));

    /// <summary>Paints the shape with an edge blurred over the given softness (a soft shadow, a glow, a bokeh disc).</summary>
    public void FillSoft(Shape shape, Rgba colour, float softness) => FillSoft(shape, Brushes.Solid(colour), softness);

    public void FillSoft(Shape shape, Brush brush, float softness)
    {
        softness = MathF.Max(softness, Pixel);
        Paint(shape.Bounds?.Grow(softness), p =>
        {
            float d = shape.Distance(p);
            float coverage = Brushes.SmoothStep(softness, -softness, d);
            return coverage <= 0 ? Rgba.Clear : Scale(brush(p, d), coverage);
        });
    }

    /// <summary>A soft drop shadow of the shape, moved by the offset.</summary>
    public void Shadow(Shape shape, Vector2 offset, float softness, Rgba colour) =>
        FillSoft(shape.Translate(offset), colour, softness);

    /// <summary>A band along the inside of the edge, fading out at the given depth: rims and soft inner shading.</summary>
    public void InnerShade(Shape shape, float depth, Rgba colour) =>
        Fill(shape, (_, d) => colour with { A = colour.A * (1 - Brushes.SmoothStep(0, depth, -d)) });

    /// <summary>A line of the given width along the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Rgba colour) => Fill(shape.Outline(width), colour);

    /// <summary>The finished picture in straight RGBA bytes.</summary>
    public RgbaImage ToImage()
    {
        var image = new RgbaImage(PixelWidth, PixelHeight);
        var bytes = image.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = pixels[i + 3];
            if (a <= 0) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(pixels[i] * inv);
            bytes[i + 1] = ToByte(pixels[i + 1] * inv);
            bytes[i + 2] = ToByte(pixels[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return image;
    }

    /// <summary>The premultiplied colour of one pixel (for tests and checks).</summary>
    public Rgba PixelAt(int x, int y)
    {
        int i = (y * PixelWidth + x) * 4;
        return new(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static Rgba Scale(Rgba c, float coverage) => c with { A = c.A * coverage };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Composites a straight colour per pixel "over" what is there, visiting only pixels within the box.</summary>
    private void Paint(Box? bounds, Func<Vector2, Rgba> colourAt)
    {
        var (x0, y0, x1, y1) = PixelRange(bounds);
        if (x0 >= x1 || y0 >= y1) return;
        void Row(int y)
        {
            float py = Height / 2 - (y + 0.5f) * Pixel;
            int i = (y * PixelWidth + x0) * 4;
            for (int x = x0; x < x1; x++, i += 4)
            {
                var c = colourAt(new Vector2((x + 0.5f) * Pixel - Width / 2, py));
                if (c.A <= 0) continue;
                float keep = 1 - c.A;
                pixels[i] = c.R * c.A + pixels[i] * keep;
                pixels[i + 1] = c.G * c.A + pixels[i + 1] * keep;
                pixels[i + 2] = c.B * c.A + pixels[i + 2] * keep;
                pixels[i + 3] = c.A + pixels[i + 3] * keep;
            }
        }
        if ((long)(x1 - x0) * (y1 - y0) >= PixelsForParallel) Parallel.For(y0, y1, Row);
        else for (int y = y0; y < y1; y++) Row(y);
    }

    private (int x0, int y0, int x1, int y1) PixelRange(Box? bounds)
    {
        if (bounds is not { } b) return (0, 0, PixelWidth, PixelHeight);
        int x0 = (int)MathF.Floor((b.MinX + Width / 2) * PixelsPerUnit);
        int x1 = (int)MathF.Ceiling((b.MaxX + Width / 2) * PixelsPerUnit);
        int y0 = (int)MathF.Floor((Height / 2 - b.MaxY) * PixelsPerUnit);
        int y1 = (int)MathF.Ceiling((Height / 2 - b.MinY) * PixelsPerUnit);
        return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(PixelWidth, x1), Math.Min(PixelHeight, y1));
    }
}
