namespace Glimmerpop.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>Quit after this many frames (for scripted runs); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Open this level's board at once instead of the title screen.</summary>
    public int? Level { get; init; }
    /// <summary>Seed the game's random source with this, so a run repeats its boards and moves; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Play one clip as soon as the sounds are ready and report whether it was heard.</summary>
    public bool SoundCheck { get; init; }
    /// <summary>The window's size in pixels; null opens the usual 1280 x 800.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Play this recorded level back instead of the game.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>With --replay: several frames of the game to each drawn frame.</summary>
    public bool Fast { get; init; }
    /// <summary>
    /// Each frame moves the game on by exactly one 60 Hz frame, however long it really took, so a
    /// scripted run's frame N shows the same moment on a loaded machine as on an idle one; false
    /// follows the real clock, as play does.
    /// </summary>
    public bool FixedStep { get; init; }


    public const string Usage =
        "usage: Glimmerpop [--data-dir DIR] [--level L] [--seed S] [--frames N] [--screenshot PATH]\n" +
        "                  [--sound-check] [--window WxH] [--replay FILE [--fast]]\n" +
        "                  [--fixed-step]\n" +
        "  --data-dir DIR     keep the player's data in DIR (default: $GLIMMERPOP_DATA_DIR,\n" +
        "                     else $XDG_DATA_HOME/Glimmerpop, else ~/.local/share/Glimmerpop)\n" +
        "  --level L          open level L's board at once\n" +
        "  --seed S           seed the game's random source with the whole number S, so the same\n" +
        "                     flags give the same boards (default: seeded from the clock)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as a PNG before quitting\n" +
        "  --sound-check      play one clip once the sounds are ready and report it\n" +
        "  --window WxH       open a window of W x H pixels (default 1280x800)\n" +
        "  --replay FILE      play back a recorded level (the data folder's replays/ holds the\n" +
        "                     last 50 played); it ends on the recorded board, score and result\n" +
        "  --fast             with --replay: play it back several times faster\n" +
        "  --fixed-step       move the game on by exactly 1/60 s each frame, however long the\n" +
        "                     frame took (for scripted runs on a slow machine)\n" +
        "  --help             show this text";

    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWindowWidth = 480, MinWindowHeight = 300;
    const int MaxWindowSide = 16384;

    /// <summary>"WIDTHxHEIGHT" in pixels, within the sizes a window can have.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return false;
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    /// <summary>Reads "--name value" and "--name=value" flags; on a mistake says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error) =>
        TryParse(args, null, out options, out error);

    /// <summary>
    /// The same, with the flags of a program built on the host: <paramref name="more"/> is asked
    /// about each flag the game does not know, reads it (and its value) from the reader and says
    /// whether it was one of its own; a mistake it finds goes into the reader's error.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, Func<FlagReader, bool>? more, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        var flags = new FlagReader(args);
        while (flags.Next())
        {
            switch (flags.Name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (flags.TakeCount() is not { } frames) break;
                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (flags.TakeCount() is not { } level) break;
                    options = options with { Level = level };
                    break;
                case "--seed":
                    if (flags.TakeWholeNumber() is not { } seed) break;
                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (flags.TakePath("a file path") is not { } path) break;
                    options = options with { ScreenshotPath = path };
                    break;
                case "--data-dir":
                    if (flags.TakePath("a folder") is not { } dir) break;
                    options = options with { DataDir = dir };
                    break;
                case "--window":
                {
                    if (flags.TakeValue() is not { } value) break;
                    if (!TryParseSize(value, out var size))
                    {
                        flags.Error = $"--window needs a size such as 1600x900 (each side {MinWindowWidth} to {MaxWindowSide} pixels), not '{value}'";
                        break;
                    }
                    options = options with { WindowSize = size };
                    break;
                }
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    break;
                case "--sound-check":
                    options = options with { SoundCheck = true };
                    break;
                case "--replay":
                    if (flags.TakePath("a replay file") is not { } replay) break;
                    options = options with { ReplayPath = replay };
                    break;
                case "--fast":
                    options = options with { Fast = true };
                    break;
                default:
                    if (more is null || !more(flags))
                    {
                        if (flags.Error.Length == 0) flags.Error = $"unknown option '{flags.Arg}'";
                    }
                    break;
            }
            if (flags.Error.Length > 0)
            {
                error = flags.Error;
                return false;
            }
        }
        if (options.Fast && options.ReplayPath is null)
        {
            error = "--fast plays a replay faster, so it needs --replay FILE";
            return false;
        }
        if (options.ReplayPath is not null && options.Level is not null)
        {
            error = "--replay plays the level it recorded, so it cannot be combined with --level";
            return false;
        }
        error = "";
        return true;
    }
}
