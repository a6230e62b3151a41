/*
 * Holds an RGBA image, four bytes a pixel in row order, that callers fill with a backdrop and then
 * draw pictures over. For each target pixel, DrawFitted works out the matching box of the source,
 * has Average reduce it to one premultiplied colour, and blends that over what is there. It leaves
 * the sheet's alpha alone, so only FillRect makes an area opaque and it has to come first.
 */
using Glimmerpop.Desktop.Art;

namespace Glimmerpop.ArtSheet;

/// <summary>An opaque sheet that pictures are shrunk onto (box filtered) and composited over.</summary>
internal sealed class Sheet
{
    public Sheet(int width, int height) => Image = new RgbaImage(width, height);

    public RgbaImage Image { get; }

    /// <summary>
    /// Takes rgb as 0xRRGGBB. Only the right and bottom edges are clipped, so x and y must not be
    /// negative.
    /// </summary>
    public void FillRect(int x, int y, int w, int h, uint rgb)
    {
        for (int yy = y; yy < Math.Min(y + h, Image.Height); yy++)
        for (int xx = x; xx < Math.Min(x + w, Image.Width); xx++)
        {
            int i = (yy * Image.Width + xx) * 4;
            Image.Pixels[i] = (byte)(rgb >> 16);
            Image.Pixels[i + 1] = (byte)(rgb >> 8);
            Image.Pixels[i + 2] = (byte)rgb;
            Image.Pixels[i + 3] = 255;
        }
    }

    /// <summary>Draws the picture into the box, kept in proportion (or stretched) and centred.</summary>
    public void DrawFitted(RgbaImage source, int boxX, int boxY, int boxW, int boxH, bool grey, bool stretch = false)
    {
        // The tighter side decides: 300x200 in a 150x150 box gets 0.5, so 150x100, set 25 pixels
        // down. The minimum of 1 keeps very thin pictures visible.
        float scale = MathF.Min((float)boxW / source.Width, (float)boxH / source.Height);
        int w = stretch ? boxW : Math.Max(1, (int)(source.Width * scale));
        int h = stretch ? boxH : Math.Max(1, (int)(source.Height * scale));
        int ox = boxX + (boxW - w) / 2, oy = boxY + (boxH - h) / 2;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int tx = ox + x, ty = oy + y;
            if (tx < 0 || ty < 0 || tx >= Image.Width || ty >= Image.Height) continue;
            var (r, g, b, a) = Average(source, x * source.Width / (float)w, y * source.Height / (float)h,
                                       (x + 1) * source.Width / (float)w, (y + 1) * source.Height / (float)h);
            if (grey) r = g = b = 0.299f * r + 0.587f * g + 0.114f * b;
            int i = (ty * Image.Width + tx) * 4;
            var px = Image.Pixels;
            // The colour already carries its alpha, so only the backdrop is scaled: half-opaque
            // white over 100 gives 127.5 + 50, stored as 177.
            px[i] = (byte)Math.Clamp(r * 255 + px[i] * (1 - a), 0, 255);
            px[i + 1] = (byte)Math.Clamp(g * 255 + px[i + 1] * (1 - a), 0, 255);
            px[i + 2] = (byte)Math.Clamp(b * 255 + px[i + 2] * (1 - a), 0, 255);
        }
    }

    /// <summary>The premultiplied mean colour of the source over a pixel box.</summary>
    private static (float r, float g, float b, float a) Average(RgbaImage s, float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)x0, iy0 = (int)y0;
        // Covers at least one whole pixel, even when enlarging makes the box narrower than that.
        int ix1 = Math.Max(ix0 + 1, (int)MathF.Ceiling(x1)), iy1 = Math.Max(iy0 + 1, (int)MathF.Ceiling(y1));
        float r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = iy0; y < Math.Min(iy1, s.Height); y++)
        for (int x = ix0; x < Math.Min(ix1, s.Width); x++)
        {
            int i = (y * s.Width + x) * 4;
            float al = s.Pixels[i + 3] / 255f;
            // Weighting by alpha keeps the hidden colour of transparent pixels from tinting the
            // edges.
            r += s.Pixels[i] / 255f * al; g += s.Pixels[i + 1] / 255f * al; b += s.Pixels[i + 2] / 255f * al; a += al;
            n++;
        }
        return n == 0 ? (0, 0, 0, 0) : (r / n, g / n, b / n, a / n);
    }
}
