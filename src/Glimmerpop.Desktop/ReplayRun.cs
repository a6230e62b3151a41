using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Desktop;

/// <summary>
/// --replay FILE: a recorded level played back in the window. The game's frames last exactly as
/// the recording's did, paced by the real clock at normal speed or several to a drawn frame with
/// --fast; the player's own data is not touched. When the level has reached its recorded end a
/// banner says whether it ended on the same board, score and result.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>How many times faster than it was played --fast plays a replay.</summary>
    public const int FastFactor = 6;

    readonly Replay _replay;
    readonly bool _fast;
    ReplayPlayer? _player;
    long _debt;
    bool _told;

    ReplayRun(Replay replay, bool fast)
    {
        _replay = replay;
        _fast = fast;
    }

    /// <summary>Reads the file and checks it against the level files at hand; null with the reason when it cannot be played.</summary>
    public static ReplayRun? Load(string path, bool fast, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the replay '{path}' cannot be read: {e.Message}";
            return null;
        }
        var replay = Replay.Parse(text, out error);
        if (replay is null) return null;
        if (ReplayPlayer.Refusal(replay) is { } refusal)
        {
            error = refusal;
            return null;
        }
        return new ReplayRun(replay, fast);
    }

    public bool Done => _player?.Done == true;
    /// <summary>Done, and shown to its end (a challenge level's screen with the replay's record).</summary>
    public bool Over => _player?.Over == true;

    /// <summary>At most this many frames wait for the banner to be in before a run with a frame limit ends anyway.</summary>
    public const int MaxEndFrames = 600;

    /// <summary>Over, and the banner that tells how it went has come in fully over its end.</summary>
    public bool EndShown => Over && _told && (_banner is null || (_banner.Shown == _bannerText && _banner.group.alpha >= 0.99f) || _shownFrames >= MaxEndFrames);
    int _shownFrames;
    NoticeBanner? _banner;
    string? _bannerText;
    public bool Matched => _player?.Matched == true;
    public string? Difference => _player?.Difference;

    public void Open(Engine engine)
    {
        string season = _replay.Challenge is { } c ? $" in the challenge of season {c.Season}" : "";
        Log.Info($"playing back a replay of level {_replay.Level}{season} (seed {_replay.Seed}){(_fast ? ", fast" : "")}");
        _player = ReplayPlayer.Start(engine, _replay);
    }

    /// <summary>
    /// Runs the frames of the game that are due after <paramref name="realTicks"/> of real time,
    /// drawing the last; draws once when none is due. Once the replay is over the game goes on at
    /// the real clock's pace, with nothing more played: the end's popup or screen and the banner
    /// come in as they do in play.
    /// </summary>
    public void Step(Engine engine, long realTicks, Action draw)
    {
        var player = _player!;
        if (player.Over)
        {
            engine.StepTicks(realTicks);
            _shownFrames++;
            draw();
            return;
        }
        _debt = Math.Min(_debt + realTicks * (_fast ? FastFactor : 1), 4 * FastFactor * _replay.FrameTicks);
        // Only the last state of the drawn frame is drawn, however many frames of the game it held.
        var drawTree = engine.Draw;
        try
        {
            engine.Draw = null;
            while (!player.Over)
            {
                long next = player.NextFrameTicks;
                if (_debt < next) break;
                _debt -= next;
                player.NextFrame();
                engine.StepTicks(next);
            }
        }
        finally
        {
            engine.Draw = drawTree;
        }
        draw();
        if (player.Over && !_told) Tell();
    }

    void Tell()
    {
        _told = true;
        _banner = CanvasGlobal.instance?.notice;
        var player = _player!;
        var end = _replay.End!;
        if (_replay.Challenge is { } challenge)
        {
            TellChallenge(challenge, end, player);
            return;
        }
        if (player.Matched)
        {
            Console.WriteLine($"Glimmerpop: the replay of level {_replay.Level} ended as recorded: {end.Result}, {end.Score} points");
            Announce(() => Localization.Get("replay_same", ("LEVEL", _replay.Level), ("SCORE", end.Score)));
        }
        else
        {
            Console.Error.WriteLine($"Glimmerpop: the replay of level {_replay.Level} did not end as recorded: {player.Difference}");
            Announce(() => Localization.Get("replay_different", ("LEVEL", _replay.Level)));
        }
    }

    void TellChallenge(ReplayChallenge challenge, ReplayEnd end, ReplayPlayer player)
    {
        if (player.Matched)
        {
            int record = end.Record ?? end.Score;
            Console.WriteLine($"Glimmerpop: the replay of the challenge of season {challenge.Season} (level {_replay.Level}) ended as recorded: "
                + $"{end.Result}, {end.Score} points, record {record}");
            Announce(() => Localization.Get("replay_challenge_same", ("SEASON", challenge.Season),
                ("RECORD", Challenge.ChallengeHelper.recordText(challenge.Kind, record))));
        }
        else
        {
            Console.Error.WriteLine($"Glimmerpop: the replay of the challenge of season {challenge.Season} (level {_replay.Level}) did not end as recorded: {player.Difference}");
            Announce(() => Localization.Get("replay_challenge_different", ("SEASON", challenge.Season)));
        }
    }

    /// <summary>Puts the replay's verdict on the banner, remembered so the run can wait for it to be in.</summary>
    void Announce(Func<string> text)
    {
        _bannerText = text();
        _banner?.Show(text);
    }
}
