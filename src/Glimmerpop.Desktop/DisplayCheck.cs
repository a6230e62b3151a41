using System.Runtime.InteropServices;

namespace Glimmerpop.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's GLFW goes on after a failed start and then
/// crashes inside the window set-up, so on Linux the X display the window needs is opened (and
/// closed again) here first, through the X library raylib itself loads.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise what is missing, in a sentence for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display was found: DISPLAY is not set (is this a desktop session? over SSH, use ssh -X)"
                : "no X display was found: this desktop has Wayland but DISPLAY is not set; the game needs XWayland";
        }
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"no display was found: the X display '{display}' could not be opened";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // raylib needs the same library for its window.
            return $"the X library libX11 could not be loaded ({e.Message}); install the package libx11-6";
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    static extern nint XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
