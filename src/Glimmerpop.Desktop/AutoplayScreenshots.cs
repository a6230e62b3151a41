namespace Glimmerpop.Desktop;

/// <summary>
/// The pictures of an autoplayed run: one when the board is first at rest, one after each move
/// has settled. The board tells when it is at rest; the host saves the frame it then draws.
/// </summary>
public sealed class AutoplayScreenshots(string folder)
{
    public const string BeforeFile = "before.png";

    string? _pending;

    /// <summary>Every picture has been taken: the run can end.</summary>
    public bool Finished { get; private set; }

    bool _finishing;

    public static string FileFor(int movesPlayed) => movesPlayed == 0 ? BeforeFile : $"after-move-{movesPlayed}.png";

    /// <summary>The board is at rest after <paramref name="movesPlayed"/> moves; the frame being drawn is to be saved.</summary>
    public void OnSettled(int movesPlayed, bool last)
    {
        _pending = Path.Combine(folder, FileFor(movesPlayed));
        _finishing |= last;
    }

    /// <summary>The file the frame just drawn goes to, if one is due; taking it marks the run finished after the last.</summary>
    public string? TakePending()
    {
        var path = _pending;
        _pending = null;
        if (path is not null && _finishing) Finished = true;
        return path;
    }
}
