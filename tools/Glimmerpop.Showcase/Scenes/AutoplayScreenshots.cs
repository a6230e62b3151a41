using Glimmerpop.Board;

namespace Glimmerpop.Showcase;

/// <summary>
/// The pictures of an autoplayed run: one when the board is first at rest, one after each move
/// has settled, one when the first special piece has appeared and one a few frames into the
/// first special piece's blast. The board tells when these moments come; the host saves the
/// frame it then draws.
/// </summary>
public sealed class AutoplayScreenshots : IDisposable
{
    public const string BeforeFile = "before.png";
    public const string SpecialFile = "special.png";
    public const string BlastFile = "blast.png";
    /// <summary>How many frames after its making the special piece is pictured: its appearing grow (0.2 s) is over by then.</summary>
    public const int SpecialFrames = 15;
    /// <summary>How many frames after its start the blast is pictured: far enough for the beam or burst to have spread.</summary>
    public const int BlastFrames = 6;

    readonly string _folder;
    /// <summary>The latest settled move's picture; two settles in one frame show the same board, so the later wins.</summary>
    string? _settled;
    readonly DelayedShot _special, _blast;
    bool _finishing;

    public AutoplayScreenshots(string folder)
    {
        _folder = folder;
        _special = new DelayedShot(Path.Combine(folder, SpecialFile), SpecialFrames);
        _blast = new DelayedShot(Path.Combine(folder, BlastFile), BlastFrames);
        SpecialMoments.PieceCreated += _special.Arm;
        SpecialMoments.EffectStarted += _blast.Arm;
    }

    /// <summary>Every picture of the moves has been taken: the run can end.</summary>
    public bool Finished { get; private set; }

    public static string FileFor(int movesPlayed) => movesPlayed == 0 ? BeforeFile : $"after-move-{movesPlayed}.png";

    /// <summary>The board is at rest after <paramref name="movesPlayed"/> moves; the frame being drawn is to be saved.</summary>
    public void OnSettled(int movesPlayed, bool last)
    {
        _settled = Path.Combine(_folder, FileFor(movesPlayed));
        _finishing |= last;
    }

    /// <summary>
    /// Called once for each frame drawn: the files that frame goes to (often none). Taking the
    /// last move's picture marks the run finished.
    /// </summary>
    public IReadOnlyList<string> TakeDue()
    {
        var due = new List<string>(3);
        if (_special.Tick() is { } special) due.Add(special);
        if (_blast.Tick() is { } blast) due.Add(blast);
        if (_settled is not null)
        {
            due.Add(_settled);
            _settled = null;
            if (_finishing) Finished = true;
        }
        return due;
    }

    public void Dispose()
    {
        SpecialMoments.PieceCreated -= _special.Arm;
        SpecialMoments.EffectStarted -= _blast.Arm;
    }

    /// <summary>A picture taken once, a fixed number of frames after the first time its moment comes.</summary>
    sealed class DelayedShot(string path, int frames)
    {
        int? _framesLeft;
        bool _armed;

        /// <summary>The moment came; later comings (the same blast's other beams, more pieces) change nothing.</summary>
        public void Arm()
        {
            if (_armed) return;
            _armed = true;
            _framesLeft = frames;
        }

        /// <summary>One frame passed: the path when this is the frame to save, else null.</summary>
        public string? Tick()
        {
            if (_framesLeft is not { } left) return null;
            _framesLeft = left - 1;
            if (left > 1) return null;
            _framesLeft = null;
            return path;
        }
    }
}
