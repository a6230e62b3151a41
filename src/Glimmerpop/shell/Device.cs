using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Screen metrics, computed once per run: the shape of the screen and the size, in canvas units,
/// of the area that holds the 1920 x 1280 layout and fills the screen. A page of the level map is
/// <see cref="expandedWidth"/> wide.
/// </summary>
public static class Device
{
    /// <summary>Screen width ÷ height.</summary>
    public static float screenAspect { get; private set; }
    /// <summary>0 until <see cref="initialize()"/> has run.</summary>
    public static float expandedWidth { get; private set; }
    public static float expandedHeight { get; private set; }

    /// <summary>Computes the metrics from the current screen unless they are known already.</summary>
    public static void initialize() => initialize(Screen.width, Screen.height);

    public static void initialize(int screenWidth, int screenHeight)
    {
        if (expandedWidth != 0) return;
        screenAspect = screenWidth / (float)Math.Max(1, screenHeight);
        // Narrower than the 3:2 reference: the whole width fits and the height grows; otherwise the reverse.
        if (screenAspect < 1.5f)
        {
            expandedWidth = Canvas.ReferenceWidth;
            expandedHeight = Canvas.ReferenceWidth / screenAspect;
        }
        else
        {
            expandedHeight = Canvas.ReferenceHeight;
            expandedWidth = Canvas.ReferenceHeight * screenAspect;
        }
    }

    /// <summary>Forgets the metrics, so that the next <see cref="initialize()"/> measures again (tests).</summary>
    public static void reset()
    {
        screenAspect = 0;
        expandedWidth = 0;
        expandedHeight = 0;
    }
}
