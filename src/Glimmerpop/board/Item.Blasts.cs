using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>
/// What special pieces do when they go off, and what two special pieces swapped together do.
/// Everything here happens at once, in the caller's frame: a striped piece that is hit fires its
/// line in the same call, so chains of striped pieces run to their end before this returns; only
/// packages (0.1 s) and colour-bomb hits (their flash) take time.
/// </summary>
public sealed partial class Item
{
    /// <summary>Colour bombs and ingredients survive stripes and packages.</summary>
    static bool SurvivesBlasts(Item piece) => piece.currentType is ItemsTypes.BOMB or ItemsTypes.INGREDIENT;

    /// <summary>A striped blast along the piece's row.</summary>
    public void DestroyHorizontal()
    {
        var s = Session;
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.strippedExplosion);
        s.StrippedShow(gameObject, true);
        foreach (var piece in s.GetRow(square.row))
            if (piece is not null && !SurvivesBlasts(piece)) piece.DestroyItem(true);
        foreach (var obstacle in s.GetRowSquaresObstacles(square.row)) obstacle.DestroyBlock(1f);
    }

    /// <summary>A striped blast along the piece's column.</summary>
    public void DestroyVertical()
    {
        var s = Session;
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.strippedExplosion);
        s.StrippedShow(gameObject, false);
        foreach (var piece in s.GetColumn(square.col))
            if (piece is not null && !SurvivesBlasts(piece)) piece.DestroyItem(true);
        foreach (var obstacle in s.GetColumnSquaresObstacles(square.col)) obstacle.DestroyBlock(1f);
    }

    /// <summary>The package blows up the 3 x 3 around it (each piece worth more), then goes itself.</summary>
    public void DestroyPackage()
    {
        var s = Session;
        SoundBase.Instance.playOneTime(SoundBase.Instance.destroyPackage);
        s.feedback?.BigBlast(Position);
        foreach (var piece in s.GetItemsAround(square))
        {
            if (piece is null || SurvivesBlasts(piece)) continue;
            piece.scoreMultiple = s.scoreMultiplePackage;
            piece.DestroyItem(true);
        }
        currentType = debugType = ItemsTypes.NONE;
        DestroyItem(true);
    }

    /// <summary>A colour bomb takes every piece of one colour, each hit by a flash from <paramref name="sourcePos"/>.</summary>
    public void DestroyColor(Vector2 sourcePos, int color)
    {
        var s = Session;
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.colorBombExpl);
        s.feedback?.BigBlast(sourcePos);
        // Bombs (555) and ingredients (1001, 1002) never share a colour index with a piece.
        foreach (var piece in s.AllPieces().Where(p => p.COLOR == color))
        {
            piece.scoreMultiple = s.scoreMultipleColorBomb;
            piece.DestroyItem(sourcePos);
        }
    }

    /// <summary>A colour bomb swapped with a partner; does nothing unless <paramref name="item1"/> is the bomb.</summary>
    public static void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.BOMB || !item1.IsAlive || !item2.IsAlive) return;
        var s = Session;
        switch (item2.currentType)
        {
            case ItemsTypes.NONE:
                item1.DestroyColor(item1.Position, item2.COLOR);
                break;
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                s.ShowConversionFlashes(item1.Position, item2.COLOR);
                s.SetTypeByColor(item2.COLOR, ItemsTypes.HORIZONTAL_STRIPPED);
                break;
            case ItemsTypes.PACKAGE:
                s.ShowConversionFlashes(item1.Position, item2.COLOR);
                s.SetTypeByColor(item2.COLOR, ItemsTypes.PACKAGE);
                break;
            case ItemsTypes.BOMB:
                s.DestroyDoubleBomb(item1.Position, item1.square.col);
                break;
            default:
                // An ingredient: the bomb stays where it is.
                return;
        }
        item1.DestroyItem(false);
    }

    /// <summary>A striped piece swapped with a package: three rows and three columns centred on the package.</summary>
    public static void CheckPackageAndStripped(Item item1, Item item2)
    {
        if (!item1.currentType.IsStriped() || item2.currentType != ItemsTypes.PACKAGE) return;
        var s = Session;
        var around = s.GetItemsAround(item2.square);
        item2.DestroyPackage();
        var columns = new HashSet<int>();
        var rows = new HashSet<int>();
        foreach (var p in around)
        {
            if (p is null || !p.IsAlive) continue;
            if (columns.Add(p.square.col)) p.DestroyVertical();
            if (rows.Add(p.square.row)) p.DestroyHorizontal();
        }
    }

    /// <summary>Two packages swapped together: the 5 x 5 around the second one goes.</summary>
    public static void CheckPackageAndPackage(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.PACKAGE || item2.currentType != ItemsTypes.PACKAGE) return;
        var s = Session;
        s.ShowPackagePair(item2);
        var area = s.GetItemsAround(item2.square)
            .Where(p => p is { IsAlive: true })
            .SelectMany(p => s.GetItemsAround(p!.square))
            .ToList();
        foreach (var piece in area)
        {
            if (piece is null || SurvivesBlasts(piece)) continue;
            piece.scoreMultiple = s.scoreMultiplePackage;
            piece.DestroyItem(true);
        }
        item1.DestroyPackage();
        item2.DestroyPackage();
    }
}
