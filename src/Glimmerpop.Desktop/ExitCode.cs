namespace Glimmerpop.Desktop;

/// <summary>
/// How a run ends, for the scripts that start the game: 0 when it did everything its flags
/// asked, otherwise the first thing that could not be done (the README lists them).
/// </summary>
public static class ExitCode
{
    public const int Done = 0;
    /// <summary>The game stopped after a fault of its own (the log holds the details).</summary>
    public const int Fault = 1;
    /// <summary>The command line was not understood, or its flags do not go together.</summary>
    public const int Usage = 2;
    /// <summary>No display was found, or the window could not be opened on it.</summary>
    public const int NoDisplay = 3;
    /// <summary>The data folder cannot be created or written.</summary>
    public const int DataFolder = 4;
    /// <summary>The level named with --level is missing or its file cannot be read.</summary>
    public const int Level = 5;
    /// <summary>A screenshot (--screenshot, --screenshots or a tour's picture) could not be written.</summary>
    public const int Screenshot = 6;
    /// <summary>--sound-check found no sound device, or its clip did not play.</summary>
    public const int Sound = 7;
    /// <summary>A scripted run (a tour) could not reach one of its steps.</summary>
    public const int Script = 8;
    /// <summary>--replay's file cannot be read or played (another version of its level), or the game did not end as recorded.</summary>
    public const int Replay = 9;
}
