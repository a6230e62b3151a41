using System.Globalization;
using Glimmerpop.Board;

namespace Glimmerpop.Level;

/// <summary>A level file that cannot be played: the message names the level and, where there is one, the line.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message, int level, int? line, LevelDefinition readSoFar) : base(message)
    {
        Level = level;
        Line = line;
        ReadSoFar = readSoFar;
    }

    public int Level { get; }

    /// <summary>The line of the file at fault (counting every line from 1); null for the file as a whole.</summary>
    public int? Line { get; }

    /// <summary>What the lines before the fault set; a session keeps their effect, as it always has.</summary>
    public LevelDefinition ReadSoFar { get; }
}

/// <summary>
/// Reads a level file's text into a <see cref="LevelDefinition"/>. It knows nothing of the scene, so
/// the level checker, the fuzz tests and a server can read levels with it alone.
/// </summary>
/// <remarks>
/// Each line is a key line ("MODE", "SIZE ", "LIMIT", "COLOR LIMIT ", "STARS", "COLLECT COUNT ",
/// "COLLECT ITEMS ", tried in that order on the line's beginning) or else one board row of
/// two-digit cell codes. Empty lines are skipped but still counted for the line numbers.
/// </remarks>
public static class LevelDefinitionReader
{
    /// <summary>Reads the level file at <paramref name="path"/>, refusing one too large to be a level unread.</summary>
    public static LevelDefinition ReadFile(string path, int level, bool challenge = false)
    {
        CheckSize(new FileInfo(path).Length, level);
        return Read(File.ReadAllText(path), level, challenge);
    }

    /// <summary>Throws when a file of <paramref name="bytes"/> bytes is too large to be read as a level.</summary>
    public static void CheckSize(long bytes, int level)
    {
        if (bytes > LevelDefinition.MaxFileBytes)
            throw new LevelFileException(
                $"Level {level}: the level file is {bytes} bytes long, more than a level file can be ({LevelDefinition.MaxFileBytes} bytes)",
                level, null, new LevelDefinition(level, false, LevelKeys.None, null));
    }

    /// <summary>
    /// Reads one level file's text. In the challenge only the board is read: the other keys are
    /// noted but their values are the challenge's. Throws <see cref="LevelFileException"/> when the
    /// level cannot be played; nothing else escapes.
    /// </summary>
    public static LevelDefinition Read(string text, int level, bool challenge = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckSize(text.Length, level);
        return new Parse(level, challenge).Run(text);
    }

    /// <summary>
    /// The codes a cell may have: first a hole (0), a cell (1), a block (2) or a double block (5);
    /// then the obstacle on it, one of the square kinds 0 to 7, of which wire (3), solid (4),
    /// undestroyable (6) and thriving (7) place one and the others nothing. A hole ignores its obstacle.
    /// </summary>
    public static bool IsCellCode(char block, char obstacle) =>
        block is '0' or '1' or '2' or '5' && obstacle is >= '0' and <= '7';

