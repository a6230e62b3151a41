using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The player's choice of window, borderless window or full screen, kept in the settings store.
/// The game only chooses; the desktop program applies the choice to its window when it hears of it.
/// </summary>
public static class DisplaySettings
{
    /// <summary>Raised after a new choice was stored (the game's own listeners, in its context).</summary>
    public static event Action<DisplayMode>? Changed
    {
        add => GameContext.Current.DisplayModeChanged += value;
        remove => GameContext.Current.DisplayModeChanged -= value;
    }

    /// <summary>The stored choice; a number that names no mode (a damaged or newer file) reads as a window.</summary>
    public static DisplayMode Mode
    {
        get
        {
            int stored = Settings.GetInt(StoreKeys.DisplayMode, (int)DisplayMode.Window);
            return Enum.IsDefined((DisplayMode)stored) ? (DisplayMode)stored : DisplayMode.Window;
        }
    }

    /// <summary>Stores and saves the choice, then tells the window; choosing the mode in use does nothing.</summary>
    public static void SetMode(DisplayMode mode)
    {
        if (!Enum.IsDefined(mode) || mode == Mode) return;
        Settings.SetInt(StoreKeys.DisplayMode, (int)mode);
        Settings.Save();
        GameContext.Current.DisplayModeChanged?.Invoke(mode);
    }
}
