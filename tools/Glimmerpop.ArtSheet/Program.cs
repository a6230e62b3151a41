/*
 * Main paints the whole set, lists it, and has ReportSlowest paint it again for timing. It then
 * writes one PNG to the first argument: through WriteCloseUp when names were given, otherwise as a
 * full sheet stacked from dark section, light section, grey row and DrawBoard's strip. Pictures
 * are looked up by name in a dictionary and drawn through a Sheet, whose background has to be
 * filled before pictures go over it. The exit code is 2 for missing arguments or when no name
 * matches.
 */
using System.Diagnostics;
using Glimmerpop.Desktop.Art;

namespace Glimmerpop.ArtSheet;

/// <summary>
/// Paints every picture and writes one contact sheet PNG: all pictures on a dark and on a light backdrop,
/// the six pieces in greyscale (they must still be told apart) and a little board mock-up.
/// Usage: Glimmerpop.ArtSheet out.png [pixelsPerUnit] [name,name,...]
/// With names, only those pictures are drawn, side by side at their own size on a mid-grey backdrop (for close looks).
/// </summary>
public static class Program
{
    private const int Cell = 150;
    private const int Columns = 10;
    private const int Gap = 10;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Glimmerpop.ArtSheet <out.png> [pixelsPerUnit]");
            return 2;
        }
        // Unparsable, zero or negative values fall back to 128. Names are read from the third
        // argument, so a close-up needs something here too.
        int ppu = args.Length > 1 && int.TryParse(args[1], out var p) && p > 0 ? p : 128;

        var watch = Stopwatch.StartNew();
        var pictures = Painter.PaintAll(ppu).ToList();
        Console.WriteLine($"painted {pictures.Count} pictures at {ppu} px/unit in {watch.ElapsedMilliseconds} ms");
        foreach (var (name, image) in pictures) Console.WriteLine($"  {name} {image.Width}x{image.Height}");
        ReportSlowest(ppu);

        var byName = pictures.ToDictionary(x => x.name, x => x.image);
        if (args.Length > 2) return WriteCloseUp(byName, args[2].Split(','), args[0]);
        // Rounds up so that a part-filled last row gets its space: 23 pictures in 10 columns give
        // (23 + 9) / 10 = 3 rows.
        int rows = (pictures.Count + Columns - 1) / Columns;
        int sectionHeight = rows * (Cell + Gap) + Gap;
        int width = Columns * (Cell + Gap) + Gap;
        // Must match the strip DrawBoard fills, 4 rows of 96 plus 20 = 404 pixels, because the
        // sheet's height is fixed here.
        int boardHeight = 4 * 96 + 2 * Gap;
        var sheet = new Sheet(width, 2 * sectionHeight + (Cell + 2 * Gap) + boardHeight);

        sheet.FillRect(0, 0, width, sectionHeight, 0x1C1836);
        sheet.FillRect(0, sectionHeight, width, sectionHeight, 0xECE8F2);
        for (int i = 0; i < pictures.Count; i++)
        {
            int x = Gap + (i % Columns) * (Cell + Gap), y = Gap + (i / Columns) * (Cell + Gap);
            sheet.DrawFitted(pictures[i].image, x, y, Cell, Cell, grey: false);
            sheet.DrawFitted(pictures[i].image, x, y + sectionHeight, Cell, Cell, grey: false);
        }

        int greyTop = 2 * sectionHeight;
        sheet.FillRect(0, greyTop, width, Cell + 2 * Gap, 0x505050);
        // The indexer throws if one of these pieces is missing, whereas DrawBoard skips a picture
        // it can't find.
        for (int c = 0; c < 6; c++)
            sheet.DrawFitted(byName[$"piece_{c}"], Gap + c * (Cell + Gap), greyTop + Gap, Cell, Cell, grey: true);

        DrawBoard(sheet, byName, greyTop + Cell + 2 * Gap);
        PngWriter.Write(sheet.Image, args[0]);
        Console.WriteLine($"wrote {args[0]} ({sheet.Image.Width}x{sheet.Image.Height})");
        return 0;
    }

    /// <summary>
    /// Unknown names are dropped silently and the others keep the order given. Stopping when none
    /// is left also keeps Max from throwing on an empty list.
    /// </summary>
    private static int WriteCloseUp(Dictionary<string, RgbaImage> art, string[] names, string path)
    {
        var chosen = names.Where(art.ContainsKey).Select(n => art[n]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("none of those names is a picture");
            return 2;
        }
        var sheet = new Sheet(chosen.Sum(i => i.Width + Gap) + Gap, chosen.Max(i => i.Height) + 2 * Gap);
        sheet.FillRect(0, 0, sheet.Image.Width, sheet.Image.Height, 0x707080);
        int x = Gap;
        foreach (var image in chosen)
        {
            sheet.DrawFitted(image, x, Gap, image.Width, image.Height, grey: false);
            x += image.Width + Gap;
        }
        PngWriter.Write(sheet.Image, path);
        Console.WriteLine($"wrote {path}");
        return 0;
    }

    /// <summary>A second, warm pass: the whole set again and the pictures that take longest on their own.</summary>
    private static void ReportSlowest(int ppu)
    {
        var watch = Stopwatch.StartNew();
        _ = Painter.PaintAll(ppu).ToList();
        Console.WriteLine($"painted again (warm) in {watch.ElapsedMilliseconds} ms; slowest alone:");
        // The query is lazy: painting starts with the loop below, and the sort times every name
        // before Take passes on six.
        var times = Painter.Names.Select(name =>
        {
            var one = Stopwatch.StartNew();
            Painter.PaintOne(name, ppu);
            return (name, ms: one.Elapsed.TotalMilliseconds);
        }).OrderByDescending(t => t.ms).Take(6);
        foreach (var (name, ms) in times) Console.WriteLine($"  {name} {ms:F1} ms");
    }

    /// <summary>A strip of board: chessboard cells with pieces, special pieces and layers, on a background.</summary>
    private static void DrawBoard(Sheet sheet, Dictionary<string, RgbaImage> art, int top)
    {
        const int size = 96;
        int boardRows = 4, boardCols = sheet.Image.Width / size;
        sheet.FillRect(0, top, sheet.Image.Width, boardRows * size + 20, 0x000000);
        if (art.TryGetValue("background_0", out var bg)) sheet.DrawFitted(bg, 0, top, sheet.Image.Width, boardRows * size + 20, grey: false, stretch: true);
        string[] extras = { "piece_0_striped_h", "piece_1_striped_v", "piece_2_package", "colorbomb", "ingredient_0", "ingredient_1" };
        string[] layers = { "block", "block_double", "wire", "solid", "undestroyable", "thriving" };
        // The fixed seed repeats the same board on each run. Cells share one sequence, so an added
        // or removed draw shifts the cells after it.
        var random = new Random(3);
        for (int r = 0; r < boardRows; r++)
        for (int c = 0; c < boardCols; c++)
        {
            int x = c * size, y = top + 10 + r * size;
            // The left half alternates cell_0 and cell_1, the right half cell_2 and cell_3.
            int set = c < boardCols / 2 ? 0 : 2;
            Draw(sheet, art, $"cell_{set + (r + c) % 2}", x, y, size);
            // One number from 0 to 19 settles the cell: 0 to 2 bring a layer, 5 an extra, so the
            // two never meet.
            int pick = random.Next(20);
            string? layer = pick < 3 ? layers[random.Next(layers.Length)] : null;
            // These layers take the cell without a piece. Otherwise order decides what shows:
            // blocks go under the piece, wire over it.
            if (layer is "solid" or "undestroyable" or "thriving") { Draw(sheet, art, layer, x, y, size); continue; }
            if (layer is "block" or "block_double") Draw(sheet, art, layer, x, y, size);
            Draw(sheet, art, pick == 5 ? extras[random.Next(extras.Length)] : $"piece_{random.Next(6)}", x, y, size);
            if (layer == "wire") Draw(sheet, art, layer, x, y, size);
        }
    }

    private static void Draw(Sheet sheet, Dictionary<string, RgbaImage> art, string name, int x, int y, int size)
    {
        if (art.TryGetValue(name, out var image)) sheet.DrawFitted(image, x, y, size, size, grey: false);
    }
}
