using System.Collections;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Showcase;

/// <summary>
/// --feedback DIR: the game's answer to a good move, pictured. An open 9 x 9 board is laid out so
/// that one swap runs four cascades (the lines of the bench's cascade board and one more); the
/// swap is played, and the frame a few frames into the fourth cascade's shake and burst goes to
/// DIR/cascade-shake.png (DIR/cascade-before.png shows the board just before the swap). Then the
/// level is won with three stars, and DIR/win-stars-flying.png catches the second star in flight.
/// </summary>
public sealed class FeedbackShowcase(string folder) : ShowcaseScene
{
    public const string BeforeFile = "cascade-before.png";
    public const string ShakeFile = "cascade-shake.png";
    public const string StarsFile = "win-stars-flying.png";
    /// <summary>From the start of the shake to its picture: the burst has spread, the board is still off its place.</summary>
    public const float ShakeSeconds = 0.06f;
    /// <summary>From the second star's setting off to its picture: well short of its landing.</summary>
    public const float FlightSeconds = 0.08f;
    const int LevelNumber = 2;

    /// <summary>
    /// One swap (the G at the bottom of column 2 with the B above it) starts four cycles of
    /// matches before any new piece matters: B B B (columns 0-2), then G G G (1-3), B B B (2-4)
    /// and G G G (3-5), each line falling into place as the columns under the last one drop. The
    /// other cells are a chequer of four colours that no fall can line up. The feedback's tests
    /// play it too.
    /// </summary>
    public const string Picture = """
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O P O P O P O P
        Y R Y R Y R Y R Y
        P O B G P O P O P
        Y G B B G R Y R Y
        B B G G B G P O P
        """;

    static readonly string LevelText = "MODE 0\nSIZE 9/9\nLIMIT 0/30\nCOLOR LIMIT 6\nSTARS 100/200/300\n" +
        string.Concat(Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("10", 9)) + "\n", 9));

    Director? _director;

    public override void Open(Engine engine)
    {
        Directory.CreateDirectory(folder);
        Resources.TextOverride = name => name == $"Levels/{LevelNumber}" ? LevelText : null;
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = LevelNumber, HintSearch = false });
        _director = session.gameObject.AddComponent<Director>();
    }

    public override IReadOnlyList<string> PicturesDue()
    {
        if (_director is not { } d || d.due.Count == 0) return [];
        var due = d.due.Select(name => Path.Combine(folder, name)).ToList();
        d.due.Clear();
        return due;
    }

    public override bool Finished => _director is { finished: true };
    public override string? Failure => _director?.failure;

    /// <summary>Lives on the level's session, so that its routine runs with the level's frames.</summary>
    sealed class Director : Behaviour
    {
        public readonly List<string> due = new();
        public bool finished;
        public string? failure;

        protected override void Start() => StartCoroutine(Play());

        IEnumerator Play()
        {
            var s = LevelManager.Instance!;
            yield return Until(() => s.gameStatus == GameState.Playing && !s.dragBlocked && s.IsAllItemsFallDown(), 30, "the board to be ready");
            if (failure is not null) yield break;
            yield return new WaitForSeconds(0.4f);
            var rows = Picture.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split(' ')).ToList();
            for (int row = 0; row < 9; row++)
                for (int col = 0; col < 9; col++)
                    s.GetSquare(col, row)?.item?.SetLook(BoardPicture.Colours.IndexOf(rows[row][col][0]), ItemsTypes.NONE);
            yield return new WaitForSeconds(0.3f);
            due.Add(BeforeFile);
            yield return null;

            var piece = s.GetSquare(2, 8)!.item!;
            var target = s.GetSquare(2, 7)!;
            piece.mousePos = piece.square.transform.position;
            piece.SwitchDirection(piece.square.transform.position - target.transform.position);
            var feedback = s.feedback!;
            yield return Until(() => feedback.cascade >= CascadeFeedback.ShakeFromCascade && feedback.isShaking, 20, "the fourth cascade's shake");
            if (failure is not null) yield break;
            // The shake began this frame, so the board's place before it is where it stands less this frame's offset: watch the furthest it goes.
            var board = s.GameField.transform;
            var start = board.position;
            float furthest = 0, waited = 0;
            while (waited < ShakeSeconds)
            {
                yield return null;
                waited += Time.deltaTime;
                furthest = MathF.Max(furthest, System.Numerics.Vector2.Distance(board.position, start));
            }
            due.Add(ShakeFile);
            Log.Info($"feedback showcase: cascade {feedback.cascade}, the board shaken {furthest:0.000} about, {feedback.burstParticles} sparks flying");

            yield return Until(() => !s.dragBlocked && !feedback.isShaking && s.IsAllItemsFallDown(), 30, "the board to settle");
            if (failure is not null) yield break;
            yield return new WaitForSeconds(0.3f);
            s.stars = 3;
            LevelManager.Score = 12450;
            s.gameStatus = GameState.Win;
            yield return Until(() => FindWin() is { starFlying: 1 }, 20, "the win popup's second star to set off");
            if (failure is not null) yield break;
            yield return new WaitForSecondsRealtime(FlightSeconds);
            due.Add(StarsFile);
            if (FindWin() is { } win)
                Log.Info($"feedback showcase: the second star {(win.starFlying == 1 ? "in flight" : "landed")}, {win.starCounter.stars[1].transform.localPosition.Y - win.starCounter.stars[0].transform.localPosition.Y:0} above the first");
            yield return new WaitForSecondsRealtime(1.5f);
            finished = true;
        }

        PopupWin? FindWin() =>
            gameObject.Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<PopupWin>()).FirstOrDefault();

        IEnumerator Until(Func<bool> done, float seconds, string what)
        {
            float waited = 0;
            while (!done())
            {
                if (waited > seconds)
                {
                    failure = $"the feedback showcase waited {seconds} s for {what}";
                    Log.Error(failure);
                    yield break;
                }
                yield return null;
                waited += Time.unscaledDeltaTime;
            }
        }
    }
}
