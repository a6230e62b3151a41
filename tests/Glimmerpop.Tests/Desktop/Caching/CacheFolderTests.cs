/*
 * Exercises CacheFolder on real files, both directly and through Painter, which keeps painted
 * pictures in it. The picture tests paint through the cache, sometimes damage the stored file, and
 * paint again to see whether the entry is used or replaced. The sample tests write raw bytes and
 * map them back as 16-bit values. The rest cover tidying by name and age, a folder that cannot be
 * opened, and the choice of the default path from environment variables.
 */
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;

namespace Glimmerpop.Tests.Desktop.Caching;

public sealed class CacheFolderTests : IDisposable
{
    const int PixelsPerUnit = 32;
    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with an empty folder of its
    /// own, which Dispose deletes afterwards with all it holds.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("glimmerpop-cache-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Single throws unless exactly one recipe in the catalogue has this name.
    /// </summary>
    static readonly PictureRecipe Star = PictureCatalog.All.Single(r => r.Name == "star");

    [Fact]
    public void A_kept_picture_reads_back_as_painted_and_leaves_no_temporary_file()
    {
        var cache = CacheFolder.Open("pictures", root)!;
        // The folder is empty at this call, so the picture has to be painted and stored; the next
        // call can then read it. PaintOne is given no cache and so serves as an independent
        // reference for both.
        var painted = Painter.PaintAll([Star], PixelsPerUnit, cache).Single().image;
        var read = Painter.PaintAll([Star], PixelsPerUnit, cache).Single().image;

        Assert.Equal(painted.Pixels, read.Pixels);
        Assert.Equal(painted.Pixels, Painter.PaintOne("star", PixelsPerUnit)!.Pixels);
        // Comparing the whole directory listing with the one key makes a leftover temporary file
        // fail the test.
        Assert.Equal([Painter.CacheKey(Star, PixelsPerUnit)], Directory.GetFiles(cache.Path).Select(Path.GetFileName));
    }

    public static TheoryData<string> Damages() => new() { "cut short", "empty", "one byte flipped", "wrong header", "one byte longer" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_not_used_and_is_painted_anew(string damage)
    {
        var cache = CacheFolder.Open("pictures", root)!;
        var expected = Painter.PaintAll([Star], PixelsPerUnit, cache).Single().image.Pixels;
        string file = Path.Combine(cache.Path, Painter.CacheKey(Star, PixelsPerUnit));
        var bytes = File.ReadAllBytes(file);
        // The two flips keep the file's length, so a length check alone cannot catch them; the
        // other cases change it. The last arm stands for "one byte longer", and a new name in
        // Damages without an arm of its own would also land there.
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "one byte flipped" => Flip(bytes, bytes.Length - 100),
            "wrong header" => Flip(bytes, 0),
            _ => [.. bytes, 0],
        });

        string key = Painter.CacheKey(Star, PixelsPerUnit);
        // Both reads must come before the next PaintAll, which replaces the damaged entry. The
        // TryRead after it shows that the replacement was stored and is valid.
        Assert.Null(cache.TryRead(key, expected.Length));
        Assert.False(cache.TryReadInto(key, new byte[expected.Length]));
        Assert.Equal(expected, Painter.PaintAll([Star], PixelsPerUnit, cache).Single().image.Pixels);
        Assert.Equal(expected, cache.TryRead(key, expected.Length));

