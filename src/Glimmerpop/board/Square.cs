using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>
/// One cell of the board: where it is, the piece that belongs to it and its stack of layers
/// (block layers at the bottom, an obstacle on top). The top layer decides its kind.
/// </summary>
public sealed class Square : Behaviour
{
    /// <summary>The piece that belongs here; it may still be on its way.</summary>
    public Item? item;
    public int row;
    public int col;
    public SquareTypes type = SquareTypes.EMPTY;
    public List<GameObject> block = new();

    /// <summary>The board this square is a cell of, set when the board places it.</summary>
    internal GameBoard? board;

    static LevelManager Session => LevelManager.Instance!;

    // The searches and the fall ask for neighbours thousands of times a move: they ask the
    // square's own board rather than looking up the running game each time.
    GameBoard Board => board ?? Session.Board;

    /// <summary>Where pieces of this square rest, in the board's own units.</summary>
    public Vector2 Position => transform.localPosition;

    public bool IsNone() => type == SquareTypes.NONE;

    public bool CanGoInto() => type is SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.WIREBLOCK or SquareTypes.DOUBLEBLOCK;

    public bool CanGoOut() => type != SquareTypes.WIREBLOCK;

    public bool canThrive() => type is SquareTypes.EMPTY or SquareTypes.BLOCK or SquareTypes.DOUBLEBLOCK;

    public bool IsHaveDestroybleObstacle() => type is SquareTypes.THRIVING or SquareTypes.SOLIDBLOCK;

    public bool IsHaveSolidAbove()
    {
        for (int r = row; r >= 0; r--)
        {
            var above = Board.GetSquare(col, r);
            if (above?.type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING) return true;
        }
        return false;
    }

    public Square? GetNeighborLeft(bool safe = false) => Neighbor(row, col - 1, safe);
    public Square? GetNeighborRight(bool safe = false) => Neighbor(row, col + 1, safe);
    public Square? GetNeighborTop(bool safe = false) => Neighbor(row - 1, col, safe);
    public Square? GetNeighborBottom(bool safe = false) => Neighbor(row + 1, col, safe);

    Square? Neighbor(int r, int c, bool safe)
    {
        var s = Board;
        if (safe)
        {
            r = Math.Clamp(r, 0, s.maxRows - 1);
            c = Math.Clamp(c, 0, s.maxCols - 1);
        }
        else if (r < 0 || c < 0 || r >= s.maxRows || c >= s.maxCols) return null;
        return s.squaresArray[r * s.maxCols + c];
    }

