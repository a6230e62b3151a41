using Glimmerpop.Shell;
using Raylib_cs;

namespace Glimmerpop.Desktop;

/// <summary>
/// Puts the window into the player's display mode: a framed window of its last size, a borderless
/// window over the whole monitor, or exclusive full screen. A new choice is heard from the
/// settings and applied between two frames; F11 switches between a window and borderless and
/// stores that as the choice, so the settings show it.
/// </summary>
public sealed class WindowMode : IDisposable
{
    DisplayMode _applied = DisplayMode.Window;
    DisplayMode? _pending;
    (int Width, int Height) _windowSize;

    public WindowMode(int width, int height)
    {
        _windowSize = (width, height);
        DisplaySettings.Changed += OnChanged;
    }

    public void Dispose() => DisplaySettings.Changed -= OnChanged;

    void OnChanged(DisplayMode mode) => _pending = mode;

    /// <summary>Asks for <paramref name="mode"/> at the next <see cref="Update"/>, without storing it (the start of a run).</summary>
    public void Request(DisplayMode mode) => _pending = mode;

    /// <summary>Called before a frame is drawn.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            DisplaySettings.SetMode(_applied == DisplayMode.Window ? DisplayMode.Borderless : DisplayMode.Window);
        if (_pending is not { } wanted) return;
        _pending = null;
        if (wanted == _applied) return;

        if (_applied == DisplayMode.Window) _windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Back to a plain window first: raylib switches each mode on and off from a window.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (wanted)
        {
            case DisplayMode.Window:
                Raylib.SetWindowSize(_windowSize.Width, _windowSize.Height);
                break;
            case DisplayMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case DisplayMode.FullScreen:
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
        }
        _applied = wanted;
        Platform.Log.Info($"display mode: {wanted}, {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
    }
}
