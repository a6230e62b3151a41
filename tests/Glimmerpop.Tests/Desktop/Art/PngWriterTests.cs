/*
 * Encodes random RGBA images with PngWriter, decodes them with a small reader nested in the test
 * class, and compares the size and the pixel bytes. The reader walks the chunks in file order,
 * gathers the IDAT data into one zlib stream, and only then inflates it row by row into an image.
 * It reports what it does not accept as InvalidDataException, which the damage test uses to show
 * that the CRC comparison really rejects a changed byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Glimmerpop.Desktop.Art;

namespace Glimmerpop.Tests.Desktop.Art;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    [InlineData(300, 200)] // its compressed rows fill several data chunks
    public void A_written_picture_decodes_to_the_same_pixels(int width, int height)
    {
        var image = new RgbaImage(width, height);
        // Seeding from the size makes a failing case repeat with the same bytes: 7 by 3 gives the
        // seed 7 * 31 + 3 = 220.
        var random = new Random(width * 31 + height);
        random.NextBytes(image.Pixels);

        var decoded = MiniPngDecoder.Decode(PngWriter.Encode(image));

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void A_damaged_file_fails_its_chunk_check()
    {
        var bytes = PngWriter.Encode(new RgbaImage(4, 4));
        // Signature (8), length (4), type (4) and width (4) come first, so byte 20 is the top byte
        // of the height. The CRC is compared before the header is read, so the changed height
        // never sizes an image.
        bytes[20] ^= 0x01; // inside the IHDR data
        Assert.Throws<InvalidDataException>(() => MiniPngDecoder.Decode(bytes));
    }

    /// <summary>
    /// Just enough of a PNG reader to check the writer: signature, chunk CRCs (computed bit by bit here,
    /// independently of the writer's table), an 8-bit RGBA header and unfiltered rows.
    /// </summary>
    private static class MiniPngDecoder
    {
        public static RgbaImage Decode(byte[] file)
        {
            if (!file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
                throw new InvalidDataException("not a PNG signature");
            int width = 0, height = 0;
            using var idat = new MemoryStream();
            bool ended = false;
            for (int at = 8; at < file.Length && !ended;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                string type = Encoding.ASCII.GetString(file, at + 4, 4);
                var data = file.AsSpan(at + 8, length);
                uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
                // The CRC covers the type and the data but not the length field, hence the start
                // at +4 and the 4 extra bytes.
                if (crc != BitwiseCrc(file.AsSpan(at + 4, length + 4))) throw new InvalidDataException($"bad CRC in {type}");
                switch (type)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(data);
                        height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                        if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                            throw new InvalidDataException("not plain 8-bit RGBA");
                        break;
                    // One zlib stream may be split between chunks at any byte, so the pieces are
                    // joined before inflating.
                    case "IDAT": idat.Write(data); break;
                    case "IEND": ended = true; break;
                }
                // Length, type and CRC take 4 bytes each, so even an empty chunk advances by 12.
                at += 12 + length;
            }
            if (!ended) throw new InvalidDataException("no IEND");

            // Writing left the position at the end; without the rewind the decompressor would find
            // no data.
            idat.Position = 0;
            using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
            var image = new RgbaImage(width, height);
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // ReadByte gives -1 at the end of the stream, so a missing row fails here as well
                // as a filtered one.
                if (zlib.ReadByte() != 0) throw new InvalidDataException("unexpected row filter");
                zlib.ReadExactly(image.Pixels, y * stride, stride);
            }
            if (zlib.ReadByte() != -1) throw new InvalidDataException("extra image data");
            return image;
        }

        private static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
        {
            uint crc = 0xFFFFFFFF;
            foreach (var b in bytes)
            {
                crc ^= b;
                // The negated low bit is a mask of all ones or all zeros, so the polynomial is
                // mixed in only when a 1 is shifted out.
                for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
            return ~crc;
        }
    }
}
