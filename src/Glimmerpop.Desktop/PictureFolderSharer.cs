using System.Diagnostics;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// Sharing on a desktop: the frame just drawn is saved as a PNG in the player's pictures folder
/// (as `xdg-user-dir PICTURES` names it), or in the data folder where there is none, under a name
/// with the moment in it so no earlier picture is overwritten.
/// </summary>
public sealed class PictureFolderSharer(string dataFolder) : IPictureSharer
{
    string? _picturesFolder;

    public string? shareScreenshot(string name, string text, string title)
    {
        string folder = _picturesFolder ??= PicturesFolder() ?? dataFolder;
        string path = Path.Combine(folder, $"{SafeName(name)}-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        if (Screenshot.Save(path) is { } problem)
        {
            Log.Warning($"share: {problem}");
            return null;
        }
        Log.Info($"share: '{title}': {text} ({path})");
        return path;
    }

    /// <summary>The folder the desktop calls the pictures folder, when it names one that exists (not the home folder itself).</summary>
    static string? PicturesFolder()
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir", "PICTURES") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(start);
            if (process is null) return null;
            string answer = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) return null;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (answer.Length == 0 || !Directory.Exists(answer) || Path.GetFullPath(answer).TrimEnd('/') == Path.GetFullPath(home).TrimEnd('/')) return null;
            return answer;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    static string SafeName(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
}
