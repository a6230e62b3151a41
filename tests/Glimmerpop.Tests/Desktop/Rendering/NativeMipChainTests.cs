/*
 * Compares the levels NativeMipChain.Read delivers with those MipChain.Build makes from the
 * painted picture, for a cache entry that is whole, gone or cut short. Each case works in its own
 * temporary folder, which Dispose deletes.
 */
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop.Rendering;

/// <summary>A big picture read while the game runs has the very levels a picture uploaded at start-up has.</summary>
public sealed class NativeMipChainTests : IDisposable
{
    const int PixelsPerUnit = 32;
    static readonly PictureRecipe Panel = PictureCatalog.All.Single(r => r.Name == "panel");
    readonly string _root = Directory.CreateTempSubdirectory("glimmerpop-chain-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("kept")]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void It_is_read_from_the_cache_or_painted_anew_with_every_level(string entry)
    {
        var cache = CacheFolder.Open("pictures", _root)!;
        // Painting with the cache also writes the entry, so all three cases start from a kept one
        // and have the right picture at hand.
        var painted = Painter.PaintAll([Panel], PixelsPerUnit, cache).Single().image;
        string file = cache.FileOf(Painter.CacheKey(Panel, PixelsPerUnit));
        if (entry == "missing") File.Delete(file);
        if (entry == "damaged") File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);

        using var chain = NativeMipChain.Read(Panel, PixelsPerUnit, cache);

        var expected = MipChain.Build(painted);
        Assert.Equal((expected.Width, expected.Height, expected.Levels), (chain.Width, chain.Height, chain.Levels));
        // Compares only the chain's own length, so room left over at the end of Data does not
        // matter.
        Assert.Equal(expected.Data.AsSpan(0, (int)chain.Length).ToArray(), chain.Bytes.ToArray());
        Assert.True(Painter.IsKept(Panel, PixelsPerUnit, cache)); // painted anew, it is kept again
    }
}
