/*
 * Checks the pictures Painter draws: their names, sizes, order and shapes, that painting is
 * repeatable, and how far it works ahead of its consumer. PaintedSet paints the whole set once,
 * and xUnit hands that one instance to each PainterTests instance, so tests must only read from
 * it. Tests about density, ordering or scheduling call Painter directly instead. Expected serves
 * both as the theory's data and as the list of permitted names, so a newly painted picture has to
 * be entered there too.
 */
using Glimmerpop.Desktop.Art;

namespace Glimmerpop.Tests.Desktop.Art;

/// <summary>Paints the whole set once, at a small density, for the tests below.</summary>
public sealed class PaintedSet
{
    /// <summary>
    /// Must not exceed 80: backgrounds are 16 units wide and stop growing at 1280 pixels, so above
    /// that they would miss the size expected of them. At 64 they are 1024 x 640.
    /// </summary>
    public const int PixelsPerUnit = 64;

    public PaintedSet()
    {
        // The order is kept in a list of its own because a dictionary promises none. ToDictionary
        // throws on a repeated name, which fails the fixture and with it the tests of the class.
        var all = Painter.PaintAll(PixelsPerUnit).ToList();
        Order = all.Select(p => p.name).ToList();
        Pictures = all.ToDictionary(p => p.name, p => p.image);
    }

    public List<string> Order { get; }
    public Dictionary<string, RgbaImage> Pictures { get; }
}

public class PainterTests : IClassFixture<PaintedSet>
{
    private readonly PaintedSet set;

    public PainterTests(PaintedSet set) => this.set = set;

