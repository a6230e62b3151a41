using Glimmerpop.Desktop;
using Glimmerpop.Level;

namespace Glimmerpop.Showcase;

/// <summary>
/// The game on its real window, scripted for a look or a picture: a popup shown over a level, a
/// booster ticked or armed, moves played by themselves with pictures of their moments, or a tour
/// from the loading screen to a level and back. Without a scene of its own it runs the game as
/// the game's flags say. The window tests run the game through this program.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!ShowcaseOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Glimmerpop.Showcase: {error}");
            Console.Error.WriteLine(ShowcaseOptions.Usage);
            return ExitCode.Usage;
        }
        if (options.Game.ShowHelp)
        {
            Console.WriteLine(ShowcaseOptions.Usage);
            return ExitCode.Done;
        }
        if ((options.Tick is not null || options.Arm is not null) && !BoosterShowcase.IsFreshFolder(options.Game.DataDir, out var refusal))
        {
            Console.Error.WriteLine($"Glimmerpop.Showcase: {refusal}");
            return ExitCode.Usage;
        }

        using var scene = SceneFor(options);
        return DesktopHost.Run(options.Game, scene);
    }

    /// <summary>The one scene the flags ask for; none leaves the game to open as it always does.</summary>
    static ShowcaseScene? SceneFor(ShowcaseOptions options)
    {
        if (options.ShowBoard is { } board) return new LeaderboardShowcase(board, options.BoardPlayers);
        if (options.ShowPopup is { } popup) return new PopupShowcase(popup, options.Tick ?? BoostType.None);
        if (options.Arm is { } armed) return new BoosterShowcase(armed);
        if (options.FeedbackDir is { } feedback) return new FeedbackShowcase(feedback);
        if (options.TourDir is { } tour) return new Tour(tour) { Reshape = options.Reshape, ResizeWindow = DesktopHost.ResizeWindow };
        if (options.KeysDir is { } keys) return new KeyboardShowcase(keys);
        if (options.SignInDir is { } signIn) return new SignInShowcase(signIn, options.SignInProvider);
        if (options.ChallengeTourDir is { } challenge) return new ChallengeTour(challenge, options.ChallengeFromServer);
        if (options.Autoplay > 0 || options.ScreenshotsDir is not null) return new AutoplayScene(options.BoardLevel, options.Autoplay, options.ScreenshotsDir, options.Stay);
        if (options.MapWorld is { } world) return new MapShowcase(world, options.TitleCard);
        return null;
    }
}