        // Read into memory of the caller's: only into room of exactly the entry's length.
        var into = new byte[expected.Length];
        Assert.True(cache.TryReadInto(key, into));
        Assert.Equal(expected, into);
        Assert.False(cache.TryReadInto(key, new byte[expected.Length + 4]));
    }

    /// <summary>
    /// Changes the caller's array in place and returns that same array. XOR with a nonzero value
    /// always alters the byte, and a second flip at the same index would restore it.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    [Fact]
    public void Each_size_and_density_of_a_picture_has_its_own_entry()
    {
        // Each key differs from the first in one input only: density, width or name. The copy made
        // with an empty "with" must give an equal key, so the key depends on the recipe's values
        // and not on the instance.
        var keys = new[] { Painter.CacheKey(Star, 32), Painter.CacheKey(Star, 64), Painter.CacheKey(Star with { WidthUnits = 2 }, 32),
            Painter.CacheKey(Star with { Name = "star2" }, 32) };
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Equal(Painter.CacheKey(Star, 32), Painter.CacheKey(Star with { }, 32));
    }

    [Fact]
    public void Sample_entries_keep_their_length_and_an_odd_byte_count_or_a_damaged_one_is_refused()
    {
        var cache = CacheFolder.Open("sounds", root)!;
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        // AsBytes views the samples as raw memory without converting them: 6 samples make 12
        // bytes.
        cache.Write("clip.bin", System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
        // The block disposes the mapping before the same file is overwritten further down.
        using (var mapped = cache.TryMapSamples("clip.bin"))
            Assert.Equal(samples, mapped!.Memory.ToArray());

        // Three bytes cannot be divided into 16-bit samples, so mapping gives null, as it does for
        // an entry that does not exist.
        cache.Write("odd.bin", new byte[] { 1, 2, 3 });
        Assert.Null(cache.TryMapSamples("odd.bin"));
        Assert.Null(cache.TryMapSamples("missing.bin"));
        // Index 30 counts from the start of the file, not of the samples. The length stays the
        // same, so the refusal has to come from the content.
        File.WriteAllBytes(cache.FileOf("clip.bin"), Flip(File.ReadAllBytes(cache.FileOf("clip.bin")), 30));
        Assert.Null(cache.TryMapSamples("clip.bin"));
    }

    [Fact]
    public void Mapped_samples_stay_as_they_were_read_when_the_entry_is_written_anew()
    {
        // Another copy of the game may write the entry again while this one plays it.
        var cache = CacheFolder.Open("sounds", root)!;
        short[] first = [1, 2, 3, 4], second = [5, 6, 7, 8, 9, 10];
        cache.Write("clip.bin", System.Runtime.InteropServices.MemoryMarshal.AsBytes(first.AsSpan()));
        // Stays open until the method ends, so the second write happens while the mapping is in
        // use. The second set differs in both values and length, so either kind of leak would
        // show.
        using var mapped = cache.TryMapSamples("clip.bin")!;

        cache.Write("clip.bin", System.Runtime.InteropServices.MemoryMarshal.AsBytes(second.AsSpan()));

        Assert.Equal(first, mapped.Memory.ToArray());
    }

    [Fact]
    public void Tidying_removes_other_entries_unused_for_an_hour_and_abandoned_temporary_files_only()
    {
        var cache = CacheFolder.Open("sounds", root)!;
        cache.Write("kept.bin", new byte[] { 1, 2 });
        cache.Write("old.bin", new byte[] { 3, 4 });
        cache.WritePlain("kept.wav", new byte[] { 5, 6 });
        cache.WritePlain("old.wav", new byte[] { 7, 8 });
        // Another build's, running beside this one: used a minute ago.
        cache.WritePlain("other-build.wav", new byte[] { 9 });
        string abandoned = Path.Combine(cache.Path, "kept.bin.1.x.tmp");
        string fresh = Path.Combine(cache.Path, "kept.bin.2.y.tmp");
        File.WriteAllText(abandoned, "half");
        File.WriteAllText(fresh, "being written");
        // The kept entries are aged by a day as well, so they can survive only through their
        // names. The old ones are just as old but not in the set, so they go. other-build.wav is
        // not in the set either, but at one minute old it stays, and the second .tmp file keeps
        // its fresh time.
        foreach (var name in new[] { "kept.bin", "kept.wav", "old.bin", "old.wav", "kept.bin.1.x.tmp" })
            File.SetLastWriteTimeUtc(Path.Combine(cache.Path, name), DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(Path.Combine(cache.Path, "other-build.wav"), DateTime.UtcNow.AddMinutes(-1));

        cache.KeepOnly(new HashSet<string> { "kept.bin", "kept.wav" });

        Assert.Equal(["kept.bin", "kept.bin.2.y.tmp", "kept.wav", "other-build.wav"], Directory.GetFiles(cache.Path).Select(Path.GetFileName).Order());
        // The entries in use are marked so, for the tidying of a build started later.
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(cache.Path, "kept.wav")) > DateTime.UtcNow.AddMinutes(-5));
    }

    [Fact]
    public void A_cache_that_cannot_be_made_means_painting_without_one()
    {
        // A plain file stands where the folder should go, so no directory can be made there; Open
        // must answer with null instead of throwing.
        string blocked = Path.Combine(root, "a-file");
        File.WriteAllText(blocked, "not a folder");
        Assert.Null(CacheFolder.Open("pictures", blocked));
    }

    [Fact]
    public void The_cache_folder_follows_the_override_then_the_desktop_cache_folder()
    {
        // Environment variables belong to the whole process, so the old values are put back in the
        // finally block even when an assertion fails. A saved null removes the variable again.
        string? saved = Environment.GetEnvironmentVariable(CacheFolder.EnvironmentVariable);
        string? savedXdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable(CacheFolder.EnvironmentVariable, "/somewhere/else");
            Assert.Equal("/somewhere/else", CacheFolder.DefaultPath());
            // Setting null deletes the override, which would otherwise win over XDG_CACHE_HOME in
            // the next steps.
            Environment.SetEnvironmentVariable(CacheFolder.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/xdg/cache");
            Assert.Equal("/xdg/cache/Glimmerpop", CacheFolder.DefaultPath());
            // A relative XDG_CACHE_HOME is passed over in favour of .cache. Only the end of the
            // path is compared, because what comes before it depends on the machine.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative");
            Assert.EndsWith("/.cache/Glimmerpop", CacheFolder.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable(CacheFolder.EnvironmentVariable, saved);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", savedXdg);
        }
    }
}
