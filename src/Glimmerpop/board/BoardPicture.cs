using System.Text;
using Glimmerpop.Level;

namespace Glimmerpop.Board;

/// <summary>
/// The board as text, one row a line: R Y P B G O plain colours, a suffix h / v / p for striped
/// and package pieces, * colour bomb, 1 2 ingredients, _ a cell without a piece, . hole,
/// # solid, X undestroyable, T thriving.
/// </summary>
public static class BoardPicture
{
    public const string Colours = "RYPBGO";

    public static string Of(LevelManager session)
    {
        var sb = new StringBuilder();
        for (int row = 0; row < session.maxRows; row++)
        {
            var cells = new List<string>();
            for (int col = 0; col < session.maxCols; col++)
                cells.Add(session.GetSquare(col, row) is { } square ? Cell(square) : "?");
            sb.Append(string.Join(' ', cells)).Append('\n');
        }
        return sb.ToString();
    }

    public static string Cell(Square square)
    {
        switch (square.type)
        {
            case SquareTypes.NONE: return ".";
            case SquareTypes.SOLIDBLOCK: return "#";
            case SquareTypes.UNDESTROYABLE: return "X";
            case SquareTypes.THRIVING: return "T";
        }
        if (square.item is not { } item) return "_";
        string colour = item.COLOR >= 0 && item.COLOR < Colours.Length ? Colours[item.COLOR].ToString() : "?";
        return item.currentType switch
        {
            ItemsTypes.BOMB => "*",
            ItemsTypes.INGREDIENT => (item.COLOR - Item.IngredientColorBase).ToString(),
            ItemsTypes.HORIZONTAL_STRIPPED => colour + "h",
            ItemsTypes.VERTICAL_STRIPPED => colour + "v",
            ItemsTypes.PACKAGE => colour + "p",
            _ => colour,
        };
    }
}
