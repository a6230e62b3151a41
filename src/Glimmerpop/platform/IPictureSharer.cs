namespace Glimmerpop.Platform;

/// <summary>
/// Shares a picture of the screen. Called at the end of a frame, once it is drawn: the frame
/// shown is the picture. Returns where the picture went, or null when it could not be kept.
/// </summary>
public interface IPictureSharer
{
    string? shareScreenshot(string name, string text, string title);
}

/// <summary>Where there is no screen to take a picture of (tests, tools without a window).</summary>
public sealed class NoPictureSharer : IPictureSharer
{
    public string? shareScreenshot(string name, string text, string title)
    {
        Log.Info($"share: no screen here to share '{name}' ({text})");
        return null;
    }
}
