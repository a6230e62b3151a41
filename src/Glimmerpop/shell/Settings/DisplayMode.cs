namespace Glimmerpop.Shell;

/// <summary>How the game's window sits on the desktop; the number is what the settings store keeps.</summary>
public enum DisplayMode
{
    /// <summary>A normal window with its frame, of any size the player drags it to.</summary>
    Window = 0,
    /// <summary>A window without a frame that covers the whole monitor; switching away is instant.</summary>
    Borderless = 1,
    /// <summary>Exclusive full screen at the monitor's size.</summary>
    FullScreen = 2,
}
