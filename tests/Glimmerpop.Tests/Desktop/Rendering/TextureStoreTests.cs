using Glimmerpop.Desktop;
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Art.Pictures;
using Glimmerpop.Desktop.Art.Toolkit;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop.Rendering;

/// <summary>Which pictures wait in the cache until they are about to be seen, rather than being held all the run.</summary>
public sealed class TextureStoreTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("glimmerpop-store-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void At_the_games_density_every_backdrop_and_nothing_else_is_read_when_seen()
    {
        var cache = CacheFolder.Open("pictures", _root)!;
        // Entries of the right length are all the choice looks at (reading one checks the rest).
        foreach (var recipe in PictureCatalog.All)
        {
            var (width, height) = Canvas.PixelSize(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(DesktopHost.PicturePixelsPerUnit));
            cache.Write(Painter.CacheKey(recipe, DesktopHost.PicturePixelsPerUnit), new byte[width * height * 4]);
        }

        var later = TextureStore.ReadWhenSeen(DesktopHost.PicturePixelsPerUnit, cache).Select(r => r.Name);

        Assert.Equal(Enumerable.Range(0, Backgrounds.Count).Select(b => $"background_{b}"), later);
    }

    [Fact]
    public void Without_the_cache_holding_them_every_picture_is_held_from_the_start()
    {
        var cache = CacheFolder.Open("pictures", _root)!;
        Assert.Empty(TextureStore.ReadWhenSeen(DesktopHost.PicturePixelsPerUnit, cache));
        Assert.Empty(TextureStore.ReadWhenSeen(DesktopHost.PicturePixelsPerUnit, null));
    }
}
