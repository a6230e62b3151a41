/*
 * Checks one level file and returns either a list of problems or, when there are none, a ready row
 * for the campaign table. The byte-level Check runs the stages in order: plain text and layout,
 * the game's reader, required keys and their order, grid shape, then the values and the board. The
 * stages append to one shared problem list, so a report can name several faults at once. Later
 * stages read values that earlier ones have shown to be present, so the early returns between them
 * must stay where they are. The board rules work on a grid of Kind, a simplified view of the
 * level's cells.
 */
using System.Text;
using System.Text.RegularExpressions;
using Glimmerpop.Board;
using Glimmerpop.Level;

namespace Glimmerpop.CheckLevels;

/// <summary>What the checker found in one level file, and the line of the campaign table it gives.</summary>
public sealed record LevelReport(int Number, IReadOnlyList<string> Problems, string? TableRow);

/// <summary>
/// The house rules for authored campaign levels, on top of what the game's reader accepts: every
/// key once and before the board, a tidy layout, a board of 7 to 9 each way that every piece can
/// fall into, and targets that can be finished.
/// </summary>
public static partial class LevelRules
{
    /// <summary>
    /// CheckValues and TableRow unwrap the target, stars and colour limit without a null test. They
    /// may do so because a key missing from this list becomes a problem and ends the check first.
    /// </summary>
    static readonly (LevelKeys Key, string Name)[] Required =
    [
        (LevelKeys.Mode, "MODE"), (LevelKeys.Size, "SIZE"), (LevelKeys.Limit, "LIMIT"),
        (LevelKeys.ColorLimit, "COLOR LIMIT"), (LevelKeys.Stars, "STARS"),
    ];

    /// <summary>
    /// CheckOrder indexes this table for a repeated key, so a key that can occur in a file needs an
    /// entry here or the lookup throws.
    /// </summary>
    static readonly Dictionary<LevelKeys, string> KeyNames = new()
    {
        [LevelKeys.Mode] = "MODE", [LevelKeys.Size] = "SIZE", [LevelKeys.Limit] = "LIMIT",
        [LevelKeys.ColorLimit] = "COLOR LIMIT", [LevelKeys.Stars] = "STARS",
        [LevelKeys.CollectCount] = "COLLECT COUNT", [LevelKeys.CollectItems] = "COLLECT ITEMS",
    };

    /// <summary>
    /// Doubles as the list of targets a campaign level may have: CheckValues rejects a target
    /// without an entry, which lets TableRow index it directly.
    /// </summary>
    static readonly Dictionary<Target, string> TargetNames = new()
    {
        [Target.SCORE] = "score", [Target.COLLECT] = "collect", [Target.INGREDIENT] = "ingredient", [Target.BLOCKS] = "blocks",
    };

    /// <summary>
    /// Accepts 00, or 1, 2 or 5 followed by 0, 3, 4, 6 or 7, sixteen codes in all: "24" passes,
    /// "12" and "04" do not.
    /// </summary>
    [GeneratedRegex("^(00|[125][03467])$")]
    private static partial Regex BuiltCode();

    /// <summary>What a cell is on the board: a hole, a cell that holds a piece, or the obstacle on it.</summary>
    enum Kind { Hole, Cell, Wire, Solid, Undestroyable, Thriving }

    /// <summary>
    /// The block decides first: NONE is a hole whatever the obstacle says, and a block outside the
    /// three listed types is a plain cell with its obstacle ignored. Single and double blocks do
    /// not show in the result, so code that needs them goes back to the level's cell.
    /// </summary>
    static Kind KindOf(LevelCell c)
    {
        if (c.Block == SquareTypes.NONE) return Kind.Hole;
        if (c.Block is not (SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK)) return Kind.Cell;
        return c.Obstacle switch
        {
            SquareTypes.WIREBLOCK => Kind.Wire,
            SquareTypes.SOLIDBLOCK => Kind.Solid,
            SquareTypes.UNDESTROYABLE => Kind.Undestroyable,
            SquareTypes.THRIVING => Kind.Thriving,
            _ => Kind.Cell,
        };
    }

    /// <summary>Holds no piece and stops falls and refills.</summary>
    static bool Blocking(Kind k) => k is Kind.Solid or Kind.Undestroyable or Kind.Thriving;

