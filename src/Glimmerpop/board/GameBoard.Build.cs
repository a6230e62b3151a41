/*
 * Turns the level's table of cells into live objects under the game field. GenerateLevel walks the
 * grid row by row through CreateSquare, which places a cell, records it in squaresArray, stacks
 * its block layers and then lets CreateObstacles put the obstacle on top. The settle routine also
 * calls CreateObstacles, with an explicit kind, when a thriving obstacle spreads. Each layer added
 * goes into the square's block list and sets its type, so the last one added decides the type. The
 * table and squaresArray share the index row * maxCols + col, so both must cover the whole grid
 * before the build starts.
 */
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>Building the board's cells from the level's table: block layers, obstacles, the ingredients' exit arrows.</summary>
public sealed partial class GameBoard
{
    // The cells' templates (the scene builder fills them).
    public GameObject squareTemplate = null!, blockTemplate = null!, wireBlockTemplate = null!,
        solidBlockTemplate = null!, undesroyableBlockTemplate = null!, thrivingBlockTemplate = null!;
    public GameObject? templateArrowIngredient;
    public string doubleBlock = "block_double";

    /// <summary>Creates every cell, then slides the board in.</summary>
    public void GenerateLevel()
    {
        var pos = session.BoardRestingPosition();
        bool chessColor = false;
        for (int row = 0; row < maxRows; row++)
        {
            // An even row flips the colour an even number of times and ends where it began, so
            // without this extra flip the columns would come out striped. With 8 columns row 0
            // starts true and row 1 false; with 9 the odd count alternates the rows by itself.
            if (maxCols % 2 == 0) chessColor = !chessColor;
            for (int col = 0; col < maxCols; col++)
            {
                CreateSquare(col, row, chessColor);
                chessColor = !chessColor;
            }
        }
        session.AnimateField(pos);
    }

    /// <summary>One cell with its block layers and its obstacle.</summary>
    public void CreateSquare(int col, int row, bool chessColor)
    {
        // Rows count downwards while y grows upwards, hence the minus: column 2, row 3 lies two
        // widths right of the first square and three heights below it.
        var d = new Vector2(col * session.squareWidth, -row * session.squareHeight);
        var cell = GameObject.Instantiate(squareTemplate, GameField.transform);
        cell.transform.localPosition = session.firstSquarePosition + d;
        var looks = session.squareSprites;
        // An index outside the list takes the nearest look; with no looks at all the template's
        // own sprite stays.
        var look = looks.Count > 0 ? looks[Math.Clamp(session.squareSpriteIndex, 0, looks.Count - 1)] : null;
        var image = cell.GetComponent<SpriteRenderer>();
        if (image is not null && look is not null) image.sprite = chessColor ? look.sprite2 : look.sprite1;

        var square = cell.GetComponent<Square>()!;
        squaresArray[row * maxCols + col] = square;
        square.board = this;
        square.row = row;
        square.col = col;
        square.type = SquareTypes.EMPTY;
        PlaceIngredientArrow(square);

        // The square is already EMPTY here, so a block kind not listed below leaves it so, without
        // an obstacle.
        switch (session.levelSquaresFile[row * maxCols + col].block)
        {
            case SquareTypes.EMPTY:
                CreateObstacles(col, row, cell, SquareTypes.NONE);
                break;
            case SquareTypes.DOUBLEBLOCK:
                AddBlockLayer(square);
                var second = AddBlockLayer(square);
                if (second.GetComponent<SpriteRenderer>() is { } secondImage)
                {
                    secondImage.sprite = doubleBlock;
                    secondImage.sortingOrder = 1;
                }
                CreateObstacles(col, row, cell, SquareTypes.NONE);
                break;
            case SquareTypes.BLOCK:
                AddBlockLayer(square);
                CreateObstacles(col, row, cell, SquareTypes.NONE);
                break;
            case SquareTypes.NONE:
                // A hole keeps its Square in the array and is only hidden, so code walking the
                // grid must check for it.
                if (image is not null) image.enabled = false;
                square.type = SquareTypes.NONE;
                break;
        }
    }

    GameObject AddBlockLayer(Square square)
    {
        var layer = GameObject.Instantiate(blockTemplate, square.transform);
        layer.name = "Block(Clone)";
        layer.transform.localPosition = Vector2.Zero;
        square.block.Add(layer);
        // Two layers still read as BLOCK, not DOUBLEBLOCK; the depth shows only in the number of
        // entries in the block list.
        square.type = SquareTypes.BLOCK;
        return layer;
    }

    /// <summary>The arrow under each bottom cell of a level whose ingredients leave there.</summary>
    void PlaceIngredientArrow(Square square)
    {
        if (templateArrowIngredient is null || square.row != maxRows - 1 || session.target != Target.INGREDIENT) return;
        bool hasIngredient = session.ingrTarget.Any(k => k is Ingredients.Ingredient1 or Ingredients.Ingredient2);
        if (!hasIngredient) return;
        var arrow = GameObject.Instantiate(templateArrowIngredient, square.transform);
        arrow.transform.localPosition = new Vector2(0, -0.48f);
    }

    /// <summary>Places one obstacle on a cell: the given kind, or the file's when none is given.</summary>
    public void CreateObstacles(int col, int row, GameObject squareObject, SquareTypes type)
    {
        var square = squareObject.GetComponent<Square>()!;
        var kind = type != SquareTypes.NONE ? type : session.levelSquaresFile[row * maxCols + col].obstacle;
        GameObject? template = kind switch
        {
            SquareTypes.WIREBLOCK => wireBlockTemplate,
            SquareTypes.SOLIDBLOCK => solidBlockTemplate,
            SquareTypes.UNDESTROYABLE => undesroyableBlockTemplate,
            SquareTypes.THRIVING => thrivingBlockTemplate,
            _ => null,
        };
        // With no obstacle to place, the square keeps the type its block layers gave it.
        if (template is null) return;

        var obstacle = GameObject.Instantiate(template, squareObject.transform);
        obstacle.transform.localPosition = Vector2.Zero;
        if (kind != SquareTypes.UNDESTROYABLE && obstacle.GetComponent<SpriteRenderer>() is { } image) image.sortingOrder = 3;
        // The swallowed piece is removed directly rather than through DestroyItem, so it scores
        // nothing and sets off no blast; clearing the reference leaves the square without a piece.
        if (kind == SquareTypes.THRIVING && square.item is { } swallowed)
        {
            GameObject.Destroy(swallowed.gameObject);
            square.item = null;
        }
        square.block.Add(obstacle);
        // Replaces BLOCK when the obstacle sits on block layers, which stay beneath it in the
        // list.
        square.type = kind;
        if (kind == SquareTypes.THRIVING && session.fxPool?.spawnParticles is { } spawn)
        {
            var fx = spawn.GetObject();
            fx.transform.position = squareObject.transform.position;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.spawn);
        }
    }
}
