using Glimmerpop.Desktop;
using Glimmerpop.Level;

namespace Glimmerpop.Showcase;

/// <summary>
/// The showcase's command line: the game's own flags (<see cref="DesktopOptions"/>) and the one
/// scene to play on the real window.
/// </summary>
public sealed record ShowcaseOptions
{
    /// <summary>The level whose board --autoplay opens when no --level is given.</summary>
    public const int DefaultAutoplayLevel = 2;

    public DesktopOptions Game { get; init; } = new();
    /// <summary>Moves the game plays by itself once the board is ready (0: none).</summary>
    public int Autoplay { get; init; }
    /// <summary>Save a PNG here when the board is at rest before the first move and after each autoplayed move.</summary>
    public string? ScreenshotsDir { get; init; }
    /// <summary>After the autoplayed moves the level waits for the player instead of the run ending.</summary>
    public bool Stay { get; init; }
    /// <summary>Open the game on one popup, for looking at it (<see cref="PopupShowcase.Names"/>).</summary>
    public string? ShowPopup { get; init; }
    /// <summary>Open the map with a leaderboard over it, or with friends on it (<see cref="LeaderboardShowcase.Names"/>).</summary>
    public string? ShowBoard { get; init; }
    /// <summary>With --show-board: the player and friends seeded on the server the game talks to, whose rows the boards then show.</summary>
    public string? BoardPlayers { get; init; }
    /// <summary>Let the game play a tour by itself, saving a screenshot of each step here (<see cref="Tour.Steps"/>).</summary>
    public string? TourDir { get; init; }
    /// <summary>Play the challenge by itself, saving a screenshot of each step here (<see cref="ChallengeTour.Steps"/>).</summary>
    public string? ChallengeTourDir { get; init; }
    /// <summary>With --challenge-tour: the device's own account and the seasons its server gives, nothing put on the device.</summary>
    public bool ChallengeFromServer { get; init; }
    /// <summary>With --tour: the window changes to this shape before each picture (and back after).</summary>
    public (int Width, int Height)? Reshape { get; init; }
    /// <summary>With --show-popup start: the pre-level booster ticked in it (<see cref="BoosterShowcase.TickKinds"/>).</summary>
    public BoostType? Tick { get; init; }
    /// <summary>Sign in by itself from the home screen, saving a screenshot of each step here (<see cref="SignInShowcase.Steps"/>).</summary>
    public string? SignInDir { get; init; }
    /// <summary>With --sign-in: the provider whose button is pressed (<see cref="SignInShowcase.Providers"/>).</summary>
    public string SignInProvider { get; init; } = "facebook";
    /// <summary>Open level 1 with this in-level booster armed (<see cref="BoosterShowcase.ArmKinds"/>).</summary>
    public BoostType? Arm { get; init; }
    /// <summary>Open the map on the first page of this world (1-based), as a player who has just reached it.</summary>
    public int? MapWorld { get; init; }
    /// <summary>With --map-world: show that world's title card, as after the first win that opens it.</summary>
    public bool TitleCard { get; init; }
    /// <summary>Play level 2 with the keys, saving pictures of the cursor, a held piece, a focused button, a hovered piece and the keys page here.</summary>
    public string? KeysDir { get; init; }
    /// <summary>Play a four-cascade move and win, saving pictures of the shake and of the stars in flight here (<see cref="FeedbackShowcase"/>).</summary>
    public string? FeedbackDir { get; init; }

    /// <summary>Whether the board scene opens straight away (a level was named or moves are to be autoplayed).</summary>
    public bool OpensBoard => Game.Level is not null || Autoplay > 0;
    public int BoardLevel => Game.Level ?? DefaultAutoplayLevel;

