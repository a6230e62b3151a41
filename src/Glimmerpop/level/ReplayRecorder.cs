using System.Globalization;
using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>
/// Records each level this game plays as a <see cref="Replay"/>: when the level is prepared it
/// gives the level's chance a seed of its own (drawn from the game's chance, or the one a tool or
/// a replay names) and notes the level file's checksum and the boosters placed; then it notes
/// what the player does, frame by frame, and how the level ends. A finished replay is written
/// to the data folder's "replays" (the newest 50 are kept) when there is a data folder, and is
/// kept as <see cref="Last"/> either way. One recorder a game, in its engine's slot.
/// </summary>
public sealed class ReplayRecorder
{
    public const string FolderName = "replays";
    public const int Kept = 50;

    readonly Engine _engine;
    LevelManager? _session;
    int _startFrame;
    int _lastFrameSeen;
    Replay? _open;
    readonly List<ReplayEvent> _events = new();
    readonly List<(int, int)> _longFrames = new();
    (int score, string board)? _atFailure;
    GameState _state;

    ReplayRecorder(Engine engine) => _engine = engine;

    public static ReplayRecorder Of(Engine engine) => engine.Slot(static e => new ReplayRecorder(e));

    /// <summary>The recorder of the game being run, if one is there to hear.</summary>
    internal static ReplayRecorder? Current => Engine.CurrentOrNull is { } engine ? Of(engine) : null;

    /// <summary>The seed the next level prepared takes (a tool's run, a replay); it is recorded.</summary>
    public int? NextSeed { get; set; }

    /// <summary>
    /// The seed the game's chance was given before its board scene was built (a tool's run, whose
    /// scene is built the same way every time): the level keeps drawing on it as it stands, and
    /// it is recorded so that a replay seeds its own game the same way.
    /// </summary>
    public int? SeededAtBuild { get; set; }

    /// <summary>
    /// Whether every level prepared without a <see cref="NextSeed"/> draws a seed of its own from
    /// the game's chance and is recorded (the window's game does). Without either, a level plays on
    /// the game's chance as it stands and nothing is recorded.
    /// </summary>
    public bool SeedsEachLevel { get; set; }

    /// <summary>With <see cref="NextSeed"/>: where the next level's first physics step falls, in ticks from its preparation (a replay's).</summary>
    public long? NextPhysicsPhase { get; set; }

    /// <summary>The frame the level under way was prepared in, once one was (seeded).</summary>
    public int? PreparedFrame { get; private set; }

    /// <summary>While false nothing is recorded (a replay being played records nothing of its own).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The replay of the last level that ended.</summary>
    public Replay? Last { get; private set; }

    /// <summary>The replay under way, with what it holds so far.</summary>
    public bool IsRecording => _open is not null;

    /// <summary>Told when a replay was finished; the desktop's writer listens.</summary>
    public event Action<Replay>? Finished;

    /// <summary>Frames since the level under way was prepared.</summary>
    public int Frame => _engine.Clock.FrameCount - _startFrame;

    /// <summary>
    /// The level is being prepared: its chance gets a seed of its own and a new recording begins
    /// (closing one still open as left).
    /// </summary>
    internal void LevelPrepared(LevelManager session, string levelText)
    {
        Close(ReplayEnd.Left);
        bool fromBuild = NextSeed is null && SeededAtBuild is not null;
        if (NextSeed is null && SeededAtBuild is null && !SeedsEachLevel) return;
        int seed = NextSeed ?? SeededAtBuild ?? GameRandom.Range(1, int.MaxValue);
        NextSeed = SeededAtBuild = null;
        if (!fromBuild) _engine.Random = new SeededRandom(seed);
        PreparedFrame = _engine.Clock.FrameCount;
        if (NextPhysicsPhase is { } phase) _engine.Clock.PlaceNextPhysicsStep(phase);
        NextPhysicsPhase = null;
        if (!Enabled || !(session.isSingleMode || session.isCompetitionMode)) return;

        _session = session;
        _startFrame = _engine.Clock.FrameCount;
        _lastFrameSeen = _startFrame;
        _events.Clear();
        _longFrames.Clear();
        _atFailure = null;
        _state = session.gameStatus;
        var clock = _engine.Clock;
        _open = new Replay
        {
            Level = session.currentLevel,
            LevelChecksum = Replay.ChecksumOf(levelText),
            Seed = seed,
            SeedAtBuild = fromBuild,
            FrameTicks = clock.RealDeltaTicks > 0 ? OrdinaryFrame(clock.RealDeltaTicks) : GameClock.FrameTicks60,
            PhysicsPhase = clock.NextPhysicsTicks - clock.GameTicks,
            ColorBombs = session.BoostColorfullBomb,
            Stripes = session.BoostStriped,
            Packages = session.BoostPackage,
            Challenge = session.isCompetitionMode ? ReplayChallenge.Of(Challenge.ChallengeScene.challengeData) : null,
        };
        session.StatusValue.Changed += StateChanged;
    }

