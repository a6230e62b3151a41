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

    public const string Usage =
        "usage: Glimmerpop [--frames N] [--screenshot PATH] [--data-dir DIR] [--show-popup NAME] [--tick KIND]\n" +
        "                  [--arm KIND] [--sound-check] [--tour DIR]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as a PNG before quitting\n" +
        "  --data-dir DIR     keep the player's data in DIR (default: $GLIMMERPOP_DATA_DIR,\n" +
        "                     else $XDG_DATA_HOME/Glimmerpop, else ~/.local/share/Glimmerpop)\n" +
        "  --show-popup NAME  open level 1 with one popup shown: start, pause, prefailed,\n" +
        "                     win, lose, lives, gems, boosters, booster_details\n" +
        "  --tour DIR         play from loading to level 1 and back by itself, saving a\n" +
        "                     screenshot of each step into DIR (01-loading.png ... 10-back-on-map.png)\n" +
        "  --tick KIND        with --show-popup start: tick colorbomb, stripes or packages\n" +
        "  --arm KIND         open level 1 with swap, bomb or color armed\n" +
        "                     (--tick and --arm give 3 of every booster, so they need a\n" +
        "                     --data-dir that is new or empty)\n" +
        "  --sound-check      play one clip once the sounds are ready and report it\n" +
        "  --help             show this text";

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

            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                {
                    var value = TakeValue(out error);
                    if (value is null) return false;
                    if (!int.TryParse(value, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                }
                case "--screenshot":
                {
                    var value = TakeValue(out error);
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = error.Length > 0 ? error : "--screenshot needs a file path";
                        return false;
                    }
                    options = options with { ScreenshotPath = value };
                    break;
                }
                case "--data-dir":
                {
                    var value = TakeValue(out error);
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = error.Length > 0 ? error : "--data-dir needs a folder";
                        return false;
                    }
                    options = options with { DataDir = value };
                    break;
                }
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
                case "--sound-check":
                    options = options with { SoundCheck = true };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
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
