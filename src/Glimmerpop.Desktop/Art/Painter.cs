using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art;

/// <summary>Paints every picture the game names, once, at start-up.</summary>
public static class Painter
{
    /// <summary>The names of every picture, in the order PaintAll yields them.</summary>
    public static IReadOnlyList<string> Names { get; } = PictureCatalog.All.Select(r => r.Name).ToArray();

    /// <summary>Every picture by its name, painted for the given pixels per world unit.</summary>
    public static IEnumerable<(string name, RgbaImage image)> PaintAll(int pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pictures need at least one pixel per unit");
        var recipes = PictureCatalog.All;
        var images = new RgbaImage[recipes.Count];
        // Pictures are independent, so they are painted side by side; big ones also split their rows.
        Parallel.For(0, recipes.Count, i => images[i] = Paint(recipes[i], pixelsPerUnit));
        for (int i = 0; i < recipes.Count; i++) yield return (recipes[i].Name, images[i]);
    }

    /// <summary>One picture by name, or none when the game has no picture of that name.</summary>
    public static RgbaImage? PaintOne(string name, int pixelsPerUnit) =>
        PictureCatalog.All.FirstOrDefault(r => r.Name == name) is { } recipe ? Paint(recipe, pixelsPerUnit) : null;

    private static RgbaImage Paint(PictureRecipe recipe, int pixelsPerUnit)
    {
        var canvas = new Canvas(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        recipe.Paint(canvas);
        return canvas.ToImage();
    }
}
