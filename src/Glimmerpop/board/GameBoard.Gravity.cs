using System.Numerics;
using System.Collections;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>Settling the board after a move: destroy, fall, slide, refill, until nothing is left to do.</summary>
public sealed partial class GameBoard
{
    public List<List<Item>> combinedItems = new();
    /// <summary>Pieces to destroy in the next settle cycle whether or not they are in a line.</summary>
    public List<Item> destroyAnyway = new();

    /// <summary>How many times a refill may recolour before giving up (it never needs many).</summary>
    const int MaxRecolourPasses = 500;

    public void FindMatches() => session.StartCoroutine(FallingDown());

    public IEnumerator FindMatchDelay()
    {
        yield return new WaitForSeconds(0.2f);
        yield return FallingDown();
    }

    /// <summary>The settle routine: cycles of destruction, gravity, slides and refill until the board is stable.</summary>
    public IEnumerator FallingDown()
    {
        bool nearEmptySquareDetected = false;
        int combo = 0;
        session.feedback?.StartMove();
        if (AI.THIS is { } ai) ai.allowShowTip = false;
        while (true)
        {
            yield return session.delay5PercentSecond;
            combinedItems = session.combineManager.GetCombine();
            if (combinedItems.Count > 0)
            {
                combo++;
                session.feedback?.NextCascade(Middle());
            }
            foreach (var combination in combinedItems)
                foreach (var piece in combination)
                {
                    if (piece.currentType != ItemsTypes.NONE) yield return session.delay15PercentSecond;
                    piece.DestroyItem(true);
                }
            foreach (var piece in destroyAnyway) piece.DestroyItem(true);
            destroyAnyway.Clear();
            if (lastDraggedItem is { IsAlive: true } dragged)
            {
                if (dragged.nextType != ItemsTypes.NONE) yield return new WaitForSeconds(0.5f);
                lastDraggedItem = null;
            }
            while (!IsAllDestoyFinished()) yield return session.delay15PercentSecond;

            for (int pass = 0; pass < 20; pass++)
                for (int col = 0; col < maxCols; col++)
                    for (int row = maxRows - 1; row >= 0; row--)
                        GetSquare(col, row)?.FallOut();
            if (!nearEmptySquareDetected) yield return session.delay15PercentSecond;
            CheckIngredient();
            ForEachPieceBottomUp(piece => piece.StartFalling());
            yield return session.delay10PercentSecond;

            GenerateNewItems(true);
            session.StartCoroutine(RegenMatches(true));
            yield return session.delay15PercentSecond;
            while (!IsAllItemsFallDown()) yield return session.delay15PercentSecond;

            nearEmptySquareDetected = false;
            ForEachPieceBottomUp(piece =>
            {
                if (piece.GetNearEmptySquares()) nearEmptySquareDetected = true;
            });
            while (!IsAllItemsFallDown()) yield return session.delay15PercentSecond;
            if (destroyAnyway.Count > 0) nearEmptySquareDetected = true;
            if (GetMatches(FindSeparating.NONE, 3).Count == 0 && !nearEmptySquareDetected) break;
        }

        foreach (var piece in GetItems())
            if (piece is not null && piece.square.item != piece) GameObject.Destroy(piece.gameObject);
        GrowThriving();

        if (session.gameStatus == GameState.Playing)
        {
            if (!session.ingredientFly) session.CheckWinLose();
            if (session.gameStatus == GameState.Playing && combo >= 3 && session.gratzWords.Count > 0)
            {
                var word = session.gratzWords[PraiseWordIndex(combo, session.gratzWords.Count)];
                if (word.GetComponent<GratzWord>() is { } praise) praise.cascade = combo;
                word.SetActive(true);
            }
        }
        CheckItemsPositions();
        session.dragBlocked = false;
        if (session.gameStatus == GameState.Playing && AI.THIS is { } hints) hints.StartCoroutine(hints.CheckPossibleCombines());
    }

    /// <summary>The middle of the board's squares, in the world.</summary>
    Vector2 Middle()
    {
        var first = GetSquare(0, 0);
        var last = GetSquare(maxCols - 1, maxRows - 1);
        return first is null || last is null ? GameField.transform.position : (first.transform.position + last.transform.position) / 2;
    }

    /// <summary>The praise for a cascade of <paramref name="combo"/> (3 or more): longer cascades earn higher words, up to the last.</summary>
    public static int PraiseWordIndex(int combo, int words) => Math.Min(combo - 3, words - 1);

    /// <summary>Every piece on a square that is not a hole, column by column from the left, each column from the bottom.</summary>
    void ForEachPieceBottomUp(Action<Item> action)
    {
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
                if (GetSquare(col, row) is { } square && !square.IsNone() && square.item is { } piece) action(piece);
    }

    /// <summary>After a quiet move one thriving obstacle spreads to a neighbour that holds a plain piece.</summary>
    void GrowThriving()
    {
        if (!session.thrivingBlockDestroyed) TrySpreadOneThriving();
        session.thrivingBlockDestroyed = false;
    }

