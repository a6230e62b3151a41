using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Screen metrics, kept in the game's context: the shape of the screen and the size, in canvas
/// units, of the area that holds the 1920 x 1280 layout and fills the screen. The level map's page
/// is <see cref="expandedWidth"/> wide. They are computed once at start-up; a desktop window changes
/// its shape (a resize, full screen), and the screens that lay themselves out by these metrics
/// <see cref="follow()"/> it.
/// </summary>
public static class Device
{
    public const float REFERENCE_WIDTH = Canvas.ReferenceWidth;
    public const float REFERENCE_HEIGHT = Canvas.ReferenceHeight;

    /// <summary>Screen width ÷ height.</summary>
    public static float screenAspect => GameContext.Current.ScreenMetrics.aspect;
    /// <summary>0 until <see cref="initialize()"/> has run.</summary>
    public static float expandedWidth => GameContext.Current.ScreenMetrics.width;
    public static float expandedHeight => GameContext.Current.ScreenMetrics.height;

    /// <summary>Computes the metrics from the current screen if they are not known yet.</summary>
    public static void initialize() => initialize(Screen.width, Screen.height);

    public static void initialize(int screenWidth, int screenHeight)
    {
        if (expandedWidth != 0) return;
        compute(screenWidth, screenHeight);
    }

    /// <summary>Computes the metrics anew for the current screen; true when they changed.</summary>
    public static bool follow() => follow(Screen.width, Screen.height);

    public static bool follow(int screenWidth, int screenHeight)
    {
        float width = expandedWidth, height = expandedHeight;
        compute(screenWidth, screenHeight);
        return width != expandedWidth || height != expandedHeight;
    }

    static void compute(int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        // Narrower than the 3:2 reference: the full width fits and the height grows; otherwise the reverse.
        GameContext.Current.ScreenMetrics = aspect < 1.5f
            ? (aspect, REFERENCE_WIDTH, REFERENCE_WIDTH / aspect)
            : (aspect, REFERENCE_HEIGHT * aspect, REFERENCE_HEIGHT);
    }

    /// <summary>Forgets the metrics (tests).</summary>
    public static void reset() => GameContext.Current.ScreenMetrics = default;
}
