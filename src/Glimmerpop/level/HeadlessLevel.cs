using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>A swap of the piece at (Col, Row) with its neighbour at (ToCol, ToRow).</summary>
public readonly record struct Swap(int Col, int Row, int ToCol, int ToRow)
{
    public override string ToString() => $"({Col},{Row})->({ToCol},{ToRow})";
}

/// <summary>
/// A level played without a window on the virtual clock, as fast as the rules allow: the tools
/// (the level bot, the benchmarks) open a level, list the swaps the board accepts, play one and
/// fast-forward until the board is at rest again.
///
/// Fast-forward steps the engine by <see cref="FrameTicks"/> per frame. Every wait in the game
/// resumes on the first frame at or after its end and every animation lands on its end value
/// whatever the frame length, so longer frames only round the moments things happen to the
/// frame: a test and the move benchmark check that the board ends the same as with 60 Hz
/// frames. <see cref="FastFrameTicks"/> (1/20 s) was the quickest in the move benchmark; at
/// 1/10 s and longer the many physics steps of each frame made it slower again.
///
/// Each run is a game of its own on an engine of its own (its session, score, random source and
/// settings live in that engine's context), so runs on different threads never meet: the level
/// bot plays one run per thread.
/// </summary>
public sealed class HeadlessLevel
{
    public const long FastFrameTicks = GameClock.TicksPerSecond / 20;

    /// <summary>Frames a resting board must stay at rest: a hint check or a reshuffle may still be on its way.</summary>
    const int QuietFrames = 2;

    public Engine Engine { get; }
    public LevelManager Session { get; }
    public int Level { get; }
    /// <summary>How long each fast-forwarded frame lasts.</summary>
    public long FrameTicks { get; set; } = FastFrameTicks;

    HeadlessLevel(Engine engine, LevelManager session, int level)
    {
        Engine = engine;
        Session = session;
        Level = level;
    }

    /// <summary>
    /// Opens level <paramref name="level"/> (read through <see cref="Platform.Resources"/>) as a new
    /// game on a new engine, its random source seeded by <paramref name="seed"/> and its device
    /// fresh (an empty store, silence), and fast-forwards to the first move; null when the level
    /// cannot be played (the reason is in <paramref name="error"/>). A run this thread opened
    /// before is closed. The level files are read through <paramref name="levelTexts"/> first
    /// when it is given (a tool's board), else through the texts the thread's game had been given.
    /// </summary>
    public static HeadlessLevel? Open(int level, int seed, out string error, long frameTicks = FastFrameTicks,
        Func<string, string?>? levelTexts = null) =>
        Open(level, seed, null, null, out error, frameTicks, levelTexts);

    /// <summary>
    /// Opens the challenge level of <paramref name="season"/> as <see cref="Open(int, int, out string, long, Func{string, string?}?)"/>
    /// opens a level: its screen and its level under the season's rule, the season known to the
    /// device as the way in leaves it. The challenge talks to no server unless
    /// <paramref name="device"/> (run on the new game before its scene is built) gives it one.
    /// </summary>
    public static HeadlessLevel? OpenChallenge(ChallengeData season, int seed, out string error, Action<Engine>? device = null,
        long frameTicks = FastFrameTicks) =>
        Open(season.cloud, seed, season, device, out error, frameTicks, null);

