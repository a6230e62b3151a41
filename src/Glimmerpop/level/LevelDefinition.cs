using Glimmerpop.Board;

namespace Glimmerpop.Level;

/// <summary>The keys a level file can carry, as flags: which of them a file had.</summary>
[Flags]
public enum LevelKeys
{
    None = 0,
    Mode = 1,
    Size = 2,
    Limit = 4,
    ColorLimit = 8,
    Stars = 16,
    CollectCount = 32,
    CollectItems = 64,
}

/// <summary>One cell of a level file's board: its kind (first digit) and the obstacle on it (second digit).</summary>
public readonly record struct LevelCell(SquareTypes Block, SquareTypes Obstacle)
{
    public static readonly LevelCell Default = new(SquareTypes.EMPTY, SquareTypes.NONE);
}

/// <summary>
/// What one level file says, read by <see cref="LevelDefinitionReader"/> and never changed after.
/// A value is null when the file did not set it: the session then keeps the one it had (the level
/// played before, or its initial value), as the format has always allowed.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>The largest board side: more would not fit the screen or would exhaust memory.</summary>
    public const int MaxBoardSide = 30;

    /// <summary>Level files above this size are refused unread: no real level comes near it.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly LevelCell[]? _cells;

    internal LevelDefinition(int level, bool challenge, LevelKeys keys, LevelCell[]? cells)
    {
        Level = level;
        IsChallenge = challenge;
        Keys = keys;
        _cells = cells;
    }

    /// <summary>The level number the file was read for; errors name it.</summary>
    public int Level { get; }

    /// <summary>
    /// Read for the challenge: only the board is the file's, so the target, limit, colours, stars
    /// and collection lines were not read (their keys still show in <see cref="Keys"/>).
    /// </summary>
    public bool IsChallenge { get; }

    /// <summary>
    /// The file's lines as read, in order: each non-empty line's number (counting every line from
    /// 1) and its key, <see cref="LevelKeys.None"/> for a board row. The level checker holds
    /// authored files to a tidy order with it.
    /// </summary>
    public IReadOnlyList<(int Line, LevelKeys Key)> Layout { get; internal init; } = [];

    /// <summary>The keys the file had, whether or not their values were read.</summary>
    public LevelKeys Keys { get; }

    public bool Has(LevelKeys key) => (Keys & key) == key;

    public Target? Target { get; internal init; }
    public LIMIT? LimitType { get; internal init; }
    /// <summary>Moves or seconds.</summary>
    public int? Limit { get; internal init; }
    public int? ColorLimit { get; internal init; }
    public (int One, int Two, int Three)? Stars { get; internal init; }

    /// <summary>Board width and height; null when the file had no size line (then it has no board either).</summary>
    public int? Columns { get; internal init; }
    public int? Rows { get; internal init; }

    /// <summary>The board, row-major: cell (row r, column c) is entry r × <see cref="Columns"/> + c; row 0 is the top.</summary>
    public IReadOnlyList<LevelCell>? Cells => _cells;

    public LevelCell Cell(int col, int row)
    {
        if (_cells is null || Columns is not { } cols) throw new InvalidOperationException($"level {Level} has no board");
        return _cells[row * cols + col];
    }

    /// <summary>The counts of the collection line, one or two of them, in slot order; null without one.</summary>
    public IReadOnlyList<int>? CollectCounts { get; internal init; }

    /// <summary>How many collection count lines the file had (each tells the target counters once).</summary>
    public int CollectCountLines { get; internal init; }

    /// <summary>Per slot, the colour to collect that the file set, when its target was COLLECT.</summary>
    public IReadOnlyList<CollectItems?> CollectItems { get; internal init; } = [null, null];

    /// <summary>Per slot, the ingredient that the file set, when its target was INGREDIENT.</summary>
    public IReadOnlyList<Ingredients?> Ingredients { get; internal init; } = [null, null];

    /// <summary>
    /// Per slot, the number of a kinds line that came before the file's first target line: it fills
    /// the slot of the target the session already has, so only the session can place it.
    /// </summary>
    public IReadOnlyList<int?> KindsBeforeTarget { get; internal init; } = [null, null];
}
