using Glimmerpop.Desktop.Art.Pictures;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art;

/// <summary>One picture the game can name: its size in world units and how to paint it.</summary>
public sealed record PictureRecipe(string Name, float WidthUnits, float HeightUnits, Action<Canvas> Paint)
{
    /// <summary>The widest any picture gets; full-screen backgrounds are capped here.</summary>
    public const int MaxPixelWidth = 1920;

    /// <summary>The pixels per unit this picture is painted at: the asked density, unless that would make it too wide.</summary>
    public float DensityFor(int pixelsPerUnit) => MathF.Min(pixelsPerUnit, MaxPixelWidth / WidthUnits);
}

/// <summary>Every picture of the game, by name, in a stable order.</summary>
public static class PictureCatalog
{
    public static IReadOnlyList<PictureRecipe> All { get; } = Build().ToArray();

    private static IEnumerable<PictureRecipe> Build()
    {
        for (int c = 0; c < Pieces.Count; c++)
        {
            int colour = c;
            yield return new($"piece_{c}", 1, 1, canvas => Pieces.Plain(canvas, colour));
        }
    }
}