    /// <summary>The neighbours that exist, bottom, top, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        var list = new List<Square>(4);
        if (GetNeighborBottom() is { } b) list.Add(b);
        if (GetNeighborTop() is { } t) list.Add(t);
        if (GetNeighborLeft() is { } l) list.Add(l);
        if (GetNeighborRight() is { } r) list.Add(r);
        return list;
    }

    /// <summary>Creates a piece here; with <paramref name="falling"/> it starts above and falls in.</summary>
    public Item? GenItem(bool falling = true)
    {
        if (IsNone()) return null;
        var s = Session;
        var piece = GameObject.Instantiate(s.itemTemplate, transform.parent);
        piece.transform.localScale = new Vector2(0.63f, 0.63f);
        var created = piece.GetComponent<Item>()!;
        created.square = this;
        var at = Position;
        if (falling)
        {
            at += new Vector2(0, 3);
            created.justCreatedItem = true;
        }
        piece.transform.localPosition = at;
        item = created;
        return created;
    }

    /// <summary>Removes the top layer: block layers count toward the target, obstacles fly off.</summary>
    public void DestroyBlock(float multiple = 1f)
    {
        if (type == SquareTypes.UNDESTROYABLE) return;
        var s = Session;
        if (type is not (SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING))
        {
            // Solid and thriving obstacles crack from any destruction beside them, but not from each other.
            foreach (var n in GetAllNeghbors())
                if (n.type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING) n.DestroyBlock(1f);
        }
        if (block.Count == 0) return;

        var top = block[^1];
        var at = transform.position;
        switch (type)
        {
            case SquareTypes.BLOCK:
                var layer = transform.Find("Block(Clone)")?.gameObject ?? top;
                s.CheckCollectedTarget(layer);
                s.PopupScore((int)(s.scoreForBlock * multiple), at, 0);
                s.TargetBlocks = s.targetBlocks - 1;
                if (top.GetComponent<SpriteRenderer>() is { } image) image.enabled = false;
                break;
            case SquareTypes.WIREBLOCK:
                s.PopupScore((int)(s.scoreForWireBlock * multiple), at, 0);
                break;
            case SquareTypes.SOLIDBLOCK:
                s.PopupScore((int)(s.scoreForSolidBlock * multiple), at, 0);
                break;
            case SquareTypes.THRIVING:
                s.PopupScore((int)(s.scoreForThrivingBlock * multiple), at, 0);
                s.thrivingBlockDestroyed = true;
                break;
        }
        if (type != SquareTypes.BLOCK)
        {
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.block_destroy);
            FlyingLayer.Launch(top);
        }
        else
        {
            Later.Destroy(top, 1.5f);
        }

        if (block.Count >= 2) type = SquareTypes.BLOCK;
        block.RemoveAt(block.Count - 1);
        if (block.Count == 0) type = SquareTypes.EMPTY;
    }

    /// <summary>One gravity step: the piece drops into the square below, or past holes to the next cell.</summary>
    public void FallOut()
    {
        if (item is null) return;
        var next = GetNeighborBottom();
        if (next is null) return;
        if (next.IsNone())
        {
            var s = Board;
            for (int r = row + 1; r < s.maxRows; r++)
            {
                var below = s.GetSquare(col, r);
                if (below is not null && !below.IsNone())
                {
                    next = below;
                    break;
                }
            }
        }
        if (next.CanGoInto() && next.item is null) item.CheckNeedToFall(next);
    }

    /// <summary>
    /// One step of a line search along an axis: adds this square's piece to <paramref name="line"/>
    /// when it continues the line, then looks on along the axis both ways. The line is a list, not a
    /// set: it never holds more than a row's pieces, and its order is the order they were found in.
    /// </summary>
    void CollectLine(int color, List<Item> line, FindSeparating axis)
    {
        var piece = item;
        if (piece is null || piece.destroying || piece.COLOR != color || line.Contains(piece) ||
            piece.currentType is ItemsTypes.BOMB or ItemsTypes.INGREDIENT)
            return;
        if (Board.onlyFalling && !piece.justCreatedItem) return;
        line.Add(piece);
        if (axis == FindSeparating.HORIZONTAL)
        {
            GetNeighborLeft()?.CollectLine(color, line, axis);
            GetNeighborRight()?.CollectLine(color, line, axis);
        }
        else if (axis == FindSeparating.VERTICAL)
        {
            GetNeighborTop()?.CollectLine(color, line, axis);
            GetNeighborBottom()?.CollectLine(color, line, axis);
        }
    }

    /// <summary>The line of at least <paramref name="matches"/> through this square's piece: vertical first, else horizontal.</summary>
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        var line = new List<Item>();
        CollectMatchesAround(line, separating, matches);
        return line;
    }

    /// <summary>How many pieces <see cref="FindMatchesAround"/> would find, without keeping them (the test of every swap).</summary>
    public int CountMatchesAround()
    {
        var line = Board.lineScratch;
        line.Clear();
        CollectMatchesAround(line, FindSeparating.NONE, 3);
        int count = line.Count;
        line.Clear();
        return count;
    }

    /// <summary>Adds to <paramref name="line"/> what <see cref="FindMatchesAround"/> would return.</summary>
    internal void CollectMatchesAround(List<Item> line, FindSeparating separating, int matches)
    {
        if (item is null) return;
        int color = item.COLOR;
        // Every piece looked at is marked seen, a short run's too: the board's search starts no new line from it.
        var seen = Board.countedSquares;
        if (separating != FindSeparating.HORIZONTAL)
        {
            CollectLine(color, line, FindSeparating.VERTICAL);
            foreach (var piece in line) seen.Add(piece);
            if (line.Count < matches) line.Clear();
        }
        if (separating != FindSeparating.VERTICAL)
        {
            CollectLine(color, line, FindSeparating.HORIZONTAL);
            foreach (var piece in line) seen.Add(piece);
            if (line.Count < matches) line.Clear();
        }
    }
}
