using Glimmerpop.Desktop.Art.Pictures;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art;

/// <summary>One picture the game can name: its size in world units and how to paint it.</summary>
public sealed record PictureRecipe(string Name, float WidthUnits, float HeightUnits, Action<Canvas> Paint)
{
    /// <summary>
    /// The widest any picture gets; full-screen backgrounds are capped here. They are soft (gradients, blurred
    /// discs), so one painted for a 1280-wide window looks the same stretched over a bigger one, and it takes
    /// less than half the memory of one painted for 1920.
    /// </summary>
    public const int MaxPixelWidth = 1280;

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
        for (int c = 0; c < Pieces.Count; c++)
        {
            int colour = c;
            yield return new($"piece_{c}_striped_h", 1, 1, canvas => SpecialPieces.Striped(canvas, colour, horizontal: true));
            yield return new($"piece_{c}_striped_v", 1, 1, canvas => SpecialPieces.Striped(canvas, colour, horizontal: false));
            yield return new($"piece_{c}_package", 1, 1, canvas => SpecialPieces.Package(canvas, colour));
        }
        yield return new("colorbomb", 1, 1, SpecialPieces.ColourBomb);
        yield return new("ingredient_0", 1, 1, SpecialPieces.Nut);
        yield return new("ingredient_1", 1, 1, SpecialPieces.Cherries);
        yield return new("time_bonus", 0.5f, 0.5f, SpecialPieces.TimeBonus);
        for (int look = 0; look < 4; look++)
        {
            int which = look;
            yield return new($"cell_{look}", 1, 1, canvas => BoardPictures.Cell(canvas, which));
        }
        yield return new("block", 1, 1, canvas => BoardPictures.Block(canvas, twoLayers: false));
        yield return new("block_double", 1, 1, canvas => BoardPictures.Block(canvas, twoLayers: true));
        yield return new("wire", 1, 1, BoardPictures.Wire);
        yield return new("solid", 1, 1, BoardPictures.Solid);
        yield return new("undestroyable", 1, 1, BoardPictures.Undestroyable);
        yield return new("thriving", 1, 1, BoardPictures.Thriving);
        yield return new("arrow_down", 1, 1, BoardPictures.ArrowDown);

        yield return new("particle", 0.5f, 0.5f, Effects.Particle);
        yield return new("spark", 1, 1, Effects.Spark);
        yield return new("glow", 2, 2, Effects.Glow);
        yield return new("star", 1, 1, Effects.Star);
        yield return new("star_empty", 1, 1, Effects.StarEmpty);

        yield return new("panel", 4, 3, canvas => Interface.Panel(canvas, dark: false));
        yield return new("panel_dark", 4, 3, canvas => Interface.Panel(canvas, dark: true));
        yield return new("button", 3, 1, canvas => Interface.Button(canvas, Rgba.Hex(0x6A8CFF), Rgba.Hex(0x6A34D8)));
        yield return new("button_green", 3, 1, canvas => Interface.Button(canvas, Rgba.Hex(0x7AE65A), Rgba.Hex(0x22A040)));
        yield return new("icon_heart", 1, 1, Interface.HeartIcon);
        yield return new("icon_gem", 1, 1, Interface.GemIcon);
        yield return new("icon_moves", 1, 1, Interface.MovesIcon);
        yield return new("icon_clock", 1, 1, Interface.ClockIcon);
        for (int mood = 0; mood < Backgrounds.Count; mood++)
        {
            int which = mood;
            yield return new($"background_{mood}", Backgrounds.WidthUnits, Backgrounds.HeightUnits, canvas => Backgrounds.Paint(canvas, which));
        }
        yield return new("hand", 1, 1, Interface.Hand);
        yield return new("booster_bomb", 1, 1, BoosterPictures.Bomb);
        yield return new("booster_color", 1, 1, BoosterPictures.ColourChange);
    }
}
