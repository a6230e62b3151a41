/*
 * Collects same-coloured runs by scanning the board twice, along the rows and then down the
 * columns. GetCombine drives both scans: each piece joins the Combine of its left or upper
 * neighbour, or starts one, and runs that reach three gather in tempCombines. CheckCombines then
 * joins crossing runs and gives each resulting combination its special type, after which
 * GetCombine picks the carrying piece and returns plain lists. The lists, dic, vChecking and the
 * pooled Combine objects are shared state that the next search overwrites.
 */
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Board;

/// <summary>One combination being put together: its pieces and the lengths of its runs.</summary>
public sealed class Combine
{
    public readonly List<Item> items = new();
    public Item? addingItem;
    public int hCount;
    public int vCount;
    /// <summary>
    /// -1 means no piece has been counted along this axis yet.
    /// </summary>
    public Vector2 latestItemPositionH = new(-1, -1);
    public Vector2 latestItemPositionV = new(-1, -1);
    public ItemsTypes nextType = ItemsTypes.NONE;

    /// <summary>Adds a piece and counts it into the run it continues.</summary>
    public Item? AddingItem
    {
        // The first piece counts as horizontal, since CompareColumns accepts anything while items
        // is empty. A row of three ends at hCount 3, vCount 1; a column of three at hCount 1,
        // vCount 3.
        get => addingItem;
        set
        {
            var item = value!;
            addingItem = item;
            int col = item.square.col, row = item.square.row;
            if (CompareColumns(item))
            {
                if (latestItemPositionH.Y <= -1 || latestItemPositionH.Y == row) hCount++;
                else hCount = 1;
                latestItemPositionH = new Vector2(col, row);
            }
            else if (CompareRows(item))
            {
                if (latestItemPositionV.X <= -1 || latestItemPositionV.X == col) vCount++;
                else vCount = 1;
                latestItemPositionV = new Vector2(col, row);
            }
            // Counts the first piece into the vertical run too, so the second piece of a column
            // brings vCount to 2, not 1.
            if (hCount > 0 && vCount == 0) vCount = 1;
            // Added last, because the comparisons above need PreviousItem to be the piece before
            // this one.
            items.Add(item);
        }
    }

    public bool CompareColumns(Item item) => items.Count == 0 || item.square.col > PreviousItem()!.square.col;

    public bool CompareRows(Item item) => items.Count == 0 || item.square.row > PreviousItem()!.square.row;

    public Item? PreviousItem() => items.Count == 0 ? null : items[^1];

    /// <summary>Empties it for another search, as a new one would be.</summary>
    public void Reset()
    {
        items.Clear();
        addingItem = null;
        hCount = 0;
        vCount = 0;
        latestItemPositionH = new(-1, -1);
        latestItemPositionV = new(-1, -1);
        nextType = ItemsTypes.NONE;
    }
}

/// <summary>
/// Finds the combinations that are destroyed: runs of three or more, with crossing runs joined,
/// and decides which special piece each one makes and which of its pieces carries it.
/// </summary>
public sealed class CombineManager
{
    public List<Combine> combines = new();
    public List<Combine> tempCombines = new();
    /// <summary>
    /// The combination each piece belongs to. The column scan overwrites the row scan's entries, so
    /// afterwards a piece leads to its vertical run.
    /// </summary>
    public Dictionary<Item, Combine> dic = new();
    public int maxCols, maxRows;
    public bool vChecking;

    // Every piece starts a combination of its own unless it continues its neighbour's: a search
    // makes one for most of the board's pieces, so they are kept for the next search.
    readonly List<Combine> _spare = new();
    /// <summary>
    /// How many entries of _spare the current search has handed out; the rest are free to take.
    /// </summary>
    int _spareUsed;

    static LevelManager Session => LevelManager.Instance!;

    /// <summary>
    /// Each returned list is one combination; its special type, if any, is left in the nextType of
    /// one of its pieces.
    /// </summary>
    public List<List<Item>> GetCombine()
    {
        var s = Session;
        var result = new List<List<Item>>();
        maxCols = s.maxCols;
        maxRows = s.maxRows;
        combines.Clear();
        tempCombines.Clear();
        dic.Clear();
        _spareUsed = 0;

        vChecking = false;
        for (int row = 0; row < maxRows; row++)
            for (int col = 0; col < maxCols; col++)
                AddIfPiece(s.GetSquare(col, row));
        vChecking = true;
        for (int col = 0; col < maxCols; col++)
            for (int row = 0; row < maxRows; row++)
                AddIfPiece(s.GetSquare(col, row));
        CheckCombines();

        foreach (var c in combines)
        {
            if (c.nextType != ItemsTypes.NONE)
            {
                // A random piece carries the special unless the move supplied one: the dragged
                // piece if its colour matches, otherwise the piece it was switched with, and only
                // if it belongs to this combination.
                var holder = c.items[GameRandom.Range(0, c.items.Count)];
                if (s.lastDraggedItem is { IsAlive: true } dragged)
                {
                    var candidate = dragged.COLOR != holder.COLOR ? s.lastSwitchedItem : dragged;
                    if (candidate is not null && c.items.Contains(candidate)) holder = candidate;
                }
                holder.nextType = c.nextType;
            }
            result.Add(new List<Item>(c.items)); // the combination itself is used again by the next search
        }
        return result;
    }