    public const string Usage =
        "usage: Glimmerpop.Showcase [the game's flags] [--autoplay N [--screenshots DIR] [--stay]]\n" +
        "                           [--show-popup NAME [--tick KIND]] [--arm KIND] [--tour DIR [--reshape WxH]]\n" +
        "                           [--show-board NAME] [--challenge-tour DIR [--from-server]]\n" +
        "                           [--sign-in DIR [--provider NAME]] [--keys DIR]\n" +
        "                           [--map-world K [--title-card]] [--feedback DIR]\n" +
        "  --autoplay N       let the game play N moves by itself (on level 2 unless --level says)\n" +
        "  --screenshots DIR  with --autoplay: save DIR/before.png when the board is ready and\n" +
        "                     DIR/after-move-K.png when move K has settled, then quit after move N\n" +
        "                     (with --level alone: DIR/before.png, then the level waits for the player);\n" +
        "  --stay             with --autoplay: after move N the level waits for the player, and the\n" +
        "                     run goes on until the window closes or the game is signalled;\n" +
        "                     also DIR/special.png when the first special piece has appeared and\n" +
        "                     DIR/blast.png a few frames into the first special piece's blast\n" +
        "  --show-popup NAME  open level 1 with one popup shown: start, pause, prefailed,\n" +
        "                     win, lose, lives, gems, boosters, booster_details,\n" +
        "                     login, settings, nickname, display\n" +
        "  --show-board NAME  open the map with a leaderboard or friends shown: level,\n" +
        "                     level_friends, players, players_friends, connect, map_friends\n" +
        "  --board-players FILE  with --show-board: ask the server (GLIMMERPOP_SERVER_URL) for\n" +
        "                     the boards instead of showing built-in rows; FILE names the player\n" +
        "                     and the friends seeded there and the level whose board is shown:\n" +
        "                     {\"me\": {\"objectId\", \"fbId\", \"name\"}, \"friends\": [fbId, ...],\n" +
        "                     \"level\": 12}\n" +
        "  --tick KIND        with --show-popup start: tick colorbomb, stripes or packages\n" +
        "  --arm KIND         open level 1 with swap, bomb or color armed\n" +
        "                     (--tick and --arm give 3 of every booster, so they need a\n" +
        "                     --data-dir that is new or empty)\n" +
        "  --tour DIR         play from loading to level 1 and back by itself, saving a\n" +
        "                     screenshot of each step into DIR (01-loading.png ... 10-back-on-map.png)\n" +
        "  --reshape WxH      with --tour: change the window to W x H before each picture\n" +
        "                     and back after, as a player resizing it would\n" +
        "  --sign-in DIR      sign in by itself from the home screen through the browser\n" +
        "                     (GLIMMERPOP_BROWSER names a stand-in), saving a screenshot of\n" +
        "                     each step into DIR (01-home.png ... 04-signed-in.png)\n" +
        "  --provider NAME    with --sign-in: press facebook (the default) or google\n" +
        "  --map-world K      open the map on the first page of world K (1 to 6), the levels\n" +
        "                     before it won (changes the progress in the data folder)\n" +
        "  --title-card       with --map-world K (2 to 6): the win that opens world K has just\n" +
        "                     happened, and the world's title card shows\n" +
        "  --challenge-tour DIR  a signed-in player with a season on the device plays the\n" +
        "                     challenge by itself, claims an ended season's prize and shares it,\n" +
        "                     saving a screenshot of each step into DIR (01-home.png ... 09-shared.png)\n" +
        "  --from-server      with --challenge-tour: the signed-in account of the data folder and\n" +
        "                     the season its server gives: a running season is played (01 to 05),\n" +
        "                     an ended one's prize claimed (07, 08, then 06 with a season in its\n" +
        "                     last minutes), after waiting on the challenge screen for its end\n" +
        "  --keys DIR         play level 2 with the keys, saving DIR/01-cursor.png, 02-picked-up.png,\n" +
        "                     03-focused-button.png, 04-hover.png and 05-keys-page.png\n" +
        "  --feedback DIR     play a move of four cascades, then win: DIR/cascade-before.png,\n" +
        "                     DIR/cascade-shake.png (the fourth cascade's shake and burst) and\n" +
        "                     DIR/win-stars-flying.png (the win popup's second star in flight)\n" +
        "The game's flags:\n" + DesktopOptions.Usage;

