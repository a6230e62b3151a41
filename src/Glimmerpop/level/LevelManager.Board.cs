/*
 * Lets code that holds a session use the board's grid, templates and rules as if they were the
 * session's own. Reads, writes and calls go straight to the one GameBoard held in the get-only
 * Board property, so the state lives there and a value set here is the same one that code using
 * the board directly works with. Loading a level comes in through these doors too: Apply sets the
 * grid's size and its square array here. No door checks for a missing board, so the constructor
 * has to set Board before an instance door is used.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>
/// The session's doors onto its board: the names the rest of the game reaches the grid and the
/// board rules by. Each only forwards to <see cref="Board"/>.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>The board of the level being played.</summary>
    public GameBoard Board { get; }

    // The grid.
    public int maxCols { get => Board.maxCols; set => Board.maxCols = value; }
    public int maxRows { get => Board.maxRows; set => Board.maxRows = value; }
    /// <summary>
    /// Apply sets maxCols and maxRows first, then puts in a new array of cols * rows empty entries,
    /// so a 5 x 4 level starts with 20 nulls. The three must be changed together or the size no
    /// longer describes the array. When the definition has no size, Apply leaves all three as they
    /// were. Writing one element goes through the getter and does not run this setter.
    /// </summary>
    public Square?[] squaresArray { get => Board.squaresArray; set => Board.squaresArray = value; }
    /// <summary>
    /// The result may be null whatever is passed for safe, so callers have to check it.
    /// </summary>
    public Square? GetSquare(int col, int row, bool safe = false) => Board.GetSquare(col, row, safe);
    /// <summary>
    /// Entries may be null, as in GetColumn, GetItemsAround and GetItems; AllPieces and
    /// GetRandomItems declare theirs non-null.
    /// </summary>
    public List<Item?> GetRow(int row) => Board.GetRow(row);
    public List<Item?> GetColumn(int col) => Board.GetColumn(col);
    public List<Square> GetRowSquaresObstacles(int row) => Board.GetRowSquaresObstacles(row);
    public List<Square> GetColumnSquaresObstacles(int col) => Board.GetColumnSquaresObstacles(col);
    public List<Item?> GetItemsAround(Square square) => Board.GetItemsAround(square);
    public List<Item?> GetItems() => Board.GetItems();
    public List<Square> GetBottomRow() => Board.GetBottomRow();
    public List<Item> AllPieces() => Board.AllPieces();
    public List<Item> GetRandomItems(int count) => Board.GetRandomItems(count);
    public List<Item> GetAllExtaItems() => Board.GetAllExtaItems();
    public List<Item> GetIngredients(int slot) => Board.GetIngredients(slot);

    // Building the cells.
    public GameObject squareTemplate { get => Board.squareTemplate; set => Board.squareTemplate = value; }
    public GameObject blockTemplate { get => Board.blockTemplate; set => Board.blockTemplate = value; }
    public GameObject wireBlockTemplate { get => Board.wireBlockTemplate; set => Board.wireBlockTemplate = value; }
    public GameObject solidBlockTemplate { get => Board.solidBlockTemplate; set => Board.solidBlockTemplate = value; }
    public GameObject undesroyableBlockTemplate { get => Board.undesroyableBlockTemplate; set => Board.undesroyableBlockTemplate = value; }
    public GameObject thrivingBlockTemplate { get => Board.thrivingBlockTemplate; set => Board.thrivingBlockTemplate = value; }
    /// <summary>
    /// May be null, unlike the cell and block templates above, so a reader has to allow for having
    /// no arrow.
    /// </summary>
    public GameObject? templateArrowIngredient { get => Board.templateArrowIngredient; set => Board.templateArrowIngredient = value; }
    public string doubleBlock { get => Board.doubleBlock; set => Board.doubleBlock = value; }
    /// <summary>
    /// Takes no size or cells, and neither LoadLevel nor Apply calls it: filling the level's fields
    /// and generating the level are separate steps, and the caller has to ask for this one.
    /// </summary>
    public void GenerateLevel() => Board.GenerateLevel();
    public void CreateSquare(int col, int row, bool chessColor) => Board.CreateSquare(col, row, chessColor);
    public void CreateObstacles(int col, int row, GameObject squareObject, SquareTypes type) =>
        Board.CreateObstacles(col, row, squareObject, type);

    // Lines.
    public List<List<Item>> newCombines { get => Board.newCombines; set => Board.newCombines = value; }
    public HashSet<Item> countedSquares { get => Board.countedSquares; set => Board.countedSquares = value; }
    /// <summary>
    /// Null is allowed here and in lastSwitchedItem, so either can be cleared, and a reader has to
    /// check both.
    /// </summary>
    public Item? lastDraggedItem { get => Board.lastDraggedItem; set => Board.lastDraggedItem = value; }
    public Item? lastSwitchedItem { get => Board.lastSwitchedItem; set => Board.lastSwitchedItem = value; }
    public bool onlyFalling { get => Board.onlyFalling; set => Board.onlyFalling = value; }
    /// <summary>
    /// The defaults written here are passed on explicitly, so a call with no arguments asks the
    /// board for NONE and 3 whatever defaults GameBoard declares. A change of default has to be
    /// made here to reach the session's callers.
    /// </summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3) =>
        Board.GetMatches(separating, matches);

    // Settling.
    public List<List<Item>> combinedItems { get => Board.combinedItems; set => Board.combinedItems = value; }
    public List<Item> destroyAnyway { get => Board.destroyAnyway; set => Board.destroyAnyway = value; }
    public void FindMatches() => Board.FindMatches();
    /// <summary>
    /// Only hands back the board's enumerator without stepping it, as do FallingDown and
    /// RegenMatches. A caller that drops the result leaves the sequence unplayed.
    /// </summary>
    public IEnumerator FindMatchDelay() => Board.FindMatchDelay();
    public IEnumerator FallingDown() => Board.FallingDown();
    /// <summary>
    /// Goes to the GameBoard type and not to the Board property, so it can be asked without a
    /// session.
    /// </summary>
    public static int PraiseWordIndex(int combo, int words) => GameBoard.PraiseWordIndex(combo, words);
    public void GenerateNewItems(bool falling = true) => Board.GenerateNewItems(falling);
    /// <summary>
    /// The parameter hides the onlyFalling property inside this method: the board receives the
    /// argument, and this door neither reads nor sets the property.
    /// </summary>
    public IEnumerator RegenMatches(bool onlyFalling = false) => Board.RegenMatches(onlyFalling);
    public void NoMatches() => Board.NoMatches();
    public void ReGenLevel() => Board.ReGenLevel();
    public void DestroyItems(bool withoutEffects) => Board.DestroyItems(withoutEffects);
    public void CheckIngredient() => Board.CheckIngredient();
    /// <summary>
    /// Nothing is remembered here: this and the next two questions go to the board at each call, so
    /// a caller that waits has to ask again.
    /// </summary>
    public bool IsAllDestoyFinished() => Board.IsAllDestoyFinished();
    public bool IsAllItemsFallDown() => Board.IsAllItemsFallDown();
    public bool IsIngredientFalling() => Board.IsIngredientFalling();
    public void CheckItemsPositions() => Board.CheckItemsPositions();

    // The special pieces' sweeps and their effects' templates.
    public StripeBeam? stripesEffect { get => Board.stripesEffect; set => Board.stripesEffect = value; }
    public EffectPackageExplode? templatePackageExplode { get => Board.templatePackageExplode; set => Board.templatePackageExplode = value; }
    public EffectColorBomb? templateColorBombEffect { get => Board.templateColorBombEffect; set => Board.templateColorBombEffect = value; }
    public List<ChainFlash> templateChainFlashes { get => Board.templateChainFlashes; set => Board.templateChainFlashes = value; }
    public List<PackageExplodeColor> packageExplodeColors { get => Board.packageExplodeColors; set => Board.packageExplodeColors = value; }
    public ColumnSweepFlash? templateColumnSweep { get => Board.templateColumnSweep; set => Board.templateColumnSweep = value; }
    public void SetTypeByColor(int colorIndex, ItemsTypes nextType) => Board.SetTypeByColor(colorIndex, nextType);
    public void DestroyDoubleBomb(Vector2 sourcePos, int col) => Board.DestroyDoubleBomb(sourcePos, col);
    /// <summary>
    /// Since obj is typed as object, the compiler accepts any argument here and will not catch a
    /// wrong one.
    /// </summary>
    public void StrippedShow(object obj, bool horrizontal) => Board.StrippedShow(obj, horrizontal);
    public void ShowColorBombBurst(Item piece) => Board.ShowColorBombBurst(piece);
    public void ShowConversionFlashes(Vector2 bomb, int colorIndex) => Board.ShowConversionFlashes(bomb, colorIndex);
    /// <summary>
    /// The callback is passed on and not invoked here; the board's bool goes back to the caller
    /// unchanged.
    /// </summary>
    public bool LaunchChainFlash(Vector2 from, Vector2 to, Action onArrival) => Board.LaunchChainFlash(from, to, onArrival);
    public void ShowPackagePair(Item centre) => Board.ShowPackagePair(centre);
    public PackageExplodeColor ExplodeColor(int color) => Board.ExplodeColor(color);
}