    /// <summary>Every picture game code may name, with its size in world units.</summary>
    public static TheoryData<string, float, float> Expected()
    {
        var data = new TheoryData<string, float, float>();
        for (int c = 0; c < 6; c++)
        {
            data.Add($"piece_{c}", 1, 1);
            data.Add($"piece_{c}_striped_h", 1, 1);
            data.Add($"piece_{c}_striped_v", 1, 1);
            data.Add($"piece_{c}_package", 1, 1);
        }
        foreach (var name in new[] { "colorbomb", "ingredient_0", "ingredient_1", "cell_0", "cell_1", "cell_2", "cell_3",
                     "block", "block_double", "wire", "solid", "undestroyable", "thriving", "arrow_down", "spark", "star",
                     "star_empty", "icon_heart", "icon_gem", "icon_moves", "icon_clock", "hand",
                     "booster_bomb", "booster_color" })
            data.Add(name, 1, 1);
        data.Add("time_bonus", 0.5f, 0.5f);
        data.Add("particle", 0.5f, 0.5f);
        data.Add("glow", 2, 2);
        data.Add("panel", 4, 3);
        data.Add("panel_dark", 4, 3);
        data.Add("button", 3, 1);
        data.Add("button_green", 3, 1);
        for (int b = 0; b < 6; b++) data.Add($"background_{b}", 16, 10); // one for each world of the map
        return data;
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Every_named_picture_is_painted_at_its_unit_size(string name, float widthUnits, float heightUnits)
    {
        Assert.True(set.Pictures.TryGetValue(name, out var image), $"no picture named {name}");
        // A time_bonus of 0.5 units, for example, must be 32 pixels wide.
        Assert.Equal((int)(widthUnits * PaintedSet.PixelsPerUnit), image!.Width);
        Assert.Equal((int)(heightUnits * PaintedSet.PixelsPerUnit), image.Height);
        // Every fourth byte, from index 3 on, is an alpha; a single one above zero is enough to
        // pass.
        Assert.True(image.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"{name} is blank");
    }

    [Fact]
    public void No_picture_is_painted_twice_or_beyond_the_known_names()
    {
        Assert.Equal(set.Order.Count, set.Order.Distinct().Count());
        var known = Expected().Select(row => (string)row[0]).ToHashSet();
        Assert.DoesNotContain(set.Order, n => !known.Contains(n));
        // Compares the sequence, not just the set: painting must follow the order of
        // Painter.Names.
        Assert.Equal(Painter.Names, set.Order);
    }

    [Theory]
    [InlineData(128, 1280, 800)]
    [InlineData(256, 1280, 800)]
    [InlineData(40, 640, 400)]
    public void Backgrounds_follow_the_density_but_stay_at_most_1280_wide(int pixelsPerUnit, int width, int height)
    {
        // At 128 the full width would be 16 x 128 = 2048, so it is held to 1280 and the height
        // shrinks in proportion to 800. At 40 the 640 x 400 stays under the limit.
        var image = Painter.PaintOne("background_2", pixelsPerUnit)!;
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void Unknown_names_and_bad_densities_are_refused_plainly()
    {
        Assert.Null(Painter.PaintOne("piece_9", 64));
        // ToList walks the sequence, so the check holds whether the exception comes at the call or
        // only at the first step.
        Assert.Throws<ArgumentOutOfRangeException>(() => Painter.PaintAll(0).ToList());
    }

    [Theory]
    [InlineData("piece_0 piece_1 piece_2 piece_3 piece_4 piece_5")] // the loading screen's
    [InlineData("booster_color piece_3")]
    [InlineData("no_such_picture")]
    [InlineData("")]
    public void The_first_screens_pictures_come_first_and_none_is_lost_or_doubled(string names)
    {
        // The empty string gives no names at all, so the result must then be Painter.Names
        // unchanged.
        var first = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var order = Painter.NamedFirst(first).Select(r => r.Name).ToList();

        // Both sides are sorted, so a missing, extra or doubled name shows up whatever the order.
        Assert.Equal(Painter.Names.Order(), order.Order());
        var known = first.Where(Painter.Names.Contains).ToList();
        // The pictures asked for move to the front but keep their order from Painter.Names, not
        // the order of the request. Unknown names are dropped and take up no place.
        Assert.Equal(Painter.Names.Where(known.Contains), order.Take(known.Count));
        Assert.Equal(Painter.Names.Where(n => !known.Contains(n)), order.Skip(known.Count));
    }

    [Fact]
    public void Pictures_are_made_a_few_ahead_of_the_one_taken_and_come_in_their_order()
    {
        int started = 0;
        // These recipes draw nothing and only count their runs; Interlocked keeps the count right
        // if several run at once on different threads.
        var recipes = Enumerable.Range(0, 24)
            .Select(i => new PictureRecipe($"p{i}", 1, 1, _ => Interlocked.Increment(ref started)))
            .ToList();
        using var pictures = Painter.PaintAll(recipes, 8).GetEnumerator();

        Assert.True(pictures.MoveNext());
        // Each picture held waiting costs its whole canvas: the rest wait until the first are taken.
        Assert.InRange(Volatile.Read(ref started), 1, 4);
        var names = new List<string> { pictures.Current.name };
        while (pictures.MoveNext()) names.Add(pictures.Current.name);
        Assert.Equal(recipes.Select(r => r.Name), names);
        Assert.Equal(24, started);
    }

    public static TheoryData<string> PieceLikeNames()
    {
        var data = new TheoryData<string>();
        for (int c = 0; c < 6; c++)
            foreach (var suffix in new[] { "", "_striped_h", "_striped_v", "_package" })
                data.Add($"piece_{c}{suffix}");
        data.Add("colorbomb");
        data.Add("ingredient_0");
        data.Add("ingredient_1");
        return data;
    }

    [Theory]
    [MemberData(nameof(PieceLikeNames))]
    public void Pieces_are_solid_in_the_middle_and_clear_in_the_corners(string name)
    {
        var image = set.Pictures[name];
        // The middle half of the picture (a moon and a cherry pair have gaps there, so not all of it).
        int n = image.Width;
        // At 64 pixels this is the square from 16 to 47 both ways, 1024 pixels, of which at least
        // 615 must be nearly opaque.
        var middle = Alphas(image, n / 4, n / 4, n / 2).ToList();
        double share = middle.Count(a => a > 230) / (double)middle.Count;
        Assert.True(share > 0.6, $"{name} is opaque in only {share:P0} of its middle");
        // Each corner is a block of 4 x 4 pixels; an alpha up to 7 is let through as a faint
        // trace.
        foreach (var (x, y) in new[] { (0, 0), (n - 4, 0), (0, n - 4), (n - 4, n - 4) })
            Assert.All(Alphas(image, x, y, 4), a => Assert.True(a < 8, $"{name} is painted in a corner"));
    }

    [Fact]
    public void Plain_pieces_fill_most_of_their_square_and_leave_its_edge_free()
    {
        for (int c = 0; c < 6; c++)
        {
            var (minX, minY, maxX, maxY) = OpaqueBox(set.Pictures[$"piece_{c}"]);
            // Both ends of the box are inside it, hence the + 1. The longer side counts, so a
            // narrow piece may pass by its height; at 64 pixels it must measure 47 to 60.
            int extent = Math.Max(maxX - minX, maxY - minY) + 1;
            Assert.InRange(extent, 0.72 * PaintedSet.PixelsPerUnit, 0.94 * PaintedSet.PixelsPerUnit);
        }
    }

    [Fact]
    public void The_six_pieces_are_told_apart_by_silhouette_alone()
    {
        var masks = Enumerable.Range(0, 6).Select(c => Mask(set.Pictures[$"piece_{c}"])).ToArray();
        for (int a = 0; a < 6; a++)
        for (int b = a + 1; b < 6; b++)
        {
            // The difference is measured against the pixels covered by either piece, so the empty
            // surroundings do not water it down. If the two cover 2000 pixels together, more than
            // 300 must belong to just one of them.
            int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
            int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
            Assert.True(differ > 0.15 * either, $"piece_{a} and piece_{b} have nearly the same outline ({differ} of {either} pixels differ)");
        }
    }

    [Fact]
    public void Painting_is_repeatable()
    {
        var again = Painter.PaintOne("colorbomb", PaintedSet.PixelsPerUnit)!;
        // The fixture's copy came from PaintAll and this one from PaintOne, so the bytes may
        // depend neither on chance nor on what was painted before.
        Assert.Equal(set.Pictures["colorbomb"].Pixels, again.Pixels);
    }

    /// <summary>
    /// Gives one flag per pixel in row order. Two masks can be zipped only because the pieces share
    /// one size.
    /// </summary>
    private static bool[] Mask(RgbaImage image) => image.Pixels.Where((_, i) => i % 4 == 3).Select(a => a > 128).ToArray();

    /// <summary>
    /// The square must lie inside the image: an x past the right edge would silently read from the
    /// next row instead of failing.
    /// </summary>
    private static IEnumerable<byte> Alphas(RgbaImage image, int x0, int y0, int size)
    {
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
                yield return image.Pixels[(y * image.Width + x) * 4 + 3];
    }

    /// <summary>The box around the clearly opaque pixels (the soft shadow is left out).</summary>
    private static (int minX, int minY, int maxX, int maxY) OpaqueBox(RgbaImage image)
    {
        // With no opaque pixel these values remain, and the extent worked out from them is
        // negative, so a blank piece fails the range check.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.Pixels[(y * image.Width + x) * 4 + 3] > 200)
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
        return (minX, minY, maxX, maxY);
    }
}
