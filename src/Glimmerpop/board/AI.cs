using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Board;

/// <summary>A swap that makes a line: the pieces involved, the piece to move, the square it moves into and which way that is.</summary>
public sealed record HintMove(List<Item> items, Item piece, Square target, Vector2 direction);

/// <summary>
/// The hint searcher. When the board is at rest it looks for a swap that makes a line of three,
/// shows it after a short idle time on the pieces involved, and keeps doing so while nothing
/// happens. A board without any such swap is stuck: it has the board reshuffled.
/// </summary>
public sealed class AI : Behaviour
{
    public static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    public static AI? THIS { get => GameContext.Current.Hints; set => GameContext.Current.Hints = value; }

    public List<Item>? nextMoveItems;
    public Item? tipItem;
    public Vector2 vDirection;
    public bool gotTip;
    public bool allowShowTip;
    public int tipID;
    public int corCount;

    /// <summary>How many times the hint was shown (tests and the tutorial read it).</summary>
    public int TipsShown { get; private set; }

    protected override void Awake() => THIS = this;

    protected override void OnDestroy()
    {
        if (THIS == this) THIS = null;
    }

    static LevelManager? Session => LevelManager.Instance;

    /// <summary>One search: after a second of rest, find a move and hint it, or declare the board stuck.</summary>
    public IEnumerator CheckPossibleCombines()
    {
        yield return new WaitForSeconds(1f);
        allowShowTip = true;
        gotTip = false;
        while (Session is null) yield return null;
        while (Session is not { gameStatus: GameState.Playing }) yield return null;
        var s = Session;
        if (s.dragBlocked)
        {
            yield return null;
            if (!s.dragBlocked) StartCoroutine(CheckPossibleCombines());
            yield break;
        }

        nextMoveItems = new List<Item>();
        if (Search(s, nextMoveItems) is { } move)
        {
            tipItem = move.piece;
            vDirection = move.direction;
            showTip(nextMoveItems);
            yield break;
        }

        if (!s.dragBlocked && !gotTip) s.NoMatches();
        yield return null;
        if (!s.dragBlocked) StartCoroutine(CheckPossibleCombines());
    }

    public List<Item>? GetCombine() => nextMoveItems;

    /// <summary>The move the search finds on the board as it is now, or null when the board is stuck.</summary>
    public static HintMove? FindMove(LevelManager s) => Search(s, new List<Item>());

    /// <summary>
    /// Tries every colour, column and row, and at each target square the thirteen patterns in order;
    /// the first that holds is the move. <paramref name="found"/> ends up holding its pieces.
    /// </summary>
    static HintMove? Search(LevelManager s, List<Item> found)
    {
        int colours = s.AllPieces().FirstOrDefault()?.items.Length ?? Item.ColorCount;
        for (int c = 0; c < colours; c++)
            for (int col = 0; col < s.maxCols; col++)
                for (int row = 0; row < s.maxRows; row++)
                {
                    var t = GetSquare(s, row, col);
                    if (t is null || t.type == SquareTypes.WIREBLOCK || t.item is null) continue;
                    if (TryLinePatterns(s, t, row, col, c, found) is { } line) return line;
                    if (TryMiddlePattern(s, t, row, col, c, found) is { } middle) return middle;
                }
        return null;
    }

    /// <summary>Patterns 1 to 12: the moving square, the two stationary ones, the bounds they need and the direction.</summary>
    static HintMove? TryLinePatterns(LevelManager s, Square t, int row, int col, int c, List<Item> found)
    {
        int rows = s.maxRows, cols = s.maxCols;
        var patterns = new (bool needs, int mr, int mc, int r1, int c1, int r2, int c2, Vector2 dir)[]
        {
            (col >= 2 && row < rows - 1, row + 1, col, row, col - 1, row, col - 2, Up),
            (col >= 2 && row >= 1, row - 1, col, row, col - 1, row, col - 2, Down),
            (col < cols - 2 && row < rows - 1, row + 1, col, row, col + 1, row, col + 2, Up),
            (row >= 1 && col < cols - 2, row - 1, col, row, col + 1, row, col + 2, Down),
            (row >= 2 && col < cols - 1, row, col + 1, row - 1, col, row - 2, col, Left),
            (col < cols - 1 && row < rows - 2, row, col + 1, row + 1, col, row + 2, col, Left),
            (col >= 1 && row >= 2, row, col - 1, row - 1, col, row - 2, col, Right),
            (col >= 1 && row < rows - 2, row, col - 1, row + 1, col, row + 2, col, Right),
            (col >= 1 && col < cols - 2, row, col - 1, row, col + 1, row, col + 2, Right),
            (col >= 2 && col < cols - 1, row, col + 1, row, col - 1, row, col - 2, Left),
            (row >= 1 && row < rows - 2, row - 1, col, row + 1, col, row + 2, col, Down),
            (row >= 2 && row < rows - 1, row + 1, col, row - 1, col, row - 2, col, Up),
        };
        foreach (var p in patterns)
        {
            if (!p.needs) continue;
            CheckSquare(found, GetSquare(s, p.mr, p.mc), c, moveThis: true);
            CheckSquare(found, GetSquare(s, p.r1, p.c1), c, moveThis: false);
            CheckSquare(found, GetSquare(s, p.r2, p.c2), c, moveThis: false);
            if (found.Count == 3 && t.CanGoInto()) return new HintMove(found, found[0], t, p.dir);
            found.Clear();
        }
        return null;
    }

