using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Glimmerpop.Cosmetics;

/// <summary>
/// A player's picture as the game keeps it: square, at most <see cref="MaxSide"/> pixels across,
/// straight RGBA rows top to bottom. Made from what a provider sent (PNG or JPEG) or from the
/// device's copy, which is kept as PNG. What comes from afar may be anything: a file that is not a
/// PNG or JPEG, is damaged, or would be huge once decoded is refused with the reason, never decoded.
/// </summary>
public sealed class AvatarImage
{
    /// <summary>Rows and the map show a player's picture well under this many pixels across.</summary>
    public const int MaxSide = 128;
    /// <summary>A picture larger than this either way is refused before it is decoded.</summary>
    public const int MaxSourceSide = 4096;

    public readonly int width;
    public readonly int height;
    public readonly byte[] pixels;

    AvatarImage(int width, int height, byte[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    /// <summary>Decodes <paramref name="bytes"/> and makes them square; null with <paramref name="problem"/> said when they are no picture it takes.</summary>
    public static AvatarImage? decode(byte[] bytes, out string problem)
    {
        if (!isPng(bytes) && !isJpeg(bytes))
        {
            problem = "it is not a PNG or JPEG picture";
            return null;
        }
        try
        {
            ImageInfo? info;
            using (var stream = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(stream);
            if (info is not { } header || header.Width <= 0 || header.Height <= 0)
            {
                problem = "the picture is damaged (its header cannot be read)";
                return null;
            }
            if (header.Width > MaxSourceSide || header.Height > MaxSourceSide)
            {
                problem = $"the picture is {header.Width} x {header.Height} pixels, more than {MaxSourceSide} across";
                return null;
            }
            var decoded = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
            if (decoded?.Data is not { } data || decoded.Width != header.Width || decoded.Height != header.Height
                || data.Length != (long)decoded.Width * decoded.Height * 4)
            {
                problem = "the picture is damaged";
                return null;
            }
            problem = "";
            return square(decoded.Width, decoded.Height, data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a damaged file in many ways (its own errors, an index past the data).
            problem = $"the picture is damaged ({e.Message})";
            return null;
        }
    }

    /// <summary>The picture as PNG, for the device's copy.</summary>
    public byte[] toPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The picture cut round, as the game shows players: outside the circle it is clear, and the
    /// edge fades over about a pixel so it stays smooth when drawn small.
    /// </summary>
    public AvatarImage roundOff()
    {
        var round = (byte[])pixels.Clone();
        float r = width / 2f, centre = width / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int alpha = (y * width + x) * 4 + 3;
                round[alpha] = (byte)MathF.Round(round[alpha] * cover);
            }
        return new AvatarImage(width, height, round);
    }

    static bool isPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;

    static bool isJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>The middle square of the picture, scaled down to <see cref="MaxSide"/> when larger by averaging the pixels each new one covers.</summary>
    static AvatarImage square(int width, int height, byte[] data)
    {
        int side = Math.Min(width, height);
        int left = (width - side) / 2, top = (height - side) / 2;
        int target = Math.Min(side, MaxSide);
        var result = new byte[target * target * 4];
        for (int ty = 0; ty < target; ty++)
        {
            int y0 = top + ty * side / target, y1 = Math.Max(y0 + 1, top + (ty + 1) * side / target);
            for (int tx = 0; tx < target; tx++)
            {
                int x0 = left + tx * side / target, x1 = Math.Max(x0 + 1, left + (tx + 1) * side / target);
                // Colours weighted by their alpha, so clear pixels lend the edge no colour of theirs.
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * width + x) * 4;
                        int alpha = data[i + 3];
                        r += data[i] * alpha;
                        g += data[i + 1] * alpha;
                        b += data[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                int o = (ty * target + tx) * 4;
                if (a > 0)
                {
                    result[o] = (byte)((r + a / 2) / a);
                    result[o + 1] = (byte)((g + a / 2) / a);
                    result[o + 2] = (byte)((b + a / 2) / a);
                }
                result[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return new AvatarImage(target, target, result);
    }
}
