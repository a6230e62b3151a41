using Glimmerpop.Board;
using Glimmerpop.Level;

namespace Glimmerpop.LevelBot;

/// <summary>
/// Picks a move by looking at the board only, without playing anything out: each legal swap is
/// valued by what it clears at once (pieces, the special piece it makes, special pieces it sets
/// off) and by how much of the level's target that touches; ties go to a seeded coin.
/// </summary>
public sealed class GreedyPlayer(int seed)
{
    readonly Random _random = new(seed);

    public Swap? Choose(LevelManager s, IReadOnlyList<Swap> swaps)
    {
        Swap? best = null;
        double bestValue = double.NegativeInfinity;
        foreach (var swap in swaps)
        {
            double value = Value(s, swap) + _random.NextDouble();
            if (value > bestValue)
            {
                bestValue = value;
                best = swap;
            }
        }
        return best;
    }

    /// <summary>What the swap is worth: roughly the points it makes plus what it does for the target.</summary>
    public static double Value(LevelManager s, Swap swap)
    {
        var home = s.GetSquare(swap.Col, swap.Row)!;
        var target = s.GetSquare(swap.ToCol, swap.ToRow)!;
        var p = home.item!;
        var q = target.item!;

        target.item = p;
        home.item = q;
        var atTarget = target.FindMatchesAround();
        var atHome = home.FindMatchesAround();
        target.item = q;
        home.item = p;
        s.countedSquares.Clear();

        double value = 0;
        if (p.currentType != ItemsTypes.NONE && q.currentType != ItemsTypes.NONE &&
            p.currentType != ItemsTypes.INGREDIENT && q.currentType != ItemsTypes.INGREDIENT) value += 300; // two specials together
        if (p.currentType == ItemsTypes.BOMB || q.currentType == ItemsTypes.BOMB) value += 250;

        foreach (var line in new[] { atTarget, atHome })
        {
            if (line.Count == 0) continue;
            value += 10 * line.Count;
            if (line.Count >= 5) value += 150;      // a colour bomb or a package
            else if (line.Count == 4) value += 60;  // a striped piece
            foreach (var piece in line)
                value += PieceValue(s, piece) + 0.5 * piece.square.row; // low matches shake more of the board
        }
        return value;
    }

    /// <summary>What clearing this piece does beyond its points: a special piece goes off, a target counts.</summary>
    static double PieceValue(LevelManager s, Item piece)
    {
        double value = piece.currentType is ItemsTypes.NONE or ItemsTypes.INGREDIENT ? 0 : 80;
        var square = piece.square;
        switch (s.target)
        {
            case Target.BLOCKS:
                if (square.type is SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK) value += 60;
                foreach (var n in square.GetAllNeghbors())
                    if (n.IsHaveDestroybleObstacle()) value += 25;
                break;
            case Target.COLLECT:
                for (int i = 0; i < 2; i++)
                    if (s.ingrCountTarget[i] > 0 && s.collectItems[i] != CollectItems.None && piece.COLOR == (int)s.collectItems[i] - 1)
                        value += 40;
                break;
            case Target.INGREDIENT:
                // Each piece cleared under an ingredient brings it a square nearer the way out.
                for (int row = square.row - 1; row >= 0; row--)
                    if (s.GetSquare(square.col, row)?.item is { currentType: ItemsTypes.INGREDIENT })
                    {
                        value += 150;
                        break;
                    }
                break;
        }
        return value;
    }
}
