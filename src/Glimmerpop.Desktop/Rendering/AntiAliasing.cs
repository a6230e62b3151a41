using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Whether the window is opened with 4x multisampling. It smooths the edges of shapes on a graphics card
/// at almost no cost, but more than doubles the cost of every frame on a software renderer, so it is off
/// where the environment asks Mesa for one, or where the last start found itself drawn by one.
/// GLIMMERPOP_ANTIALIAS=on or off decides it outright.
/// The choice has to be made before the window opens (the multisampled surface is made with it), and the
/// renderer can only be asked once a window is open, so each start remembers the renderer for the next.
/// </summary>
public static class AntiAliasing
{
    public const string EnvironmentVariable = "GLIMMERPOP_ANTIALIAS";

    /// <summary>The choice for this environment, and why, for the log.</summary>
    public static (bool on, string why) Choose(Func<string, string?> environment, string? lastRenderer = null)
    {
        switch (environment(EnvironmentVariable)?.Trim().ToLowerInvariant())
        {
            case "on" or "1" or "true": return (true, $"{EnvironmentVariable} asks for it");
            case "off" or "0" or "false": return (false, $"{EnvironmentVariable} turns it off");
        }
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } software && software != "0" && !software.Equals("false", StringComparison.OrdinalIgnoreCase))
            return (false, "LIBGL_ALWAYS_SOFTWARE asks for a software renderer");
        if (environment("GALLIUM_DRIVER")?.Trim().ToLowerInvariant() is "llvmpipe" or "softpipe" or "swr")
            return (false, "GALLIUM_DRIVER names a software renderer");
        if (IsSoftware(lastRenderer))
            return (false, $"the last start was drawn by '{lastRenderer}', a software renderer");
        return (true, "the default");
    }

    /// <summary>Whether the renderer's name is one of Mesa's software renderers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>The name of the renderer drawing the window (call once it is open); none when it cannot be asked.</summary>
    public static string? RendererName()
    {
        try
        {
            return Marshal.PtrToStringAnsi(glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"the renderer's name could not be asked: {e.Message}");
            return null;
        }
    }

    const string RendererKey = "renderer.txt";

    /// <summary>The renderer the last start was drawn by, as <see cref="Remember"/> kept it; none when unknown.</summary>
    public static string? LastRenderer(CacheFolder? cache)
    {
        if (cache is null) return null;
        try
        {
            string file = cache.FileOf(RendererKey);
            if (!File.Exists(file) || new FileInfo(file).Length > 1024) return null;
            return File.ReadAllText(file).Trim() is { Length: > 0 } name ? name : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the next start asks again; nothing is lost but one smoother or cheaper start
        }
    }

    /// <summary>
    /// Keeps the renderer's name for the next start's choice (a new graphics card is taken up a start
    /// later); <paramref name="remembered"/> is what this start read with <see cref="LastRenderer"/>,
    /// so the file is written only when the renderer changed.
    /// </summary>
    public static void Remember(CacheFolder? cache, string? renderer, string? remembered)
    {
        if (cache is null || renderer is null || renderer == remembered) return;
        cache.WritePlain(RendererKey, System.Text.Encoding.UTF8.GetBytes(renderer));
    }

    const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1")]
    static extern IntPtr glGetString(uint name);
}