    /// <summary>
    /// A wired cell counts here and not in Blocking, so pieces reach it and fall past it, yet
    /// CheckBoard still adds it to the obstacle total.
    /// </summary>
    static bool HoldsPiece(Kind k) => k is Kind.Cell or Kind.Wire;

    /// <summary>Checks the level file <paramref name="number"/> at <paramref name="path"/>.</summary>
    public static LevelReport Check(int number, string path) =>
        new FileInfo(path).Length > LevelDefinition.MaxFileBytes
            ? new LevelReport(number, ["the file is too large to be a level"], null)
            : Check(number, File.ReadAllBytes(path));

    /// <summary>Checks the bytes of level file <paramref name="number"/>.</summary>
    public static LevelReport Check(int number, byte[] raw)
    {
        var problems = new List<string>();
        // ASCII decoding would turn such bytes into question marks, and every later message would
        // then describe text that is not in the file.
        if (raw.Any(b => b > 127)) return new LevelReport(number, ["not plain ASCII"], null);
        string text = Encoding.ASCII.GetString(raw);
        // Done before the reader runs, so layout problems are still reported when the reader gives
        // up.
        CheckLayout(text, problems);

        LevelDefinition level;
        try
        {
            level = LevelDefinitionReader.Read(text, number);
        }
        catch (LevelFileException e)
        {
            problems.Add("the reader stops: " + e.Message);
            return new LevelReport(number, problems, null);
        }

        foreach (var (key, name) in Required)
            if (!level.Has(key)) problems.Add("missing " + name);
        // Other missing keys let the check go on and gather more problems, but without SIZE there
        // are no columns and rows to compare the grid with.
        if (problems.Count > 0 && !level.Has(LevelKeys.Size)) return new LevelReport(number, problems, null);
        CheckOrder(level, problems);

        int cols = level.Columns!.Value, rows = level.Rows!.Value;
        if (cols is < 7 or > 9 || rows is < 7 or > 9) problems.Add($"board {cols}x{rows} outside 7..9");
        var lines = text.Split('\n');
        // Layout entries without a key are the grid rows. Their line numbers count from 1, hence
        // the - 1 into the split text.
        var rowLines = level.Layout.Where(l => l.Key == LevelKeys.None).Select(l => lines[l.Line - 1]).ToList();
        if (rowLines.Count != rows) problems.Add($"{rowLines.Count} grid rows for {rows} board rows");
        for (int r = 0; r < rowLines.Count; r++)
        {
            // Splitting on single blanks keeps empty tokens: "10  20" gives three, so a doubled
            // blank upsets the count and fails the code test too. Tokens holding a carriage return
            // are passed over below because CheckLayout has already reported it.
            var tokens = rowLines[r].Split(' ');
            if (tokens.Length != cols) problems.Add($"grid row {r + 1} has {tokens.Length} tokens for {cols} columns");
            foreach (var t in tokens)
                if (!t.Contains('\r') && !BuiltCode().IsMatch(t))
                    problems.Add($"grid row {r + 1}: token '{t}' is not a cell code this game builds");
        }
        // Past this point the required keys are present and the grid has the stated shape, which
        // the value and board checks and the table row rely on.
        if (problems.Count > 0) return new LevelReport(number, problems, null);

        // The grid is indexed row first, while level.Cell takes the column first; swapping them
        // would transpose the board, or overrun it when it is not square.
        var grid = new Kind[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++) grid[r, c] = KindOf(level.Cell(c, r));
        CheckValues(level, problems, out int layers);
        CheckBoard(level, grid, problems);
        return new LevelReport(number, problems, problems.Count == 0 ? TableRow(number, level, grid, layers) : null);
    }