    static HeadlessLevel? Open(int level, int seed, ChallengeData? season, Action<Engine>? device, out string error, long frameTicks,
        Func<string, string?>? levelTexts)
    {
        var before = Engine.CurrentOrNull;
        var texts = levelTexts ?? (before is null ? null : Resources.TextOverride);
        if (before is not null) GameContext.Of(before).HeadlessRun?.Close();

        var engine = new Engine { Random = new SeededRandom(seed) };
        // The run's chance is seeded before its scene is built; its replay is seeded the same way.
        ReplayRecorder.Of(engine).SeededAtBuild = seed;
        Resources.TextOverride = texts;
        if (season is not null)
        {
            GameContext.Of(engine).ChallengeServer = new OfflineChallengeServer();
            device?.Invoke(engine);
            ChallengeHelper.cacheRemainingTimeSeconds(season.remainingTime / 1000);
            ChallengeHelper.cacheChallengeDataWithRecord(season);
            ChallengeScene.challengeData = season;
        }
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions
        {
            Level = level,
            HintSearch = true,
            Mode = season is null ? GameMode.Single : GameMode.Competition,
        });
        // No pointer exists here: the dispatcher's hit test of every frame would find nothing, at a
        // cost larger than the rest of the frame. Moves are handed to the pieces directly.
        UIEvents.For(engine).gameObject.SetActive(false);
        var run = new HeadlessLevel(engine, session, level) { FrameTicks = frameTicks };
        GameContext.Of(engine).HeadlessRun = run;
        error = "";
        if (run.RunUntil(() => session.gameStatus == GameState.Playing && run.IsAtRest, 60)) return run;
        error = session.loadError ?? $"level {level} did not start (state {session.gameStatus})";
        return null;
    }

    /// <summary>Destroys every object of the run: a finished run holds nothing any more.</summary>
    public void Close()
    {
        Engine.MakeCurrent();
        foreach (var root in Engine.Roots.ToArray()) GameObject.DestroyImmediate(root);
        var context = GameContext.Of(Engine);
        if (context.HeadlessRun == this) context.HeadlessRun = null;
    }

    public GameState State => Session.gameStatus;

    /// <summary>Won or lost: no more moves will be taken.</summary>
    public bool IsDecided => State is GameState.PreWinAnimations or GameState.Win or GameState.PreFailed or GameState.GameOver;

    public bool IsWon => State is GameState.PreWinAnimations or GameState.Win;

    /// <summary>No swap, fall or destruction is under way.</summary>
    public bool IsAtRest =>
        !Session.dragBlocked && Session.IsAllItemsFallDown() &&
        !Session.AllPieces().Any(p => p.destroying || p.gameObject.IsDestroying);

    /// <summary>Runs one fast-forwarded frame.</summary>
    public void Step() => Engine.StepTicks(FrameTicks);

    /// <summary>Steps until the condition holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        long end = Engine.Clock.RealTicks + GameClock.ToTicks(maxSeconds);
        while (!condition())
        {
            if (Engine.Clock.RealTicks >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass (a player thinking, the clock of a timed level running).</summary>
    public void Wait(float seconds)
    {
        long end = Engine.Clock.RealTicks + GameClock.ToTicks(seconds);
        while (Engine.Clock.RealTicks < end && !IsDecided) Step();
    }

    /// <summary>Fast-forwards until no swap, fall or destruction is under way (a reshuffle may still follow).</summary>
    public bool RunToRest(float maxSeconds = 120) => RunUntil(() => IsAtRest || IsDecided, maxSeconds);

    /// <summary>Fast-forwards until the board is at rest with a move possible, or the level is decided.</summary>
    public bool Settle(float maxSeconds = 120)
    {
        int quiet = 0;
        return RunUntil(() =>
        {
            if (IsDecided) return true;
            // A board without moves is reshuffled by the hint search a moment later; wait for it.
            bool ready = State == GameState.Playing && IsAtRest && LegalSwaps().Count > 0;
            quiet = ready ? quiet + 1 : 0;
            return quiet >= QuietFrames;
        }, maxSeconds);
    }

    /// <summary>Every swap of two neighbouring pieces the board would accept as a move now.</summary>
    public List<Swap> LegalSwaps()
    {
        Engine.MakeCurrent(); // the board's rules read the session of the engine being run
        return LegalSwapsOf(Session);
    }

    /// <summary>Every swap of two neighbouring pieces the board of <paramref name="s"/> would accept as a move now.</summary>
    public static List<Swap> LegalSwapsOf(LevelManager s)
    {
        var swaps = new List<Swap>();
        for (int row = 0; row < s.maxRows; row++)
            for (int col = 0; col < s.maxCols; col++)
            {
                if (s.GetSquare(col, row) is not { } here) continue;
                if (s.GetSquare(col + 1, row) is { } right && SwapRules.Accepts(s, here, right)) swaps.Add(new Swap(col, row, col + 1, row));
                if (s.GetSquare(col, row + 1) is { } below && SwapRules.Accepts(s, here, below)) swaps.Add(new Swap(col, row, col, row + 1));
            }
        return swaps;
    }

    /// <summary>
    /// Hands the swap to the piece as a finished drag (as the autoplay does) and fast-forwards
    /// until the board is at rest; false when the board refused the swap.
    /// </summary>
    public bool Play(Swap swap)
    {
        int moves = Session.moveID;
        if (!Start(swap)) return false;
        Settle();
        return Session.moveID > moves;
    }

    /// <summary>
    /// Hands the swap to the piece as a finished drag without stepping a frame (the caller steps);
    /// false when no move can be taken now.
    /// </summary>
    public bool Start(Swap swap)
    {
        Engine.MakeCurrent();
        var s = Session;
        if (State != GameState.Playing || s.dragBlocked) return false;
        if (s.GetSquare(swap.Col, swap.Row)?.item is not { } piece || s.GetSquare(swap.ToCol, swap.ToRow) is not { } target) return false;
        var from = piece.square.transform.position;
        piece.mousePos = from;
        piece.SwitchDirection(from - target.transform.position);
        return true;
    }

    /// <summary>
    /// Plays the swap through the keyboard, a key a frame, as a player at the keys would make it
    /// (see <see cref="BoardCursor.KeysFor"/>), and fast-forwards until the board is at rest;
    /// false when the board did not take it as a move.
    /// </summary>
    public bool PlayByKeys(Swap swap)
    {
        Engine.MakeCurrent();
        // The keys go through the dispatcher, which a run without a pointer keeps asleep.
        UIEvents.For(Engine).gameObject.SetActive(true);
        var cursor = Session.gameObject.GetComponentInChildren<BoardCursor>() ?? throw new InvalidOperationException("the board has no cursor");
        int moves = Session.moveID;
        foreach (var key in cursor.KeysFor(swap))
        {
            Engine.Input.PressKey(key);
            Step();
        }
        Settle();
        return Session.moveID > moves;
    }

    /// <summary>Lets a finished challenge level play out its finale up to its result and back to its screen.</summary>
    public bool PlayOutChallenge(float maxSeconds = 300) =>
        RunUntil(() => Session.challengeResult is not null && State == GameState.Map, maxSeconds);

    /// <summary>Lets a won level play out its finale (remaining moves become striped pieces) up to the result.</summary>
    public void PlayOutWin(float maxSeconds = 300) =>
        RunUntil(() => State != GameState.PreWinAnimations, maxSeconds);
}

/// <summary>Which swaps the board takes as a move: the same test the piece makes when it is dragged.</summary>
public static class SwapRules
{
    public static bool Accepts(LevelManager s, Square home, Square target)
    {
        if (home.item is not { } p || target.item is not { } q) return false;
        if (home.type == SquareTypes.WIREBLOCK || target.type == SquareTypes.WIREBLOCK) return false;
        if (p.destroying || q.destroying) return false;

        target.item = p;
        home.item = q;
        int a = target.FindMatchesAround().Count;
        int b = home.FindMatchesAround().Count;
        target.item = q;
        home.item = p;
        s.countedSquares.Clear();

        bool ingredientInvolved = p.currentType == ItemsTypes.INGREDIENT || q.currentType == ItemsTypes.INGREDIENT;
        int sum = a + b;
        if ((p.currentType == ItemsTypes.BOMB || q.currentType == ItemsTypes.BOMB) && !ingredientInvolved) sum++;
        if (p.currentType != ItemsTypes.NONE && q.currentType != ItemsTypes.NONE) sum++;
        if (p.currentType == ItemsTypes.INGREDIENT && q.currentType == ItemsTypes.INGREDIENT) sum = 0;
        return sum >= 1 && !(ingredientInvolved && sum + b < 3);
    }
}