    /// <summary>The window's frames are whole 60 Hz frames; a tool's may be longer ones.</summary>
    static long OrdinaryFrame(long ticks) => ticks % GameClock.FrameTicks60 == 0 && ticks <= 2 * GameClock.FrameTicks60 ? GameClock.FrameTicks60 : ticks;

    /// <summary>Called every frame by the session: notes a frame that did not last the ordinary length.</summary>
    internal void FrameSeen()
    {
        if (_open is null) return;
        int frame = _engine.Clock.FrameCount;
        if (frame == _lastFrameSeen) return;
        _lastFrameSeen = frame;
        long ticks = _engine.Clock.RealDeltaTicks;
        if (ticks != _open.FrameTicks && ticks % _open.FrameTicks == 0)
            _longFrames.Add((Frame, (int)(ticks / _open.FrameTicks)));
    }

    void Add(string kind, params int[] args)
    {
        if (_open is null) return;
        FrameSeen();
        _events.Add(new ReplayEvent(Frame, kind, args));
    }

    internal void Swapped(Square from, Square to) => Add(ReplayEvent.Swap, from.col, from.row, to.col, to.row);

    internal void BoosterPressed(BoostType kind) => Add(ReplayEvent.Booster, (int)kind);

    internal void Tapped(Square square) => Add(ReplayEvent.Tap, square.col, square.row);

    /// <summary>A challenge level has come to its result, the record it counts for: it is finished there.</summary>
    internal void ChallengeFinished(int record) => Close(ReplayEnd.Finished, record);

    void StateChanged(GameState now)
    {
        var before = _state;
        _state = now;
        var s = _session;
        if (s is null) return;
        switch (now)
        {
            case GameState.Pause when before == GameState.Playing:
                Add(ReplayEvent.Pause);
                break;
            case GameState.Playing when before == GameState.Pause:
                Add(ReplayEvent.Resume);
                break;
            case GameState.Playing when before == GameState.PreFailed:
                Add(ReplayEvent.Continue);
                break;
            case GameState.PreFailed:
                _atFailure = (LevelManager.Score, BoardPicture.Of(s));
                break;
            case GameState.Win:
                Close(ReplayEnd.Won);
                break;
            case GameState.GameOver:
                Close(ReplayEnd.Lost);
                break;
            case GameState.Map:
                Close(ReplayEnd.Left);
                break;
        }
    }

    /// <summary>
    /// Ends the recording under way. A level lost ends on the board it had when the moves or the
    /// time ran out (a tool ends its lost games there, without waiting for the player's answer).
    /// </summary>
    public Replay? Close(string result, int? record = null)
    {
        if (_open is null || _session is null) return null;
        var s = _session;
        s.StatusValue.Changed -= StateChanged;
        var (score, board) = result == ReplayEnd.Lost && _atFailure is { } failed ? failed : (LevelManager.Score, BoardPicture.Of(s));
        var replay = _open with
        {
            Events = _events.ToList(),
            LongFrames = _longFrames.ToList(),
            End = new ReplayEnd(Frame, result, score, board, record),
        };
        _open = null;
        _session = null;
        Last = replay;
        try
        {
            Finished?.Invoke(replay);
        }
        catch (Exception e)
        {
            Log.Error($"keeping the replay of level {replay.Level} failed: {e.Message}");
        }
        return replay;
    }

    /// <summary>
    /// Writes <paramref name="replay"/> into <paramref name="folder"/> and keeps only the newest
    /// <paramref name="keep"/> replays there; a failure is logged, never thrown: play goes on.
    /// </summary>
    public static string? Write(Replay replay, string folder, int keep = Kept, DateTime? now = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            // A challenge level's name says its season: the same level file plays under other rules there.
            string name = $"{(replay.Challenge is { } c ? $"season{c.Season}-" : "")}level{replay.Level}-{replay.End?.Result ?? "open"}.txt";
            string path = Path.Combine(folder, $"{stamp}-{name}");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stamp}-{n}-{name}");
            File.WriteAllText(path, replay.ToText());
            // The names begin with the time, so the oldest sort first.
            var all = Directory.GetFiles(folder, "*-level*.txt").OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
            foreach (var old in all.Take(Math.Max(0, all.Count - keep))) File.Delete(old);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay of level {replay.Level} could not be kept in '{folder}': {e.Message}");
            return null;
        }
    }
}
