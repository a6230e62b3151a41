using Glimmerpop.Desktop.Art;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// A picture with its smaller copies, each half the size of the one before down to one pixel, one after the
/// other as the graphics card takes them. Made here rather than by the driver: a software renderer takes
/// more than half a second for the game's pictures, a plain 2 x 2 average over the bytes a few milliseconds.
/// </summary>
public sealed class MipChain
{
    MipChain(int width, int height, int levels, byte[] data)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Data = data;
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    /// <summary>Every level's RGBA bytes, largest first (the array may be longer).</summary>
    public byte[] Data { get; }

    /// <summary>The sizes of the levels below the picture, the way the graphics library counts them.</summary>
    public static IEnumerable<(int width, int height)> LevelSizes(int width, int height)
    {
        yield return (width, height);
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            yield return (width, height);
        }
    }

    /// <summary>The chain, built in the scratch buffer when it is big enough (uploads one after the other share one buffer).</summary>
    public static MipChain Build(RgbaImage picture, byte[]? scratch = null) => Build(picture.Pixels, picture.Width, picture.Height, 4, scratch);

    /// <summary>The chain of a picture of <paramref name="bytesPerPixel"/> bytes a pixel (one per channel), such as a font's grey and alpha atlas.</summary>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, byte[]? scratch = null)
    {
        long total = ByteLength(width, height, bytesPerPixel);
        var data = scratch is not null && scratch.Length >= total ? scratch : GC.AllocateUninitializedArray<byte>(checked((int)total));
        pixels[..(width * height * bytesPerPixel)].CopyTo(data);
        FillLevels(data, width, height, bytesPerPixel);
        return new MipChain(width, height, LevelSizes(width, height).Count(), data);
    }

    /// <summary>The bytes of every level together.</summary>
    public static long ByteLength(int width, int height, int bytesPerPixel = 4) =>
        LevelSizes(width, height).Sum(s => (long)s.width * s.height * bytesPerPixel);

    /// <summary>Makes the smaller levels after the picture at the start of <paramref name="data"/> (<see cref="ByteLength"/> bytes or more).</summary>
    public static void FillLevels(Span<byte> data, int width, int height, int bytesPerPixel = 4)
    {
        var sizes = LevelSizes(width, height).ToArray();
        int from = 0, to = width * height * bytesPerPixel;
        for (int level = 1; level < sizes.Length; level++)
        {
            var (sw, sh) = sizes[level - 1];
            var (dw, dh) = sizes[level];
            Halve(data, bytesPerPixel, from, sw, sh, to, dw, dh);
            from = to;
            to += dw * dh * bytesPerPixel;
        }
    }

    /// <summary>Each pixel the average of the 2 x 2 block above it .</summary>
    static void Halve(Span<byte> data, int bpp, int from, int sw, int sh, int to, int dw, int dh)
    {
        // Where a side is one pixel the same pixel is taken twice, which keeps the sum at four samples.
        int stepX = sw > 1 ? 1 : 0, stepY = sh > 1 ? 1 : 0;
        for (int y = 0; y < dh; y++)
        {
            int row0 = from + (2 * y) * sw * bpp;
            int row1 = from + (2 * y + stepY) * sw * bpp;
            int o = to + y * dw * bpp;
            for (int x = 0; x < dw; x++)
            {
                int a = 2 * bpp * x, b = a + bpp * stepX;
                for (int c = 0; c < bpp; c++, o++)
                {
                    int sum = data[row0 + a + c] + data[row0 + b + c] + data[row1 + a + c] + data[row1 + b + c];
                    data[o] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
