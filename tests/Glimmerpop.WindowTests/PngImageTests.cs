/*
 * Checks the decoder against PNG files built in memory by a small encoder of its own. One test
 * sends random pixels through all five filters and compares every pixel that comes back; the other
 * damages a valid file in one way at a time and expects a refusal. The encoder has its own
 * predictor code, so a mistake in the decoder's is not mirrored here.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Glimmerpop.WindowTests;

/// <summary>
/// The decoder that reads the game's screenshots, checked on small images written here with
/// every row filter, so a wrong filter does not pass for a blank or garbled screen.
/// </summary>
public sealed class PngImageTests
{
    /// <summary>
    /// Heights of 5 and 10 use each filter once or twice. At width 1 no byte has a left neighbour,
    /// which tests the zeros used at the edge.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 5)]
    [InlineData(4, 7, 5)]
    [InlineData(3, 1, 10)]
    [InlineData(4, 2, 10)]
    public void DecodesEveryFilterBackToTheSamePixels(int channels, int width, int height)
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        var raw = new byte[width * height * channels];
        random.NextBytes(raw);
        // Row y uses filter y % 5, so every filter meets every neighbour it predicts from.
        var file = Encode(width, height, channels, raw, y => (byte)(y % 5));

        var image = PngImage.Decode(file);

        Assert.Equal((width, height), (image.Width, image.Height));
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * channels;
            uint alpha = channels == 4 ? raw[i + 3] : 255u;
            uint expected = (uint)raw[i] << 24 | (uint)raw[i + 1] << 16 | (uint)raw[i + 2] << 8 | alpha;
            Assert.True(expected == image[x, y], $"pixel ({x},{y}): {image[x, y]:X8}, expected {expected:X8}");
        }
    }

    /// <summary>
    /// Assert.Throws wants exactly InvalidDataException, so an index or overflow error from the
    /// decoder would fail the test.
    /// </summary>
    [Theory]
    [InlineData("signature")]
    [InlineData("interlaced")]
    [InlineData("16-bit")]
    [InlineData("palette")]
    [InlineData("truncated")]
    [InlineData("unknown filter")]
    public void RefusesWhatItCannotRead(string fault)
    {
        var raw = new byte[2 * 2 * 3];
        // Filter 9 lies outside 0 to 4; Encode writes it as given and predicts 0 for its rows.
        byte[] file = Encode(2, 2, 3, raw, _ => fault == "unknown filter" ? (byte)9 : (byte)0);
        switch (fault)
        {
            case "signature": file[1] = (byte)'X'; break;
            // The offsets add 8 bytes of signature, 8 of chunk length and type, and the field's
            // place in the header: interlace at 12, bit depth at 8, colour type at 9.
            case "interlaced": file[8 + 8 + 12] = 1; break;
            case "16-bit": file[8 + 8 + 8] = 16; break;
            case "palette": file[8 + 8 + 9] = 3; break;
            // Twenty bytes take away the 12-byte IEND chunk, the CRC of IDAT and 4 bytes of its
            // data, so the cut falls inside IDAT.
            case "truncated": file = file[..(file.Length - 20)]; break;
        }

        Assert.Throws<InvalidDataException>(() => PngImage.Decode(file));
    }

    /// <summary>Writes a PNG (CRCs left zero: the decoder does not read them).</summary>
    static byte[] Encode(int width, int height, int bpp, byte[] raw, Func<int, byte> filterOfRow)
    {
        int stride = width * bpp;
        var filtered = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            byte filter = filterOfRow(y);
            filtered.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                int at = y * stride + i;
                // Predictions come from the unfiltered bytes, the same values the decoder has
                // restored by the time it needs them.
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = y > 0 ? raw[at - stride] : 0;
                int c = y > 0 && i >= bpp ? raw[at - stride - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => PaethOf(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256 and the decoder's sum wraps it back: 44 - 100 is
                // stored as 200, and 200 + 100 gives 44.
                filtered.WriteByte((byte)(raw[at] - predicted));
            }
        }

        var idat = new MemoryStream();
        // Closing z writes out the last compressed bytes, so idat is read only after this
        // statement.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) filtered.WriteTo(z);

        // Bytes 10 to 12 stay zero, which makes the image not interlaced.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = bpp == 4 ? (byte)6 : (byte)2;

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", idat.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, without type or CRC, which is why the decoder adds 12 to
    /// move on.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    // Written out separately from the decoder's, by the textbook: nearest of a, b, c to a + b - c.
    static int PaethOf(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
