using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// A 9 x 9 board, open on the virtual clock, where one swap starts exactly three cycles of
/// matches before any new piece matters:
///   the swap drops B into the bottom row: B B B (columns 0-2) goes;
///   columns 0-2 fall one square: G G G (columns 1-3) lines up and goes;
///   columns 1-3 fall once more: B B B (columns 2-4) lines up and goes.
/// The other cells are a four-colour chequer (P O / Y R) whose colour tells a cell's column
/// parity, so no fall can line three of them up; the refill never deals a ready line.
/// </summary>
public static class CascadeBoard
{
    public const string Picture = """
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O B O P O P O P
        Y G B B Y R Y R Y
        B B G G B O P O P
        """;

    /// <summary>The swap that starts the cascade: the G at the bottom of column 2 with the B above it.</summary>
    public static readonly Swap Move = new(2, 8, 2, 7);

    /// <summary>Pieces the three cycles destroy.</summary>
    public const int DestroyedPieces = 9;

    /// <summary>The busiest moves measured on this board: the plain cascade and two swaps of special pieces.</summary>
    public static readonly (string Name, ItemsTypes Moved, ItemsTypes Target)[] BusiestMoves =
    [
        ("three-cycle cascade", ItemsTypes.NONE, ItemsTypes.NONE),
        ("bomb + bomb", ItemsTypes.BOMB, ItemsTypes.BOMB),
        ("bomb + striped", ItemsTypes.BOMB, ItemsTypes.HORIZONTAL_STRIPPED),
    ];

    /// <summary>
    /// Opens the board; <paramref name="moved"/> and <paramref name="target"/> make the two
    /// pieces of the swap special (a colour bomb, a striped piece), so the same swap sets off
    /// their combination instead of the plain cascade.
    /// </summary>
    public static HeadlessLevel Open(int seed = 1, long frameTicks = HeadlessLevel.FastFrameTicks,
        ItemsTypes moved = ItemsTypes.NONE, ItemsTypes target = ItemsTypes.NONE)
    {
        var rows = Picture.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' ')).ToList();
        string text = "MODE 0\nSIZE 9/9\nLIMIT 0/50\nCOLOR LIMIT 6\nSTARS 100/200/300\n" +
            string.Concat(Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("10", 9)) + "\n", 9));
        var game = HeadlessLevel.Open(1, seed, out var error, frameTicks, levelTexts: name => name == "Levels/1" ? text : null)
            ?? throw new InvalidOperationException($"the cascade board did not open: {error}");
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 9; col++)
                game.Session.GetSquare(col, row)!.item!.SetLook(BoardPicture.Colours.IndexOf(rows[row][col][0]), ItemsTypes.NONE);
        var movedPiece = game.Session.GetSquare(Move.Col, Move.Row)!.item!;
        var targetPiece = game.Session.GetSquare(Move.ToCol, Move.ToRow)!.item!;
        if (moved != ItemsTypes.NONE) movedPiece.SetLook(movedPiece.COLOR, moved);
        if (target != ItemsTypes.NONE) targetPiece.SetLook(targetPiece.COLOR, target);
        if (moved != ItemsTypes.NONE || target != ItemsTypes.NONE) game.RunUntil(() => game.IsAtRest, 5);
        return game;
    }

    /// <summary>Starts the cascade's swap without settling (the move as the player's drag would give it).</summary>
    public static void StartMove(HeadlessLevel game)
    {
        var s = game.Session;
        var piece = s.GetSquare(Move.Col, Move.Row)!.item!;
        var target = s.GetSquare(Move.ToCol, Move.ToRow)!;
        var from = piece.square.transform.position;
        piece.mousePos = from;
        piece.SwitchDirection(from - target.transform.position);
    }
}
