using System.Runtime.InteropServices;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Whether the window is opened with 4x multisampling. It smooths the edges of shapes on a graphics card
/// at almost no cost, but more than doubles the cost of every frame on a software renderer, so it is off
/// where the environment asks Mesa for one. GLIMMERPOP_ANTIALIAS=on or off decides it outright.
/// The choice has to be made before the window opens (the multisampled surface is made with it).
/// </summary>
public static class AntiAliasing
{
    public const string EnvironmentVariable = "GLIMMERPOP_ANTIALIAS";

    /// <summary>The choice for this environment, and why, for the log.</summary>
    public static (bool on, string why) Choose(Func<string, string?> environment)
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

    const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1")]
    static extern IntPtr glGetString(uint name);
}
