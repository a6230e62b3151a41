using Glimmerpop.Desktop.Art.Toolkit;
using Glimmerpop.Desktop.Caching;

namespace Glimmerpop.Desktop.Art;

/// <summary>Paints every picture the game names: once, when a cache is given; later starts read them back.</summary>
public static class Painter
{
    const long BigCanvasPixels = 1 << 20;

    /// <summary>The names of every picture, in the order PaintAll yields them.</summary>
    public static IReadOnlyList<string> Names { get; } = PictureCatalog.All.Select(r => r.Name).ToArray();

    // A few pictures at a time: each big canvas also splits its rows over the cores, and making more at
    // once only piles up pictures in memory without finishing sooner.
    static readonly int Ahead = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Every picture by its name, painted for the given pixels per world unit (or read from the cache).</summary>
    public static IEnumerable<(string name, RgbaImage image)> PaintAll(int pixelsPerUnit, CacheFolder? cache = null) =>
        PaintAll(PictureCatalog.All, pixelsPerUnit, cache);

    /// <summary>
    /// The given pictures, in their order; the ones the cache holds are read, the rest painted and kept. A few
    /// are made ahead while the caller takes each in turn, so only those few are held at any time.
    /// </summary>
    public static IEnumerable<(string name, RgbaImage image)> PaintAll(IReadOnlyList<PictureRecipe> recipes, int pixelsPerUnit, CacheFolder? cache = null) =>
        PaintAll(recipes, pixelsPerUnit, cache, image => image);

    /// <summary>As above, each picture then passed through <paramref name="then"/> on the same worker thread.</summary>
    public static IEnumerable<(string name, T made)> PaintAll<T>(IReadOnlyList<PictureRecipe> recipes, int pixelsPerUnit, CacheFolder? cache, Func<RgbaImage, T> then)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pictures need at least one pixel per unit");
        var ahead = new Queue<(string name, Task<T> made)>();
        int next = 0;
        while (next < recipes.Count || ahead.Count > 0)
        {
            for (; next < recipes.Count && ahead.Count < Ahead; next++)
            {
                var recipe = recipes[next];
                ahead.Enqueue((recipe.Name, Task.Run(() => then(Obtain(recipe, pixelsPerUnit, cache)))));
            }
            var (name, made) = ahead.Dequeue();
            yield return (name, made.GetAwaiter().GetResult());
        }
    }

    /// <summary>
    /// Every picture, the named ones first (in the catalogue's order), then the rest: what the first screen shows
    /// is made before what later screens need.
    /// </summary>
    public static IReadOnlyList<PictureRecipe> NamedFirst(IReadOnlyCollection<string> first) =>
        PictureCatalog.All.Where(r => first.Contains(r.Name)).Concat(PictureCatalog.All.Where(r => !first.Contains(r.Name))).ToArray();

    /// <summary>One picture by name, or none when the game has no picture of that name.</summary>
    public static RgbaImage? PaintOne(string name, int pixelsPerUnit) =>
        PictureCatalog.All.FirstOrDefault(r => r.Name == name) is { } recipe ? Paint(recipe, pixelsPerUnit) : null;

    /// <summary>The cache entry's name: the picture's name, size and density (and, inside, the code's version).</summary>
    public static string CacheKey(PictureRecipe recipe, int pixelsPerUnit) =>
        CacheFolder.KeyFor(recipe.Name, recipe.Name, recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));

    /// <summary>Whether the cache holds the picture, by the length of its entry (reading it checks the rest).</summary>
    public static bool IsKept(PictureRecipe recipe, int pixelsPerUnit, CacheFolder cache)
    {
        var (width, height) = Canvas.PixelSize(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        return cache.Holds(CacheKey(recipe, pixelsPerUnit), (long)width * height * 4);
    }

    /// <summary>The picture read from the cache, or painted (and kept there) when the cache does not hold it whole.</summary>
    public static RgbaImage Obtain(PictureRecipe recipe, int pixelsPerUnit, CacheFolder? cache)
    {
        if (cache is null) return Paint(recipe, pixelsPerUnit);
        string key = CacheKey(recipe, pixelsPerUnit);
        var (width, height) = Canvas.PixelSize(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        if (cache.TryRead(key, (long)width * height * 4) is { } pixels) return new RgbaImage(width, height, pixels);
        var image = Paint(recipe, pixelsPerUnit);
        cache.Write(key, image.Pixels);
        return image;
    }

    static RgbaImage Paint(PictureRecipe recipe, int pixelsPerUnit)
    {
        var canvas = new Canvas(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        recipe.Paint(canvas);
        var image = canvas.ToImage();
        // A big canvas (four floats a pixel: a backdrop's is 16 MB) is left for the collector at once, so the
        // first start, which paints them all, does not pile them up.
        if ((long)canvas.PixelWidth * canvas.PixelHeight >= BigCanvasPixels) MemoryRelease.AfterMaking();
        return image;
    }
}
