namespace Glimmerpop.Board;

/// <summary>The current lines on the board.</summary>
public sealed partial class GameBoard
{
    public List<List<Item>> newCombines = new();
    /// <summary>The pieces the last line search visited; none of them starts another search.</summary>
    public HashSet<Item> countedSquares = new();
    /// <summary>The line a count of matches is gathered in, kept for the next count.</summary>
    internal readonly List<Item> lineScratch = new();
    public Item? lastDraggedItem;
    public Item? lastSwitchedItem;
    /// <summary>While set, line searches count only pieces that are still falling in.</summary>
    public bool onlyFalling;

    /// <summary>The lines of at least <paramref name="matches"/> pieces, column by column from the top.</summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        newCombines = new List<List<Item>>();
        countedSquares.Clear();
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
            {
                var square = GetSquare(col, row);
                if (square is null) continue;
                if (square.item is { } piece && countedSquares.Contains(piece)) continue;
                // Most squares start no line: the search runs in one list, copied only for a line found.
                var line = lineScratch;
                line.Clear();
                square.CollectMatchesAround(line, separating, matches);
                if (line.Count >= matches) newCombines.Add(new List<Item>(line));
                line.Clear();
            }
        return newCombines;
    }
}
