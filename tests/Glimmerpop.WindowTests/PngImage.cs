/*
 * Turns the bytes of a PNG file into an array of RGBA pixels. Decode walks the chunks, takes size
 * and channel count from the header, joins the image data and inflates it into one buffer. That
 * buffer holds each row behind a filter byte; the filters are undone in place, and only then are
 * the rows packed into pixels. Row offsets in the last two steps rely on this layout of width *
 * channels + 1 bytes a row.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Glimmerpop.WindowTests;

/// <summary>
/// A decoded PNG as 32-bit RGBA pixels. Reads what screenshots are written as: 8-bit RGB or
/// RGBA, not interlaced, any of the five row filters. Anything else is refused with a reason.
/// </summary>
public sealed class PngImage
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row from the top; each pixel 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// The caller keeps x below Width: the index runs row by row, so x = Width would name the first
    /// pixel of the next row.
    /// </summary>
    public uint this[int x, int y] => Pixels[y * Width + x];

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        int width = 0, height = 0, channels = 0;
        // The zlib stream may be split between IDAT chunks at any byte, so the pieces are joined
        // before anything is inflated.
        var compressed = new MemoryStream();
        int at = Signature.Length;
        bool sawHeader = false, sawEnd = false;
        while (!sawEnd)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("PNG ends before its IEND chunk");
            // A length above int.MaxValue throws an OverflowException here and never becomes a
            // negative number.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file[at..]));
            string type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            // The sum is made as a long, since a huge length would wrap an int and slip past the
            // test.
            if (at + 12 + (long)length > file.Length) throw new InvalidDataException($"PNG chunk {type} is cut short");
            var data = file.Slice(at + 8, length);
            // The 12 bytes are 4 of length, 4 of type and 4 of CRC; the CRC is stepped over
            // without being compared.
            at += 12 + length; // length, type, data, CRC

            // Chunks of other types match no case and are skipped.
            switch (type)
            {
                case "IHDR":
                    (width, height, channels) = ReadHeader(data);
                    sawHeader = true;
                    break;
                case "IDAT":
                    if (!sawHeader) throw new InvalidDataException("PNG image data comes before its header");
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
        }
        if (!sawHeader) throw new InvalidDataException("PNG has no IHDR chunk");

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        // Each row has one byte more than its pixels: 7x5 in RGB needs (21 + 1) * 5 = 110 bytes.
        var raw = Inflate(compressed, checked((width * channels + 1) * height));
        Unfilter(raw, width, height, channels);
        return new PngImage(width, height, ToPixels(raw, width, height, channels));
    }

    /// <summary>
    /// Reads big-endian width and height, then single bytes at offsets 8, 9 and 12, and returns
    /// only sizes and formats that the later steps can handle.
    /// </summary>
    static (int Width, int Height, int Channels) ReadHeader(ReadOnlySpan<byte> h)
    {
        if (h.Length != 13) throw new InvalidDataException("PNG header has the wrong size");
        int width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(h));
        int height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(h[4..]));
        byte bitDepth = h[8], colourType = h[9], interlace = h[12];
        if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG size {width}x{height} is empty");
        if (bitDepth != 8) throw new InvalidDataException($"PNG bit depth {bitDepth} is not supported (8 only)");
        if (interlace != 0) throw new InvalidDataException("interlaced PNG is not supported");
        int channels = colourType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"PNG colour type {colourType} is not supported (RGB or RGBA only)"),
        };
        return (width, height, channels);
    }

    /// <summary>
    /// Read may return fewer bytes than asked for, so it is repeated until the buffer is full. Data
    /// that ends early is refused.
    /// </summary>
    static byte[] Inflate(Stream compressed, int expectedLength)
    {
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        var raw = new byte[expectedLength];
        int read = 0;
        while (read < raw.Length)
        {
            int n = zlib.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException($"PNG image data holds {read} bytes, {raw.Length} expected");
            read += n;
        }
        return raw;
    }

    /// <summary>Undoes the per-row filters in place; each row starts with its filter byte.</summary>
    static void Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            int start = row + 1;
            int above = start - (stride + 1); // meaningful only when y > 0
            // Rows run downwards and bytes left to right, because each prediction needs neighbours
            // that are already restored.
            for (int i = 0; i < stride; i++)
            {
                // Going back bpp bytes reaches the same channel of the pixel to the left.
                // Neighbours outside the image count as 0.
                int a = i >= bpp ? raw[start + i - bpp] : 0;
                int b = y > 0 ? raw[above + i] : 0;
                int c = y > 0 && i >= bpp ? raw[above + i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                raw[start + i] = (byte)(raw[start + i] + predicted);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static uint[] ToPixels(byte[] raw, int width, int height, int channels)
    {
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // The last + 1 steps over the row's filter byte.
            int src = y * (width * channels + 1) + 1;
            for (int x = 0; x < width; x++, src += channels)
            {
                uint alpha = channels == 4 ? raw[src + 3] : 255u;
                pixels[y * width + x] = (uint)raw[src] << 24 | (uint)raw[src + 1] << 16 | (uint)raw[src + 2] << 8 | alpha;
            }
        }
        return pixels;
    }
}
