using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Level;

/// <summary>
/// Plays a <see cref="Replay"/> back: the level opens with the recorded seed, boosters and
/// physics phase, each recorded action is done again between the frame it was recorded in and
/// the next, at the same moment of the game's clock as it was done then (a tool makes its moves
/// there; a player's, made during a frame, saw the same clock), the frames last as
/// they lasted, and at the end the board, score and result are checked against the recorded
/// ones. The player's own store is never touched: a replay plays on the fresh store of its own
/// engine, with boosters enough for whatever the recording armed. A challenge level plays on a
/// season of its own made from the recording, and nothing of a replay reaches a server: no record
/// is sent or journalled, no season or leaderboard asked for.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public Replay replay = null!;
    public LevelManager session = null!;

    int _next;
    ReplayRecorder _recorder = null!;

    /// <summary>True once the level has reached the recorded end (or gone past it).</summary>
    public bool Done { get; private set; }
    /// <summary>Null while playing or when the end matched; otherwise how it differed.</summary>
    public string? Difference { get; private set; }
    public bool Matched => Done && Difference is null;

    /// <summary>
    /// Done, and shown to its end: a finished challenge level goes on, as it does in play, through
    /// its closing banner to its challenge screen with the replay's result as the season's record.
    /// </summary>
    public bool Over => Done && (session.challengeResult is null || session.gameStatus == GameState.Map);

    /// <summary>
    /// Why <paramref name="replay"/> cannot be played on the level files at hand (null when it can):
    /// a replay of another version of the level would play something else, so it is refused.
    /// </summary>
    public static string? Refusal(Replay replay)
    {
        string? text = Resources.LoadText("Levels/" + replay.Level);
        if (text is null) return $"This replay is of level {replay.Level}, which this game does not have.";
        if (Replay.ChecksumOf(text) != replay.LevelChecksum)
            return $"This replay was recorded on another version of level {replay.Level}; it is not played, as it would show a different game.";
        if (replay.End is null) return "This replay has no end to check the game against.";
        return null;
    }

    /// <summary>Opens the replay's level in <paramref name="engine"/> (a new game of its own) and the player that drives it.</summary>
    public static ReplayPlayer Start(Engine engine, Replay replay, bool hintSearch = true)
    {
        engine.MakeCurrent();
        var recorder = ReplayRecorder.Of(engine);
        if (replay.SeedAtBuild)
        {
            engine.Random = new SeededRandom(replay.Seed);
            recorder.SeededAtBuild = replay.Seed;
        }
        else recorder.NextSeed = replay.Seed;
        recorder.NextPhysicsPhase = replay.PhysicsPhase != 0 ? replay.PhysicsPhase : null;
        recorder.Enabled = false;
        // Whatever the player armed, this game has it; a shop would open where a press armed.
        foreach (var kind in new[] { BoostType.ExtraMoves, BoostType.ExtraTime, BoostType.Swap, BoostType.Bomb, BoostType.RandomColor,
                     BoostType.ColorBomb, BoostType.Stripes, BoostType.Packages })
            BoosterHelper.setBoosterToLocal(kind.ToString(), 99);
        // Set here only: a life the replay's game is given is none of the server's business.
        LifeHelper.setLivesToLocal(LifeHelper.CAP_OF_LIFE);
        // Watching sends nothing: whatever the challenge would ask or tell a server is answered by no one.
        GameContext.Of(engine).ChallengeServer = new OfflineChallengeServer();
        if (replay.Challenge is { } challenge) ChallengeScene.challengeData = challenge.ToSeason(replay.Level);
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions
        {
            Level = replay.Level,
            HintSearch = hintSearch,
            Mode = replay.Challenge is null ? GameMode.Single : GameMode.Competition,
        });
        session.canvasLevelsMap?.GetComponent<ChallengeScene>()?.showAsReplay(Application.Quit);
        session.BoostColorfullBomb = replay.ColorBombs;
        session.BoostStriped = replay.Stripes;
        session.BoostPackage = replay.Packages;
        var player = new GameObject("ReplayPlayer").AddComponent<ReplayPlayer>();
        player.replay = replay;
        player.session = session;
        player._recorder = recorder;
        return player;
    }

    /// <summary>Frames since the level was prepared, or -1 before.</summary>
    int Frame => _recorder.PreparedFrame is { } at ? gameObject.Engine.Clock.FrameCount - at : -1;

    /// <summary>
    /// Called between two frames by whatever steps the engine: does what was done after the frame
    /// just ended, and says how long the coming frame must last for the game to go as it went.
    /// </summary>
    public long NextFrame()
    {
        gameObject.Engine.MakeCurrent();
        int frame = Frame;
        var events = replay.Events;
        while (!Done && frame >= 0 && _next < events.Count && events[_next].Frame <= frame) Apply(events[_next++]);
        return NextFrameTicks;
    }

    /// <summary>How long the coming frame must last.</summary>
    public long NextFrameTicks
    {
        get
        {
            int coming = Frame < 0 ? -1 : Frame + 1;
            foreach (var (at, frames) in replay.LongFrames)
                if (at == coming) return frames * replay.FrameTicks;
            return replay.FrameTicks;
        }
    }

    protected override void Update()
    {
        if (Done || Frame < 0) return;
        CheckEnd(Frame);
    }

    void Apply(ReplayEvent e)
    {
        var s = session;
        var a = e.Args;
        switch (e.Kind)
        {
            case ReplayEvent.Swap:
                if (s.GetSquare(a[0], a[1])?.item is { } piece && s.GetSquare(a[2], a[3]) is { } target)
                {
                    var from = piece.square.transform.position;
                    piece.mousePos = from;
                    piece.SwitchDirection(from - target.transform.position);
                }
                else Differs($"at frame {e.Frame} there was no piece to swap at ({a[0]},{a[1]})");
                break;
            case ReplayEvent.Booster:
                if (s.InGameBoosts.FirstOrDefault(b => (int)b.type == a[0]) is { } icon) icon.onClickItem();
                break;
            case ReplayEvent.Tap:
                if (s.GetSquare(a[0], a[1])?.item is { } tapped) s.Boosters.TryUseArmedBoost(tapped);
                break;
            case ReplayEvent.Pause:
                if (s.gameStatus == GameState.Playing) s.gameStatus = GameState.Pause;
                break;
            case ReplayEvent.Resume:
                if (s.gameStatus == GameState.Pause) s.gameStatus = GameState.Playing;
                break;
            case ReplayEvent.Continue:
                var banner = gameObject.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<PreFailed>()).FirstOrDefault(p => p.isWaitingForContinue);
                if (banner is not null) banner.playOn(s);
                else
                {
                    s.Limit += s.limitType == LIMIT.TIME ? s.ExtraFailedSecs : s.ExtraFailedMoves;
                    s.gameStatus = GameState.Playing;
                }
                break;
        }
    }

    void CheckEnd(int frame)
    {
        if (replay.End is not { } end) return;
        var state = session.gameStatus;
        bool eventsLeft = _next < replay.Events.Count;
        bool reached = end.Result switch
        {
            ReplayEnd.Won => state == GameState.Win,
            ReplayEnd.Lost => !eventsLeft && state is GameState.PreFailed or GameState.GameOver,
            ReplayEnd.Finished => session.challengeResult is not null,
            _ => frame >= end.Frame,
        };
        // A game that went otherwise may never get there: past the recorded end by a minute it has not.
        bool overdue = frame > end.Frame + (int)(60 * GameClock.TicksPerSecond / replay.FrameTicks);
        if (!reached && !overdue) return;
        Done = true;
        string result = state == GameState.Win ? ReplayEnd.Won
            : state is GameState.PreFailed or GameState.GameOver ? ReplayEnd.Lost
            : session.challengeResult is not null ? ReplayEnd.Finished
            : ReplayEnd.Left;
        int score = LevelManager.Score;
        string board = BoardPicture.Of(session);
        if (!reached) Differs($"the game had not ended {ReplayEnd.Won} by frame {frame} (it is {state})");
        else if (result != end.Result) Differs($"the game ended {result}, the recording {end.Result}");
        else if (score != end.Score) Differs($"the score is {score}, the recording's {end.Score}");
        else if (board != end.Board) Differs($"the board differs from the recorded one:\n{board}recorded:\n{end.Board}");
        else if (end.Record is { } record && session.challengeResult != record) Differs($"the challenge's result is {session.challengeResult}, the recording's {record}");
        if (Difference is null) Log.Info($"replay of level {replay.Level}: ended {result} with {score} as recorded");
        else Log.Warning($"replay of level {replay.Level}: {Difference}");
    }

    void Differs(string why) => Difference ??= why;

    /// <summary>
    /// Plays <paramref name="replay"/> back without a window, as fast as its frames allow, and says
    /// how it went: null when it ended as recorded, else the refusal or the difference.
    /// <paramref name="device"/>, when given, sets the new game up before the replay opens (its store, its transport).
    /// </summary>
    public static string? PlayHeadless(Replay replay, int maxFrames = 200_000, Action<Engine>? device = null)
    {
        var texts = Engine.CurrentOrNull is null ? null : Resources.TextOverride;
        var engine = new Engine();
        Resources.TextOverride = texts;
        engine.MakeCurrent();
        device?.Invoke(engine);
        if (Refusal(replay) is { } refused) return refused;
        var player = Start(engine, replay);
        // No pointer here: the dispatcher's hit test of every frame would only cost time.
        UIEvents.For(engine).gameObject.SetActive(false);
        for (int i = 0; i < maxFrames && !player.Over; i++) engine.StepTicks(player.NextFrame());
        string? outcome = player.Over ? player.Difference
            : player.Done ? $"the challenge level did not go back to its screen within {maxFrames} frames"
            : $"the replay did not end within {maxFrames} frames";
        foreach (var root in engine.Roots.ToArray()) GameObject.DestroyImmediate(root);
        return outcome;
    }
}