    /// <summary>Reads the game's flags and the showcase's; on a mistake says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ShowcaseOptions options, out string error)
    {
        var showcase = new ShowcaseOptions();
        bool ReadOwn(FlagReader flags)
        {
            switch (flags.Name)
            {
                case "--autoplay":
                    if (flags.TakeCount() is { } moves) showcase = showcase with { Autoplay = moves };
                    return true;
                case "--screenshots":
                    if (flags.TakePath("a folder") is { } shots) showcase = showcase with { ScreenshotsDir = shots };
                    return true;
                case "--show-popup":
                    if (flags.TakeChoice(PopupShowcase.Names) is { } popup) showcase = showcase with { ShowPopup = popup };
                    return true;
                case "--feedback":
                    if (flags.TakePath("a folder") is { } feedback) showcase = showcase with { FeedbackDir = feedback };
                    return true;
                case "--show-board":
                    if (flags.TakeChoice(LeaderboardShowcase.Names) is { } board) showcase = showcase with { ShowBoard = board };
                    return true;
                case "--board-players":
                    if (flags.TakePath("a file") is { } players) showcase = showcase with { BoardPlayers = players };
                    return true;
                case "--sign-in":
                    if (flags.TakePath("a folder") is { } signIn) showcase = showcase with { SignInDir = signIn };
                    return true;
                case "--provider":
                    if (flags.TakeChoice(SignInShowcase.Providers) is { } provider) showcase = showcase with { SignInProvider = provider };
                    return true;
                case "--tour":
                    if (flags.TakePath("a folder") is { } tour) showcase = showcase with { TourDir = tour };
                    return true;
                case "--keys":
                    if (flags.TakePath("a folder") is { } keys) showcase = showcase with { KeysDir = keys };
                    return true;
                case "--challenge-tour":
                    if (flags.TakePath("a folder") is { } challenge) showcase = showcase with { ChallengeTourDir = challenge };
                    return true;
                case "--from-server":
                    showcase = showcase with { ChallengeFromServer = true };
                    return true;
                case "--reshape":
                {
                    if (flags.TakeValue() is not { } value) return true;
                    if (!DesktopOptions.TryParseSize(value, out var size))
                        flags.Error = $"--reshape needs a size such as 600x800, not '{value}'";
                    else showcase = showcase with { Reshape = size };
                    return true;
                }
                case "--map-world":
                {
                    if (flags.TakeValue() is not { } value) return true;
                    int worlds = Shell.MapWorld.All.Count;
                    if (!int.TryParse(value, out int k) || k < 1 || k > worlds)
                        flags.Error = $"--map-world needs a world from 1 to {worlds}, not '{value}'";
                    else showcase = showcase with { MapWorld = k };
                    return true;
                }
                case "--title-card":
                    showcase = showcase with { TitleCard = true };
                    return true;
                case "--stay":
                    showcase = showcase with { Stay = true };
                    return true;
                case "--tick" or "--arm":
                {
                    var kinds = flags.Name == "--tick" ? BoosterShowcase.TickKinds : BoosterShowcase.ArmKinds;
                    if (flags.TakeChoice(kinds.Keys.ToList()) is not { } name) return true;
                    showcase = flags.Name == "--tick" ? showcase with { Tick = kinds[name] } : showcase with { Arm = kinds[name] };
                    return true;
                }
                default:
                    return false;
            }
        }

        options = showcase;
        if (!DesktopOptions.TryParse(args, ReadOwn, out var game, out error)) return false;
        options = showcase with { Game = game };
        if (game.ShowHelp) return true;
        error = Mistake(options) ?? "";
        return error.Length == 0;
    }

    static string? Mistake(ShowcaseOptions o)
    {
        // The pictures are taken at the board's moments; without a board there are none.
        if (o.ScreenshotsDir is not null && !o.OpensBoard) return "--screenshots needs --autoplay N or --level L";
        if (o.Stay && o.Autoplay == 0) return "--stay keeps the level open after the autoplayed moves, so it needs --autoplay N";
        if (o.BoardPlayers is not null && o.ShowBoard is null) return "--board-players names the players of the boards, so it needs --show-board NAME";
        if (o.Reshape is not null && o.TourDir is null) return "--reshape changes the window's shape on a tour, so it needs --tour DIR";
        if (o.Tick is not null && o.ShowPopup != "start") return "--tick ticks a box in the start popup, so it needs --show-popup start";
        if (o.Arm is not null && o.ShowPopup is not null) return "--arm opens a level of its own and cannot be combined with --show-popup";
        if (o.ChallengeFromServer && o.ChallengeTourDir is null) return "--from-server plays the challenge tour with the server's seasons, so it needs --challenge-tour DIR";
        if (o.TitleCard && o.MapWorld is not > 1) return "--title-card shows the card of a world that opens, so it needs --map-world K with K from 2";
        int scenes = (o.ShowPopup is not null ? 1 : 0) + (o.ShowBoard is not null ? 1 : 0) + (o.Arm is not null ? 1 : 0) + (o.Autoplay > 0 || o.ScreenshotsDir is not null ? 1 : 0)
            + (o.TourDir is not null ? 1 : 0) + (o.ChallengeTourDir is not null ? 1 : 0) + (o.SignInDir is not null ? 1 : 0)
            + (o.KeysDir is not null ? 1 : 0) + (o.Game.ReplayPath is not null ? 1 : 0) + (o.MapWorld is not null ? 1 : 0)
            + (o.FeedbackDir is not null ? 1 : 0);
        if (scenes > 1) return "one scene at a time: --show-popup, --show-board, --arm, --autoplay, --tour, --challenge-tour, --sign-in, --keys, --map-world, --replay and --feedback do not combine";
        return null;
    }
}
