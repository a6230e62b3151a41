namespace Glimmerpop.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    /// <summary>The level whose board --autoplay opens when no --level is given.</summary>
    public const int DefaultAutoplayLevel = 2;

    /// <summary>Quit after this many frames (for scripted runs); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame here as a PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Open this level's board at once instead of the title screen.</summary>
    public int? Level { get; init; }
    /// <summary>Moves the game plays by itself once the board is ready (0: none).</summary>
    public int Autoplay { get; init; }
    /// <summary>Seed the game's random source with this, so a run repeats its boards and moves; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Save a PNG here when the board is at rest before the first move and after each autoplayed move.</summary>
    public string? ScreenshotsDir { get; init; }
    /// <summary>Open the game on one popup, for looking at it (<see cref="PopupShowcase.Names"/>).</summary>
    public string? ShowPopup { get; init; }
    /// <summary>Let the game play a tour by itself, saving a screenshot of each step here (<see cref="Tour.Steps"/>).</summary>
    public string? TourDir { get; init; }
    /// <summary>With --show-popup start: the pre-level booster ticked in it (<see cref="BoosterShowcase.TickKinds"/>).</summary>
    public Level.BoostType? Tick { get; init; }
    /// <summary>Open level 1 with this in-level booster armed (<see cref="BoosterShowcase.ArmKinds"/>).</summary>
    public Level.BoostType? Arm { get; init; }
    /// <summary>Play one clip as soon as the sounds are ready and report whether it was heard.</summary>
    public bool SoundCheck { get; init; }
    /// <summary>The window's size in pixels; null opens the usual 1280 x 800.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>With --tour: the window changes to this shape before each picture (and back after).</summary>
    public (int Width, int Height)? Reshape { get; init; }

    /// <summary>Whether the board scene opens straight away (a level was named or moves are to be autoplayed).</summary>
    public bool OpensBoard => Level is not null || Autoplay > 0;
    public int BoardLevel => Level ?? DefaultAutoplayLevel;

    public const string Usage =
        "usage: Glimmerpop [--frames N] [--screenshot PATH] [--data-dir DIR] [--show-popup NAME] [--tick KIND]\n" +
        "                  [--arm KIND] [--sound-check] [--tour DIR] [--level L] [--autoplay N] [--screenshots DIR]\n" +
        "                  [--seed S] [--window WxH] [--reshape WxH]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as a PNG before quitting\n" +
        "  --data-dir DIR     keep the player's data in DIR (default: $GLIMMERPOP_DATA_DIR,\n" +
        "                     else $XDG_DATA_HOME/Glimmerpop, else ~/.local/share/Glimmerpop)\n" +
        "  --level L          open level L's board at once\n" +
        "  --autoplay N       let the game play N moves by itself (on level 2 unless --level says)\n" +
        "  --screenshots DIR  with --autoplay: save DIR/before.png when the board is ready and\n" +
        "                     DIR/after-move-K.png when move K has settled, then quit after move N;\n" +
        "                     also DIR/special.png when the first special piece has appeared and\n" +
        "                     DIR/blast.png a few frames into the first special piece's blast\n" +
        "  --seed S           seed the game's random source with the whole number S, so the same\n" +
        "                     flags give the same boards and moves (default: seeded from the clock)\n" +
        "  --show-popup NAME  open level 1 with one popup shown: start, pause, prefailed,\n" +
        "                     win, lose, lives, gems, boosters, booster_details\n" +
        "  --tour DIR         play from loading to level 1 and back by itself, saving a\n" +
        "                     screenshot of each step into DIR (01-loading.png ... 10-back-on-map.png)\n" +
        "  --reshape WxH      with --tour: change the window to W x H before each picture\n" +
        "                     and back after, as a player resizing it would\n" +
        "  --tick KIND        with --show-popup start: tick colorbomb, stripes or packages\n" +
        "  --arm KIND         open level 1 with swap, bomb or color armed\n" +
        "                     (--tick and --arm give 3 of every booster, so they need a\n" +
        "                     --data-dir that is new or empty)\n" +
        "  --sound-check      play one clip once the sounds are ready and report it\n" +
        "  --window WxH       open a window of W x H pixels (default 1280x800)\n" +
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
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            string? TakeValue(out string problem)
            {
                problem = "";
                if (inlineValue is not null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                problem = $"{name} needs a value";
                return null;
            }

            int? TakeCount(out string problem)
            {
                var value = TakeValue(out problem);
                if (value is null) return null;
                if (!int.TryParse(value, out int count) || count < 1)
                {
                    problem = $"{name} needs a whole number of at least 1, not '{value}'";
                    return null;
                }
                return count;
            }

            string? TakePath(string what, out string problem)
            {
                var value = TakeValue(out problem);
                if (!string.IsNullOrWhiteSpace(value)) return value;
                if (problem.Length == 0) problem = $"{name} needs {what}";
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (TakeCount(out error) is not { } frames) return false;
                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (TakeCount(out error) is not { } level) return false;
                    options = options with { Level = level };
                    break;
                case "--autoplay":
                    if (TakeCount(out error) is not { } moves) return false;
                    options = options with { Autoplay = moves };
                    break;
                case "--seed":
                {
                    var value = TakeValue(out error);
                    if (value is null) return false;
                    if (!int.TryParse(value, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                }
                case "--screenshot":
                    if (TakePath("a file path", out error) is not { } path) return false;
                    options = options with { ScreenshotPath = path };
                    break;
                case "--screenshots":
                    if (TakePath("a folder", out error) is not { } shots) return false;
                    options = options with { ScreenshotsDir = shots };
                    break;
                case "--data-dir":
                    if (TakePath("a folder", out error) is not { } dir) return false;
                    options = options with { DataDir = dir };
                    break;
                case "--show-popup":
                {
                    var value = TakeValue(out error);
                    if (value is null || !PopupShowcase.Names.Contains(value))
                    {
                        error = error.Length > 0 ? error : $"--show-popup needs one of {string.Join(", ", PopupShowcase.Names)}, not '{value}'";
                        return false;
                    }
                    options = options with { ShowPopup = value };
                    break;
                }
                case "--tour":
                {
                    var value = TakeValue(out error);
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = error.Length > 0 ? error : "--tour needs a folder";
                        return false;
                    }
                    options = options with { TourDir = value };
                    break;
                }
                case "--tick" or "--arm":
                {
                    var kinds = name == "--tick" ? BoosterShowcase.TickKinds : BoosterShowcase.ArmKinds;
                    var value = TakeValue(out error);
                    if (value is null || !kinds.TryGetValue(value, out var kind))
                    {
                        error = error.Length > 0 ? error : $"{name} needs one of {string.Join(", ", kinds.Keys)}, not '{value}'";
                        return false;
                    }
                    options = name == "--tick" ? options with { Tick = kind } : options with { Arm = kind };
                    break;
                }
                case "--window":
                {
                    var value = TakeValue(out error);
                    if (value is null) return false;
                    if (!TryParseSize(value, out var size))
                    {
                        error = $"--window needs a size such as 1600x900 (each side {MinWindowWidth} to {MaxWindowSide} pixels), not '{value}'";
                        return false;
                    }
                    options = options with { WindowSize = size };
                    break;
                }
                case "--reshape":
                {
                    var value = TakeValue(out error);
                    if (value is null) return false;
                    if (!TryParseSize(value, out var size))
                    {
                        error = $"--reshape needs a size such as 600x800, not '{value}'";
                        return false;
                    }
                    options = options with { Reshape = size };
                    break;
                }
                case "--sound-check":
                    options = options with { SoundCheck = true };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (options.ScreenshotsDir is not null && options.Autoplay == 0 && !options.ShowHelp)
        {
            // The pictures are taken at the moves' moments; without moves there are none.
            error = "--screenshots needs --autoplay N";
            return false;
        }
        if (options.Reshape is not null && options.TourDir is null)
        {
            error = "--reshape changes the window's shape on a tour, so it needs --tour DIR";
            return false;
        }
        if (options.Tick is not null && options.ShowPopup != "start")
        {
            error = "--tick ticks a box in the start popup, so it needs --show-popup start";
            return false;
        }
        if (options.Arm is not null && options.ShowPopup is not null)
        {
            error = "--arm opens a level of its own and cannot be combined with --show-popup";
            return false;
        }
        return true;
    }
}
