using Glimmerpop.Platform;
using Glimmerpop.Level;

namespace Glimmerpop.Board;

/// <summary>
/// The board of the level being played: its grid of squares and the rules that move pieces on it
/// (lines, settling, refills, the special pieces' sweeps). The level session owns one and forwards
/// the names the rest of the game knows it by; what the board needs of the session (the play
/// state, the routines' host, the waits, scoring) it asks the session for.
/// </summary>
public sealed partial class GameBoard
{
    readonly LevelManager session;

    public GameBoard(LevelManager session) => this.session = session;

    public int maxCols = 9;
    public int maxRows = 9;
    public Square?[] squaresArray = new Square?[81];

    GameObject GameField => session.GameField;

    public Square? GetSquare(int col, int row, bool safe = false)
    {
        if (safe)
        {
            row = Math.Clamp(row, 0, maxRows - 1);
            col = Math.Clamp(col, 0, maxCols - 1);
        }
        else if (row >= maxRows || col >= maxCols || row < 0 || col < 0) return null;
        int index = row * maxCols + col;
        return index < squaresArray.Length ? squaresArray[index] : null;
    }

    public List<Item?> GetRow(int row)
    {
        var list = new List<Item?>(maxCols);
        for (int col = 0; col < maxCols; col++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    public List<Item?> GetColumn(int col)
    {
        var list = new List<Item?>(maxRows);
        for (int row = 0; row < maxRows; row++) list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    public List<Square> GetRowSquaresObstacles(int row)
    {
        var list = new List<Square>();
        for (int col = 0; col < maxCols; col++)
            if (GetSquare(col, row, true) is { } s && s.IsHaveDestroybleObstacle()) list.Add(s);
        return list;
    }

    public List<Square> GetColumnSquaresObstacles(int col)
    {
        var list = new List<Square>();
        for (int row = 0; row < maxRows; row++)
            if (GetSquare(col, row, true) is { } s && s.IsHaveDestroybleObstacle()) list.Add(s);
        return list;
    }

    /// <summary>The pieces of the 3 x 3 around a square; at an edge the clamped squares are listed again.</summary>
    public List<Item?> GetItemsAround(Square square)
    {
        var list = new List<Item?>(9);
        for (int row = square.row - 1; row <= square.row + 1; row++)
            for (int col = square.col - 1; col <= square.col + 1; col++)
                list.Add(GetSquare(col, row, true)?.item);
        return list;
    }

    /// <summary>The piece of every square, row by row; one entry per square, none for empty ones.</summary>
    public List<Item?> GetItems()
    {
        var list = new List<Item?>(maxRows * maxCols);
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                list.Add(GetSquare(col, row)?.item);
        return list;
    }

    /// <summary>For each column, its lowest square that is not a hole.</summary>
    public List<Square> GetBottomRow()
    {
        var list = new List<Square>();
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
                if (GetSquare(col, row) is { } s && !s.IsNone())
                {
                    list.Add(s);
                    break;
                }
        return list;
    }

    /// <summary>Every piece object on the board, including pieces on their way out or not yet in place.</summary>
    public List<Item> AllPieces()
    {
        var list = new List<Item>();
        var field = GameField.transform;
        for (int i = 0; i < field.childCount; i++)
            if (PieceOn(field.GetChild(i)) is { } item) list.Add(item);
        return list;
    }

    /// <summary>
    /// Whether any of <see cref="AllPieces"/> passes <paramref name="test"/>, without making the
    /// list: the settle routine and the tools ask this every frame.
    /// </summary>
    public bool AnyPiece(Func<Item, bool> test)
    {
        var field = GameField.transform;
        for (int i = 0; i < field.childCount; i++)
            if (PieceOn(field.GetChild(i)) is { } item && test(item)) return true;
        return false;
    }

    static Item? PieceOn(Transform child) =>
        child.gameObject.GetComponent<Item>() is { } item && !child.gameObject.IsDestroyed ? item : null;

    /// <summary>Up to <paramref name="count"/> distinct plain pieces with nothing pending, chosen at random.</summary>
    public List<Item> GetRandomItems(int count)
    {
        var eligible = AllPieces()
            .Where(i => i.currentType == ItemsTypes.NONE && i.nextType == ItemsTypes.NONE && !i.destroying && i.IsAlive)
            .ToList();
        var result = new List<Item>();
        int wanted = Math.Min(count, eligible.Count);
        while (result.Count < wanted)
        {
            var pick = eligible[Platform.GameRandom.Range(0, eligible.Count)];
            if (!result.Contains(pick)) result.Add(pick);
        }
        return result;
    }

    /// <summary>Every special piece and ingredient on the board.</summary>
    public List<Item> GetAllExtaItems() =>
        AllPieces().Where(i => i.currentType != ItemsTypes.NONE && i.IsAlive && !i.destroying).ToList();

    /// <summary>The pieces on the board that are the ingredient of target slot <paramref name="slot"/>.</summary>
    public List<Item> GetIngredients(int slot) =>
        AllPieces().Where(i => i.currentType == ItemsTypes.INGREDIENT && i.COLOR == Item.IngredientColorBase + (int)session.ingrTarget[slot]).ToList();
}
