using Raylib_cs;

namespace Glimmerpop.Desktop;

public static class Screenshot
{
    /// <summary>Reads the frame just drawn (before it is shown) and writes it as a PNG; null when saved, else why not.</summary>
    public static string? Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive(); // what is queued must reach the frame before it is read
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!saved) return $"the screenshot could not be written to '{full}'";
            Platform.Log.Info($"screenshot saved to '{full}'");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot could not be written to '{path}': {e.Message}";
        }
    }
}