    /// <summary>
    /// Whether a move could ever be made on a board: a swap can only make a line where three cells
    /// in a row or column can hold pieces and a fourth cell beside them can hold the piece swapped
    /// in. Cells whose obstacle may break count as able to hold pieces, and wire counts as
    /// swappable, so a board is refused only when no play could ever give it a move; one with no
    /// piece at the start can never change at all.
    /// </summary>
    public static bool CanEverHoldAMove(int cols, int rows, IReadOnlyList<LevelCell> cells)
    {
        bool HasPiece(LevelCell c) => c.Block != SquareTypes.NONE && !(IsBuilt(c) &&
            c.Obstacle is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);
        bool MayHold(int col, int row) =>
            col >= 0 && row >= 0 && col < cols && row < rows &&
            cells[row * cols + col] is var c && c.Block != SquareTypes.NONE &&
            !(IsBuilt(c) && c.Obstacle == SquareTypes.UNDESTROYABLE);

        if (!cells.Any(HasPiece)) return false;
        foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < cols; col++)
                {
                    if (!(MayHold(col, row) && MayHold(col + dc, row + dr) && MayHold(col + 2 * dc, row + 2 * dr))) continue;
                    // A neighbour of the three that is not one of them: across the line, or at either end.
                    for (int k = 0; k < 3; k++)
                        if (MayHold(col + k * dc + dr, row + k * dr + dc) || MayHold(col + k * dc - dr, row + k * dr - dc))
                            return true;
                    if (MayHold(col - dc, row - dr) || MayHold(col + 3 * dc, row + 3 * dr)) return true;
                }
        return false;
    }

    /// <summary>Whether the board builds the cell with its obstacle (the kinds that take one).</summary>
    static bool IsBuilt(LevelCell c) => c.Block is SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK;

    /// <summary>One reading: the values so far, as the lines set them.</summary>
    sealed class Parse
    {
        readonly int _level;
        readonly bool _challenge;
        LevelKeys _keys;
        Target? _target;
        LIMIT? _limitType;
        int? _limit, _colorLimit, _cols, _rows;
        (int, int, int)? _stars;
        int[]? _counts;
        int _countLines;
        readonly CollectItems?[] _collect = new CollectItems?[2];
        readonly Ingredients?[] _ingredients = new Ingredients?[2];
        readonly int?[] _kindsBeforeTarget = new int?[2];
        LevelCell[]? _cells;
        readonly List<(int, LevelKeys)> _layout = new();
        int _row;
        int _sizeLine;
        int _lineNumber;
        bool _anything;

        public Parse(int level, bool challenge)
        {
            _level = level;
            _challenge = challenge;
        }

        public LevelDefinition Run(string text)
        {
            // Empty pieces are dropped, but the line number counts every line of the file.
            foreach (var line in text.Split('\n'))
            {
                _lineNumber++;
                if (line.Length == 0) continue;
                if (ReadLine(line) is { } problem)
                    throw Fault(problem.StartsWith("Level ", StringComparison.Ordinal)
                        ? $"{problem} (line {_lineNumber})"
                        : $"Level {_level}, line {_lineNumber}: {problem} (\"{line.TrimEnd('\r')}\")");
            }
            if (!_anything) throw Fault($"Level {_level}, line 1: the level file is empty", 1);
            if (_cells is not null)
            {
                int cols = _cols!.Value, rows = _rows!.Value;
                if (_row < rows)
                {
                    int lastRowLine = _layout.LastOrDefault(l => l.Item2 == LevelKeys.None).Item1;
                    int at = Math.Max(lastRowLine, _sizeLine);
                    throw Fault($"Level {_level}, line {at}: the board ends after {_row} of the {rows} rows its size gives (line {_sizeLine})", at);
                }
                if (!CanEverHoldAMove(cols, rows, _cells))
                    throw Fault($"Level {_level}, line {_sizeLine}: no move can ever be made on this {cols} x {rows} board " +
                        "(there are no three cells in a line beside a fourth to swap in)", _sizeLine);
            }
            return Definition();
        }

        LevelFileException Fault(string message, int? line = null) =>
            new(message, _level, line ?? _lineNumber, Definition());

        LevelDefinition Definition() => new(_level, _challenge, _keys, _cells?.ToArray())
        {
            Target = _target,
            LimitType = _limitType,
            Limit = _limit,
            ColorLimit = _colorLimit,
            Stars = _stars,
            Columns = _cols,
            Rows = _rows,
            CollectCounts = _counts,
            CollectCountLines = _countLines,
            CollectItems = _collect.ToArray(),
            Ingredients = _ingredients.ToArray(),
            KindsBeforeTarget = _kindsBeforeTarget.ToArray(),
            Layout = _layout.ToArray(),
        };

        static readonly (string Prefix, string Word, LevelKeys Key)[] KeyLines =
        [
            ("MODE", "MODE", LevelKeys.Mode),
            ("SIZE ", "SIZE", LevelKeys.Size),
            ("LIMIT", "LIMIT", LevelKeys.Limit),
            ("COLOR LIMIT ", "COLOR LIMIT", LevelKeys.ColorLimit),
            ("STARS", "STARS", LevelKeys.Stars),
            ("COLLECT COUNT ", "COLLECT COUNT", LevelKeys.CollectCount),
            ("COLLECT ITEMS ", "COLLECT ITEMS", LevelKeys.CollectItems),
        ];

        string? ReadLine(string line)
        {
            foreach (var (prefix, word, key) in KeyLines)
            {
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                _anything = true;
                _keys |= key;
                _layout.Add((_lineNumber, key));
                // Every occurrence of the key word goes, as the format has always read it.
                string text = line.Replace(word, "", StringComparison.Ordinal).Trim();
                return key switch
                {
                    LevelKeys.Mode => ReadTarget(text),
                    LevelKeys.Size => ReadSize(text),
                    LevelKeys.Limit => ReadLimit(text),
                    LevelKeys.ColorLimit => ReadColorLimit(text),
                    LevelKeys.Stars => ReadStars(text),
                    LevelKeys.CollectCount => ReadCollectCount(text),
                    _ => ReadCollectItems(text),
                };
            }
            _layout.Add((_lineNumber, LevelKeys.None));
            string? problem = ReadGridRow(line);
            _row++;
            return problem;
        }

        string? ReadTarget(string text)
        {
            if (_challenge) return null;
            if (!TryReadNumber(text, out int value)) return $"the target \"{text}\" is not a number";
            // The challenge's own target is no campaign level's.
            if (value < (int)Target.SCORE || value > (int)Target.BLOCKS)
                return $"the target {value} is not one of 0 (score), 1 (collect), 2 (ingredients) or 3 (blocks)";
            _target = (Target)value;
            return null;
        }

        string? ReadSize(string text)
        {
            if (!TryReadNumbers(text, 2, out var numbers, out var problem)) return problem;
            int cols = numbers[0], rows = numbers[1];
            const int max = LevelDefinition.MaxBoardSide;
            if (cols < 1 || rows < 1 || cols > max || rows > max)
                return $"a board of {cols} x {rows} cells is not possible (1 to {max} each way)";
            _cols = cols;
            _rows = rows;
            _sizeLine = _lineNumber;
            // Rows read before this line are lost with the old table, but the row count goes on.
            _cells = new LevelCell[cols * rows];
            Array.Fill(_cells, LevelCell.Default);
            return null;
        }

        string? ReadLimit(string text)
        {
            if (_challenge) return null;
            if (!TryReadNumbers(text, 2, out var numbers, out var problem)) return problem;
            if (numbers[0] == (int)LIMIT.COMPETITION)
            {
                _limitType = LIMIT.COMPETITION;
                return $"Level {_level}: limitType is competition";
            }
            if (numbers[0] != (int)LIMIT.MOVES && numbers[0] != (int)LIMIT.TIME)
                return $"the limit type {numbers[0]} is not 0 (moves) or 1 (seconds)";
            // A limit of nothing would still allow one move, then end nowhere.
            if (numbers[1] < 1) return $"a limit of {numbers[1]} is not possible (at least 1)";
            _limitType = (LIMIT)numbers[0];
            _limit = numbers[1];
            return null;
        }

        string? ReadColorLimit(string text)
        {
            if (_challenge) return null;
            if (!TryReadNumber(text, out int value)) return $"the colour count \"{text}\" is not a number";
            // Fewer than three colours can never be dealt without ready lines; there are six pictures.
            if (value < 3 || value > Item.ColorCount) return $"a colour count of {value} is not possible (3 to {Item.ColorCount})";
            _colorLimit = value;
            return null;
        }

        string? ReadStars(string text)
        {
            if (_challenge) return null;
            if (!TryReadNumbers(text, 3, out var numbers, out var problem)) return problem;
            _stars = (numbers[0], numbers[1], numbers[2]);
            return null;
        }

        string? ReadCollectCount(string text)
        {
            if (_challenge) return null;
            if (!TryReadList(text, out var numbers, out var problem)) return problem;
            var counts = _counts ?? new int[0];
            if (numbers.Count > counts.Length) Array.Resize(ref counts, numbers.Count);
            for (int i = 0; i < numbers.Count; i++) counts[i] = numbers[i];
            _counts = counts;
            _countLines++;
            return null;
        }

        string? ReadCollectItems(string text)
        {
            if (_challenge) return null;
            if (!TryReadList(text, out var numbers, out var problem)) return problem;
            for (int i = 0; i < numbers.Count; i++)
            {
                if (_target is null) _kindsBeforeTarget[i] = numbers[i];
                else if (_target == Target.COLLECT) _collect[i] = (CollectItems)numbers[i];
                else if (_target == Target.INGREDIENT) _ingredients[i] = (Ingredients)numbers[i];
            }
            return null;
        }

        string? ReadGridRow(string line)
        {
            var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int j = 0; j < tokens.Length; j++)
            {
                _anything = true;
                string token = tokens[j];
                if (token.Length < 2 || !char.IsAsciiDigit(token[0]) || !char.IsAsciiDigit(token[1]))
                    return $"the cell \"{token.TrimEnd('\r')}\" is not two digits";
                if (!IsCellCode(token[0], token[1]))
                    return $"the cell \"{token.TrimEnd('\r')}\" is not a cell code (0, 1, 2 or 5, then 0 to 7)";
                if (_cells is null) return "a board row comes before the board's size";
                // A long row runs on into the next row's cells; only the end of the table stops it.
                // The row is checked first, so a file of endless rows cannot overflow the index.
                long index = _row < _rows!.Value ? (long)_row * _cols!.Value + j : long.MaxValue;
                if (index >= _cells.Length)
                    return $"cell {j + 1} of grid row {_row + 1} lies beyond the {_cols} x {_rows} board";
                _cells[index] = new LevelCell((SquareTypes)(token[0] - '0'), (SquareTypes)(token[1] - '0'));
            }
            return null;
        }
    }

    static bool TryReadNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads at least <paramref name="count"/> "/"-separated numbers (further ones are ignored).</summary>
    static bool TryReadNumbers(string text, int count, out int[] numbers, out string? problem)
    {
        var pieces = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        numbers = new int[count];
        problem = null;
        if (pieces.Length < count)
        {
            problem = $"{count} numbers separated by \"/\" are needed";
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            if (TryReadNumber(pieces[i], out numbers[i])) continue;
            problem = $"\"{pieces[i].Trim()}\" is not a number";
            return false;
        }
        return true;
    }

    /// <summary>Reads the one or two numbers of a collection line.</summary>
    static bool TryReadList(string text, out List<int> numbers, out string? problem)
    {
        var pieces = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        numbers = new List<int>();
        problem = null;
        if (pieces.Length > 2)
        {
            problem = "at most two numbers are allowed";
            return false;
        }
        foreach (var piece in pieces)
        {
            if (!TryReadNumber(piece, out int value))
            {
                problem = $"\"{piece.Trim()}\" is not a number";
                return false;
            }
            numbers.Add(value);
        }
        return true;
    }
}
