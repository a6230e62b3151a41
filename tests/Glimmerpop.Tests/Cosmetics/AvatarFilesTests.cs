/*
 * Tests the two parts of keeping players' pictures: AvatarImage, which turns encoded bytes into a
 * small square image, and AvatarFiles, which stores copies in a folder under a file count and a
 * byte limit. Encode makes the input pictures in memory from a colour function, so no image files
 * are needed. xUnit builds a new instance for each test case, so each starts with its own
 * TempFolder, which Dispose removes afterwards.
 */
using Glimmerpop.Cosmetics;
using Glimmerpop.Tests.Platform;
using StbImageWriteSharp;

namespace Glimmerpop.Tests.Cosmetics;

/// <summary>The device's copies of players' pictures and how a picture from afar is made one.</summary>
public sealed class AvatarFilesTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pixels are laid out row by row from y = 0, four bytes each with alpha 255. JPEG at quality
    /// 95 is still lossy, so colours read back from it can only be compared with some tolerance.
    /// </summary>
    static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b)> colour, bool jpeg = false)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                int i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
            }
        using var stream = new MemoryStream();
        if (jpeg) new ImageWriter().WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream, 95);
        else new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [Theory]
    [InlineData(300, 200, false, 128)]
    [InlineData(200, 300, true, 128)]
    [InlineData(50, 80, false, 50)]
    [InlineData(128, 128, true, 128)]
    public void A_picture_is_cut_to_its_middle_square_and_scaled_down_to_a_rows_size(int width, int height, bool jpeg, int side)
    {
        // Red in the middle square, blue in the bands cut off.
        int left = (width - Math.Min(width, height)) / 2, top = (height - Math.Min(width, height)) / 2;
        // For 300 x 200, left is 50 and top 0, so columns 50 to 249 are red; for 50 x 80, top is
        // 15 and rows 15 to 64 are red.
        var bytes = Encode(width, height, (x, y) => x < left || y < top || x >= width - left || y >= height - top ? ((byte)0, (byte)0, (byte)255) : ((byte)255, (byte)0, (byte)0), jpeg);

        var image = AvatarImage.decode(bytes, out string problem);

        Assert.True(image is not null, problem);
        Assert.Equal((side, side), (image!.width, image.height));
        // The corners touch the edge of the cut, so a square taken from the wrong place would show
        // blue there.
        foreach (var (x, y) in new[] { (0, 0), (side - 1, side - 1), (side / 2, side / 2) })
        {
            int i = (y * side + x) * 4;
            Assert.True(image.pixels[i] > 200 && image.pixels[i + 2] < 60, $"({x}, {y}) is ({image.pixels[i]}, {image.pixels[i + 1]}, {image.pixels[i + 2]})");
        }
        // Kept as PNG and read back the same.
        var again = AvatarImage.decode(image.toPng(), out _)!;
        // PNG loses nothing and the picture already has its final size, so decoding it again must
        // neither scale nor alter it.
        Assert.Equal(image.pixels, again.pixels);
        // Shown round: clear outside the circle, whole inside.
        var round = image.roundOff();
        Assert.Equal((byte)0, round.pixels[3]);
        Assert.Equal((byte)255, round.pixels[((side / 2) * side + side / 2) * 4 + 3]);
    }

    [Fact]
    public void Beyond_its_bounds_the_copies_shown_longest_ago_go()
    {
        var files = new AvatarFiles(_folder.Path);
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < AvatarFiles.MaxFiles; i++)
        {
            files.write($"{i}.png", [1, 2, 3]);
            // Explicit times one second apart give a definite order of age, which quick writes
            // might not; 0.png starts as the oldest.
            File.SetLastWriteTimeUtc(files.pathOf($"{i}.png"), start.AddSeconds(i));
        }
        // Reading one makes it new again; two more files push out the two oldest others.
        Assert.NotNull(files.read("0.png", out _));
        files.write("new-1.png", [1]);
        files.write("new-2.png", [1]);

        var kept = Directory.GetFiles(_folder.Path).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(AvatarFiles.MaxFiles, kept.Count);
        Assert.Contains("0.png", kept);
        Assert.DoesNotContain("1.png", kept);
        Assert.DoesNotContain("2.png", kept);
        Assert.Contains("new-2.png", kept);

        // And by size: a few big ones leave no more than the bound.
        var big = new byte[3 << 20];
        // Four files of 3,145,728 bytes come to 12,582,912. The one written last must survive the
        // trimming, as the final check asks.
        for (int i = 0; i < 4; i++) files.write($"big-{i}.png", big);
        Assert.True(Directory.GetFiles(_folder.Path).Sum(f => new FileInfo(f).Length) <= AvatarFiles.MaxBytes);
        Assert.True(File.Exists(files.pathOf("big-3.png")));
    }

    [Fact]
    public void A_name_is_never_a_path_out_of_the_folder()
    {
        var files = new AvatarFiles(_folder.File("avatars"));
        // Only the last segment, passwd, survives. Names made from an address are 32 hex digits
        // and an extension, so its slashes and dots cannot reach the file system.
        Assert.Equal(_folder.File(Path.Combine("avatars", "passwd")), files.pathOf("../../etc/passwd"));
        Assert.Matches("^[0-9a-f]{32}\\.png$", AvatarFiles.fileNameOf("http://example.test/../../x"));
    }
}