    static void CheckLayout(string text, List<string> problems)
    {
        if (text.Contains('\r')) problems.Add("carriage returns in the file");
        if (!text.EndsWith('\n')) problems.Add("last line has no line end");
        // Text ending in a line end splits into one extra empty piece, which the loop leaves out.
        // Without that line end, the piece left out is the real last line, and it gets the
        // missing-end message but no blank check.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
        {
            // The carriage return is dropped here so that it is not reported a second time as a
            // stray blank.
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) problems.Add($"line {i + 1} is empty");
            else if (line != line.Trim() || line.Contains("  ") || line.Contains('\t')) problems.Add($"line {i + 1} has stray blanks");
        }
    }

    static void CheckOrder(LevelDefinition level, List<string> problems)
    {
        var order = level.Layout.Select(l => l.Key).ToList();
        // Distinct gives one message per repeated key, however often it is repeated.
        foreach (var key in order.Where(k => k != LevelKeys.None).Distinct())
            if (order.Count(k => k == key) > 1) problems.Add($"{KeyNames[key]} appears twice");
        int firstRow = order.IndexOf(LevelKeys.None);
        if (firstRow < 0) problems.Add("no grid rows");
        else if (order.Skip(firstRow).Any(k => k != LevelKeys.None)) problems.Add("keys must all come before the grid rows");
        // IndexOf gives -1 for an absent key, so a file without COLLECT ITEMS or without MODE
        // raises nothing here. With SIZE, COLLECT ITEMS, MODE the positions are 1 and 2, and 1 < 2
        // is reported.
        int items = order.IndexOf(LevelKeys.CollectItems), mode = order.IndexOf(LevelKeys.Mode);
        if (items >= 0 && items < mode) problems.Add("COLLECT ITEMS before MODE is not applied");
    }

    /// <summary>
    /// Pads to two slots so callers can index both: a missing list gives [0, 0] and a single count
    /// of 5 gives [5, 0].
    /// </summary>
    static int[] Slots(IReadOnlyList<int>? numbers) => [numbers?.ElementAtOrDefault(0) ?? 0, numbers?.ElementAtOrDefault(1) ?? 0];

    /// <summary>The collection kinds as the file wrote them (colour or ingredient numbers).</summary>
    static int[] Kinds(LevelDefinition level) =>
        level.Target == Target.COLLECT ? [(int)(level.CollectItems[0] ?? 0), (int)(level.CollectItems[1] ?? 0)]
        : level.Target == Target.INGREDIENT ? [(int)(level.Ingredients[0] ?? 0), (int)(level.Ingredients[1] ?? 0)]
        : [0, 0];

    /// <summary>
    /// Expects the required keys to be present. The layer total is worked out for every target
    /// because TableRow needs it after this method returns.
    /// </summary>
    static void CheckValues(LevelDefinition level, List<string> problems, out int layers)
    {
        var target = level.Target!.Value;
        var (s1, s2, s3) = level.Stars!.Value;
        int colours = level.ColorLimit!.Value;
        var counts = Slots(level.CollectCounts);
        var items = Kinds(level);

        if (!TargetNames.ContainsKey(target)) problems.Add($"target {(int)target} is not a campaign target");
        if (colours is < 3 or > 6) problems.Add($"colour limit {colours}");
        // Equal neighbours fail as well: 100, 100, 200 is reported.
        if (!(0 < s1 && s1 < s2 && s2 < s3)) problems.Add($"star thresholds must rise: [{s1}, {s2}, {s3}]");

        // Three single and two double blocks make 3 + 4 = 7 layers.
        layers = level.Cells!.Sum(c => c.Block switch { SquareTypes.BLOCK => 1, SquareTypes.DOUBLEBLOCK => 2, _ => 0 });
        if (target == Target.BLOCKS && layers == 0) problems.Add("blocks target without block cells");
        bool collecting = target is Target.COLLECT or Target.INGREDIENT;
        bool hasCollectLines = level.Has(LevelKeys.CollectCount) || level.Has(LevelKeys.CollectItems);
        if (collecting)
        {
            if (!level.Has(LevelKeys.CollectCount) || !level.Has(LevelKeys.CollectItems))
                problems.Add("collect and ingredient targets need COLLECT COUNT and COLLECT ITEMS");
            // Compares two truth values: a slot must have both a count and a kind, or neither.
            // Count 10 with kind 0 is a problem; 0 with 0 is an unused slot.
            for (int i = 0; i < 2; i++)
                if (counts[i] > 0 != items[i] > 0) problems.Add($"slot {i + 1}: count {counts[i]} with kind {items[i]}");
            if (counts[0] <= 0 && counts[1] <= 0) problems.Add("nothing to collect");
        }
        else if (hasCollectLines) problems.Add("COLLECT lines on a target that does not use them");
        if (target == Target.COLLECT)
        {
            // Kind 0 passes as an unused slot. With a colour limit of 4, kinds 1 to 4 are allowed
            // and 5 is reported.
            if (items.Any(k => k < 0 || k > colours)) problems.Add($"collect colours [{items[0]}, {items[1]}] outside the {colours} colours in play");
            if (items[0] == items[1]) problems.Add("both collect slots ask for the same colour");
        }
        // Slot 1 only ever makes ingredient 1 and slot 2 ingredient 2.
        if (target == Target.INGREDIENT && (items[0] is not (0 or 1) || items[1] is not (0 or 2)))
            problems.Add("ingredient kinds must be 1 in the first slot and 2 in the second");
    }

    static void CheckBoard(LevelDefinition level, Kind[,] grid, List<string> problems)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var fed = FedCells(grid);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (HoldsPiece(grid[r, c]) && !fed[r, c]) problems.Add($"cell row {r + 1} col {c + 1} never receives a piece");
        if (!OnePiece(grid)) problems.Add("holes cut the board into parts");

        // Once destroyable obstacles are gone their cells hold pieces too.
        bool Later(Kind k) => HoldsPiece(k) || k is Kind.Solid or Kind.Thriving;
        // Uses Later rather than HoldsPiece, so a cell beside a solid or thriving obstacle may
        // count it towards its line, whereas an undestroyable one cuts the line for good.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (Later(grid[r, c]) && !InALine(grid, r, c, Later))
                {
                    var block = level.Cell(c, r).Block;
                    string what = block is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK ? "block cell" : "cell";
                    problems.Add($"{what} row {r + 1} col {c + 1} is in no line of three");
                }

        if (level.Target == Target.INGREDIENT)
            for (int c = 0; c < cols; c++)
            {
                // Rows with a piece from the top down, so playable[0] is where the column's pieces
                // begin. A column with none is skipped, which also guarantees that the Last call
                // below finds a row.
                var playable = Enumerable.Range(0, rows).Where(r => HoldsPiece(grid[r, c])).ToList();
                if (playable.Count == 0) continue;
                int bottom = Enumerable.Range(0, rows).Last(r => grid[r, c] != Kind.Hole);
                if (!HoldsPiece(grid[bottom, c])) problems.Add($"column {c + 1} ends in an obstacle: ingredients cannot leave");
                // Catches obstacles in mid-column that the bottom test misses: cell, solid, cell
                // ends well but is blocked. Obstacles above the topmost piece cell do not count
                // here, and a column ending in an obstacle gets both messages.
                if (Enumerable.Range(playable[0], rows - playable[0]).Any(r => Blocking(grid[r, c])))
                    problems.Add($"column {c + 1} is blocked below by an obstacle");
            }

        int obstacles = Count(grid, k => k == Kind.Wire || Blocking(k));
        int cells = Count(grid, k => k != Kind.Hole);
        // Amounts to more than a quarter of the cells. On a full 9x9 board 20 obstacles pass (100
        // against 101.25) and 21 do not (105); exactly a quarter passes.
        if (obstacles * 5 > cells * 1.25) problems.Add($"{obstacles} obstacles on {cells} cells is too crowded");
    }

    static int Count(Kind[,] grid, Func<Kind, bool> which) => grid.Cast<Kind>().Count(which);

    /// <summary>
    /// Cells that receive pieces during play: refilled from the top (holes do not stop that,
    /// obstacles above do), fallen into from the cell above, or slid into diagonally from a fed
    /// cell of a neighbouring column one row up.
    /// </summary>
    static bool[,] FedCells(Kind[,] grid)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var fed = new bool[rows, cols];
        // First the straight refill: once an obstacle is met, the rest of the column stays
        // covered, while holes change nothing.
        for (int c = 0; c < cols; c++)
        {
            bool covered = false;
            for (int r = 0; r < rows; r++)
            {
                if (Blocking(grid[r, c])) covered = true;
                else if (HoldsPiece(grid[r, c]) && !covered) fed[r, c] = true;
            }
        }
        // Then the cells under obstacles. A cell depends on higher rows alone and the sweep goes
        // downwards, so the first pass settles the board and the next one, finding nothing new,
        // ends the loop. Changing the sweep order would still work but take more passes.
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int r = 1; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    if (fed[r, c] || !HoldsPiece(grid[r, c])) continue;
                    // Holes are skipped because pieces drop through them. The search stops at an
                    // obstacle, which is never marked fed, so nothing arrives from above it.
                    int above = r - 1;
                    while (above >= 0 && grid[above, c] == Kind.Hole) above--;
                    bool fromAbove = above >= 0 && fed[above, c];
                    // With a solid at row 3 and a cell at row 4 of the same column, the cell is
                    // fed if either neighbour column has a fed cell at row 3.
                    bool fromSide = (c > 0 && fed[r - 1, c - 1]) || (c + 1 < cols && fed[r - 1, c + 1]);
                    if (!fromAbove && !fromSide) continue;
                    fed[r, c] = true;
                    changed = true;
                }
        }
        return fed;
    }

    /// <summary>True when a line of three can pass through (r, c).</summary>
    static bool InALine(Kind[,] grid, int r, int c, Func<Kind, bool> playable)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        // Counts playable cells from (r, c) outwards, up to the first unplayable one or the edge,
        // leaving out (r, c) itself. The + 1 below adds it, so callers must already know that it
        // is playable. One neighbour on each side gives 1 + 1 + 1 = 3, a line with the cell in its
        // middle.
        int Run(int dr, int dc)
        {
            int n = 0;
            for (int rr = r + dr, cc = c + dc; rr >= 0 && rr < rows && cc >= 0 && cc < cols && playable(grid[rr, cc]); rr += dr, cc += dc) n++;
            return n;
        }
        return Run(0, -1) + Run(0, 1) + 1 >= 3 || Run(-1, 0) + Run(1, 0) + 1 >= 3;
    }

    /// <summary>True when the cells that are not holes form one 4-connected region.</summary>
    static bool OnePiece(Kind[,] grid)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var cells = new List<(int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (grid[r, c] != Kind.Hole) cells.Add((r, c));
        // A board of nothing but holes is not one piece, and the fill below needs a first cell to
        // start from.
        if (cells.Count == 0) return false;
        var seen = new HashSet<(int, int)> { cells[0] };
        var todo = new Stack<(int, int)>([cells[0]]);
        while (todo.Count > 0)
        {
            var (r, c) = todo.Pop();
            // seen.Add both tests and marks, so a cell is pushed at most once and the fill ends.
            // It must stay last in the condition, or cells outside the board and holes would be
            // counted in seen.
            foreach (var (nr, nc) in new[] { (r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1) })
                if (nr >= 0 && nr < rows && nc >= 0 && nc < cols && grid[nr, nc] != Kind.Hole && seen.Add((nr, nc)))
                    todo.Push((nr, nc));
        }
        // The fill reaches one region: with islands of 30 and 33 cells it sees one of them, which
        // is not 63, so the board is in parts.
        return seen.Count == cells.Count;
    }

    /// <summary>
    /// Called when no problem was found, so the target has a name and its values are set. A collect
    /// row prints both slots, even an unused one as "colour 0 x0", while an ingredient row drops
    /// slots with a zero count.
    /// </summary>
    static string TableRow(int number, LevelDefinition level, Kind[,] grid, int layers)
    {
        var target = level.Target!.Value;
        var counts = Slots(level.CollectCounts);
        var items = Kinds(level);
        string what = TargetNames[target];
        if (target == Target.COLLECT) what += $" colour {items[0]} x{counts[0]}, colour {items[1]} x{counts[1]}";
        else if (target == Target.INGREDIENT)
            what += " " + string.Join(", ", Enumerable.Range(0, 2).Where(i => counts[i] != 0).Select(i => $"kind {items[i]} x{counts[i]}"));
        else if (target == Target.BLOCKS) what += $" ({layers} layers)";

        // Holds two sorts of keys, the names of Kind members and "block" with the block's number.
        // The table below must spell them the same way: after renaming a Kind member, its feature
        // would silently vanish from the row.
        var present = new HashSet<string>();
        foreach (var cell in level.Cells!)
        {
            present.Add(KindOf(cell).ToString());
            present.Add("block" + (int)cell.Block);
        }
        // The order here sets the order of the features in the row, wherever they lie on the
        // board.
        var names = new (string Key, string Name)[]
        {
            ("Hole", "holes"), ("block2", "blocks"), ("block5", "double blocks"), ("Wire", "wire"),
            ("Solid", "solid"), ("Undestroyable", "undestroyable"), ("Thriving", "thriving"),
        };
        string features = string.Join(", ", names.Where(n => present.Contains(n.Key)).Select(n => n.Name));
        string limit = level.LimitType == LIMIT.TIME ? $"{level.Limit} s" : $"{level.Limit} moves";
        var (s1, s2, s3) = level.Stars!.Value;
        return $"| {number} | {grid.GetLength(1)}x{grid.GetLength(0)} | {what} | {limit} | {level.ColorLimit} | {s1}/{s2}/{s3} | {(features.Length > 0 ? features : "-")} |";
    }
}