    void TrySpreadOneThriving()
    {
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
            {
                if (GetSquare(col, row) is not { type: SquareTypes.THRIVING } s) continue;
                foreach (var n in s.GetAllNeghbors())
                {
                    if (!n.CanGoInto() || !n.canThrive() || n.item is not { currentType: ItemsTypes.NONE } ||
                        session.gameStatus != GameState.Playing) continue;
                    CreateObstacles(n.col, n.row, n.gameObject, SquareTypes.THRIVING);
                    return;
                }
            }
    }

    /// <summary>Creates pieces in the empty squares; falling ones start above and drop in.</summary>
    public void GenerateNewItems(bool falling = true)
    {
        for (int col = 0; col < maxCols; col++)
            for (int row = maxRows - 1; row >= 0; row--)
            {
                var square = GetSquare(col, row);
                if (square is null || square.IsNone() || !square.CanGoInto() || square.item is not null) continue;
                if (!falling || !square.IsHaveSolidAbove()) square.GenItem(falling);
            }
    }

    /// <summary>Refill and recolouring: no line is left among new pieces (or, for a whole board, at all).</summary>
    public IEnumerator RegenMatches(bool onlyFalling = false)
    {
        if (session.gameStatus == GameState.RegenLevel) yield return new WaitForSeconds(0.5f);
        if (!onlyFalling) GenerateNewItems(false);
        else this.onlyFalling = true;
        yield return WaitForFixedUpdate.Instance;

        for (int pass = 0; ; pass++)
        {
            var lines = GetMatches(FindSeparating.NONE, 3);
            if (lines.Count == 0) break;
            if (pass >= MaxRecolourPasses)
            {
                Log.Warning($"Level {session.currentLevel}: the refill could not remove every line");
                break;
            }
            foreach (var line in lines)
                for (int i = 0; i < line.Count; i++) line[i].GenColor(line[i].COLOR + i, false);
        }

        yield return WaitForFixedUpdate.Instance;
        session.SetPreBoosts();
        if (!onlyFalling) session.dragBlocked = false;
        this.onlyFalling = false;
        if (session.gameStatus == GameState.RegenLevel) session.gameStatus = GameState.Playing;
    }

    public void NoMatches() => session.StartCoroutine(NoMatchesCor());

    /// <summary>Reshuffles in a row, with no move made between them, after which a board is taken for one no move can ever be made on.</summary>
    public const int MAX_FRUITLESS_RESHUFFLES = 3;

    // The reshuffles since the last move on this board (a new board is a new array of squares).
    Square?[]? _reshuffledBoard;
    int _reshuffledAtMove = -1;
    int _fruitlessReshuffles;

    IEnumerator NoMatchesCor()
    {
        if (session.gameStatus != GameState.Playing) yield break;
        bool sameStandstill = ReferenceEquals(_reshuffledBoard, squaresArray) && _reshuffledAtMove == session.moveID;
        _fruitlessReshuffles = sameStandstill ? _fruitlessReshuffles + 1 : 1;
        _reshuffledBoard = squaresArray;
        _reshuffledAtMove = session.moveID;
        if (_fruitlessReshuffles > MAX_FRUITLESS_RESHUFFLES)
        {
            // A board too narrow, too holed or too walled for any swap to match would reshuffle for
            // ever: the level ends here, as if its limit had run out, and says why.
            Log.Warning($"Level {session.currentLevel}: no move is possible on this board after {MAX_FRUITLESS_RESHUFFLES} reshuffles; the level ends");
            session.Limit = 0;
            session.CheckWinLose();
            yield break;
        }
        session.Level.transform.Find("Canvas/NoMoreMatches")?.gameObject.SetActive(true);
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.noMatch);
        session.GameStatus = GameState.RegenLevel;
        yield return session.delayOneSecond;
        ReGenLevel();
    }

    /// <summary>Fills the whole board again: plain pieces are replaced, special pieces and ingredients stay.</summary>
    public void ReGenLevel()
    {
        session.DragBlocked = true;
        if (session.gameStatus != GameState.Playing) DestroyItems(session.gameStatus == GameState.RegenLevel);
        session.StartCoroutine(RegenMatches(false));
        LevelManager.RaiseLevelLoaded();
    }

    public void DestroyItems(bool withoutEffects)
    {
        foreach (var piece in AllPieces())
        {
            if (piece.currentType != ItemsTypes.NONE) continue;
            if (withoutEffects) piece.SmoothDestroy();
            else piece.DestroyItem(false);
        }
    }

    /// <summary>Ingredients that have reached the bottom of their column leave in this settle.</summary>
    public void CheckIngredient()
    {
        foreach (var square in GetBottomRow())
            if (square.item is { currentType: ItemsTypes.INGREDIENT } ingredient) destroyAnyway.Add(ingredient);
    }

    public bool IsAllDestoyFinished() => !AnyPiece(i => i.destroying && !i.animationFinished);

    public bool IsAllItemsFallDown() =>
        session.gameStatus == GameState.PreWinAnimations || !AnyPiece(i => i.falling);

    public bool IsIngredientFalling() =>
        session.gameStatus == GameState.PreWinAnimations || AnyPiece(i => i.falling && i.currentType == ItemsTypes.INGREDIENT);

    public void CheckItemsPositions()
    {
        foreach (var piece in AllPieces())
            if (piece.square is not null) piece.Position = piece.square.Position;
    }
}