    void AddIfPiece(Square? square)
    {
        if (!IsSquareNotNull(square)) return;
        var piece = square!.item!;
        AddItemToCombine(FindCombine(piece), piece);
    }

    /// <summary>
    /// Relies on the scan order: the left or upper neighbour has already been visited in the same
    /// scan, so dic holds its run for that direction.
    /// </summary>
    public Combine FindCombine(Item item)
    {
        if (!vChecking && CheckColor(item, item.GetLeftItem())) return FindCombineInDic(item.GetLeftItem()!);
        if (vChecking && CheckColor(item, item.GetTopItem())) return FindCombineInDic(item.GetTopItem()!);
        return NewCombine();
    }

    public Combine FindCombineInDic(Item item) => dic.TryGetValue(item, out var c) ? c : NewCombine();

    Combine NewCombine()
    {
        if (_spareUsed == _spare.Count) _spare.Add(new Combine());
        var c = _spare[_spareUsed++];
        c.Reset();
        return c;
    }

    public bool CheckColor(Item item, Item? nextItem) =>
        nextItem is not null && nextItem.COLOR == item.COLOR &&
        nextItem.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT);

    public void AddItemToCombine(Combine c, Item item)
    {
        c.AddingItem = item;
        dic[item] = c;
        // A run of five passes this test at its third, fourth and fifth piece, so the Contains
        // check keeps it listed once.
        if ((c.hCount > 2 || c.vCount >= 3) && !tempCombines.Contains(c)) tempCombines.Add(c);
    }

    public static bool IsSquareNotNull(Square? square) => square?.item is not null;

    /// <summary>Joins runs that cross, then keeps every run of three or more.</summary>
    public void CheckCombines()
    {
        var counted = new List<Combine>();
        if (tempCombines.Count >= 2)
        {
            foreach (var c in tempCombines)
            {
                foreach (var x in c.items)
                {
                    var d = FindCombineInDic(x);
                    // For a vertical run, dic normally gives the run itself, which is skipped; for
                    // a horizontal one it gives the column through x, which matters only if that
                    // is three or longer.
                    if (d == c || counted.Contains(d) || counted.Contains(c) || !IsCombineMatchThree(d)) continue;
                    counted.Add(d);
                    counted.Add(c);
                    var merged = MergeCombines(c, d);
                    combines.Add(merged);
                    foreach (var p in c.items) dic[p] = merged;
                    foreach (var p in d.items) dic[p] = merged;
                    break;
                }
            }
        }
        // Runs that crossed nothing are kept as they are; those in counted already live on inside
        // a merged combination.
        foreach (var c in tempCombines)
        {
            if (combines.Contains(c) || !(c.hCount > 2 || c.vCount > 2) || counted.Contains(c)) continue;
            combines.Add(c);
            c.nextType = SetNextItemType(c);
        }
    }

    public Combine MergeCombines(Combine comb1, Combine comb2)
    {
        // The -1 removes the 1 each run holds for its other axis: a row of three (3, 1) and a
        // column of three (1, 3) give 3 and 3. The crossing piece is in both lists, so it appears
        // twice in merged.items.
        var merged = new Combine
        {
            hCount = comb1.hCount + comb2.hCount - 1,
            vCount = comb1.vCount + comb2.vCount - 1,
        };
        merged.items.AddRange(comb1.items);
        merged.items.AddRange(comb2.items);
        merged.nextType = SetNextItemType(merged);
        return merged;
    }

    public ItemsTypes SetNextItemType(Combine c)
    {
        // The order of the tests decides: a run of five wins over a crossing, and a crossing of
        // four by three makes a package, not a striped piece.
        if (c.hCount >= 5 || c.vCount >= 5) return ItemsTypes.BOMB;
        if (c.hCount >= 3 && c.vCount >= 3) return ItemsTypes.PACKAGE;
        if (c.hCount == 4 || c.vCount == 4)
        {
            // The stripe follows the drag's stronger axis, with a tie giving vertical; without a
            // living dragged piece it is chosen at random.
            if (Session.lastDraggedItem is { IsAlive: true } dragged)
                return MathF.Abs(dragged.moveDirection.X) > MathF.Abs(dragged.moveDirection.Y)
                    ? ItemsTypes.HORIZONTAL_STRIPPED
                    : ItemsTypes.VERTICAL_STRIPPED;
            return GameRandom.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
        }
        return ItemsTypes.NONE;
    }

    public bool IsCombineMatchThree(Combine c) => c.hCount >= 3 || c.vCount >= 3;
}