    /// <summary>Pattern 13: the target square lies between two pieces of the colour on one axis and one on the other.</summary>
    static HintMove? TryMiddlePattern(LevelManager s, Square t, int row, int col, int c, List<Item> found)
    {
        int vertical = 0, horizontal = 0;
        void Look(int r, int k, bool isVertical)
        {
            // A fourth neighbour of the colour adds nothing: three of them already make the move.
            if (found.Count == 3) return;
            if (r < 0 || k < 0 || r >= s.maxRows || k >= s.maxCols) return;
            if (GetSquare(s, r, k)?.item is { } piece && piece.COLOR == c)
            {
                found.Add(piece);
                if (isVertical) vertical++;
                else horizontal++;
            }
        }
        Look(row + 1, col, true);
        Look(row - 1, col, true);
        Look(row, col - 1, false);
        Look(row, col + 1, false);

        HintMove? move = null;
        if (found.Count == 3 && t.CanGoInto() && t.type != SquareTypes.WIREBLOCK)
        {
            if (vertical == 2 && horizontal == 1 && found[2].square.type != SquareTypes.WIREBLOCK)
                move = new HintMove(found, found[2], t, found[2].transform.position.X <= found[0].transform.position.X ? Right : Left);
            else if (vertical == 1 && horizontal == 2 && found[0].square.type != SquareTypes.WIREBLOCK)
                move = new HintMove(found, found[0], t, found[0].transform.position.Y <= found[1].transform.position.Y ? Up : Down);
        }
        if (move is null) found.Clear();
        return move;
    }

    /// <summary>Square (row, col), or none outside the board.</summary>
    public Square? GetSquare(int row, int col) => Session is { } s ? GetSquare(s, row, col) : null;

    static Square? GetSquare(LevelManager s, int row, int col) =>
        row >= 0 && col >= 0 && row < s.maxRows && col < s.maxCols ? s.GetSquare(col, row) : null;

    /// <summary>Adds the square's piece when it is of colour <paramref name="COLOR"/> (and, for the moving one, free to move).</summary>
    public static void CheckSquare(List<Item> found, Square? square, int COLOR, bool moveThis)
    {
        if (square?.item is not { } piece || piece.COLOR != COLOR) return;
        if (moveThis && square.type == SquareTypes.WIREBLOCK) return;
        found.Add(piece);
    }

    public void CheckSquare(Square? square, int COLOR, bool moveThis) => CheckSquare(nextMoveItems ??= new(), square, COLOR, moveThis);

    public void showTip(List<Item> moveItems) => StartCoroutine(ShowTipCor(moveItems));

    /// <summary>The hint routine: a second after the search, unless the player has moved, the pieces wiggle.</summary>
    IEnumerator ShowTipCor(List<Item> moveItems)
    {
        gotTip = true;
        corCount++;
        if (corCount >= 2)
        {
            corCount--;
            yield break;
        }
        var s = Session!;
        if (s.dragBlocked && !allowShowTip)
        {
            corCount--;
            yield break;
        }
        tipID = s.moveID;
        yield return new WaitForSeconds(1f);
        if (s.dragBlocked && !allowShowTip && tipID != s.moveID)
        {
            corCount--;
            yield break;
        }
        if (moveItems.Any(p => !p.IsAlive))
        {
            corCount--;
            yield break;
        }
        TipsShown++;
        foreach (var piece in moveItems) PlayTip(piece, piece == tipItem ? vDirection : Vector2.Zero);
        yield return null;
        StartCoroutine(CheckPossibleCombines());
        corCount--;
    }

    /// <summary>A soft light behind the piece that swells and fades with the tip.</summary>
    static void Glow(Item piece)
    {
        var glow = new GameObject("TipGlow", piece.transform);
        var image = glow.AddComponent<SpriteRenderer>();
        image.sprite = "glow";
        image.size = new Vector2(2.6f, 2.6f);
        image.sortingOrder = 1;
        image.color = new Color(1f, 0.95f, 0.7f, 0f);
        DOTween.Sequence()
            .Append(image.DOFade(0.85f, 0.2f).SetEase(Ease.OutQuad))
            .Append(image.DOFade(0f, 0.35f).SetEase(Ease.InQuad))
            .AppendCallback(() => GameObject.Destroy(glow))
            .SetTarget(image);
    }

    /// <summary>The "tip" on a piece: its pulse, a little wiggle, and for the piece to move a nudge towards its goal.</summary>
    static void PlayTip(Item piece, Vector2 direction)
    {
        piece.anim.SetTrigger("tip");
        var picture = piece.anim.picture;
        DOTween.Kill(picture, complete: true);
        picture.DOShakeRotation(0.5f, 10, 6);
        Glow(piece);
        if (direction == Vector2.Zero) return;
        picture.DOLocalMove(direction * 0.22f, 0.14f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo)
            .OnKill(() => picture.localPosition = Vector2.Zero);
    }
}
