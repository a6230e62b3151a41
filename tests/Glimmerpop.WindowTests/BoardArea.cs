namespace Glimmerpop.WindowTests;

/// <summary>
/// The middle of the screen, where the board sits, away from the readouts in the corners; and the
/// two measures the board tests take of it.
/// </summary>
public readonly record struct BoardArea(int X, int Y, int W, int H)
{
    public static BoardArea Of(PngImage image) => new(image.Width / 4, image.Height / 8, image.Width / 2, image.Height * 3 / 4);

    /// <summary>How many different colours the area holds: a drawn board has hundreds, a blank frame a handful.</summary>
    public int DistinctColours(PngImage image)
    {
        var seen = new HashSet<uint>();
        for (int y = Y; y < Y + H; y++)
            for (int x = X; x < X + W; x++) seen.Add(image[x, y]);
        return seen.Count;
    }

    /// <summary>The share of the area's pixels that differ between two pictures of the same size.</summary>
    public double ChangedShare(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int y = Y; y < Y + H; y++)
            for (int x = X; x < X + W; x++)
                if (a[x, y] != b[x, y]) changed++;
        return (double)changed / (W * H);
    }
}
