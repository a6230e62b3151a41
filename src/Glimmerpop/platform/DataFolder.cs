namespace Glimmerpop.Platform;

/// <summary>
/// Where the player's data lives on this machine: the settings store, the log, downloaded pictures.
/// The first of these wins: the <c>--data-dir</c> flag, the <c>GLIMMERPOP_DATA_DIR</c> variable,
/// <c>$XDG_DATA_HOME/Glimmerpop</c>, <c>~/.local/share/Glimmerpop</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GLIMMERPOP_DATA_DIR";
    public const string FolderName = "Glimmerpop";

    /// <summary>The folder in use, once <see cref="Prepare"/> has succeeded.</summary>
    public static string? Current { get; private set; }

    /// <summary>
    /// Picks the folder without touching the disk. Empty values count as unset; a relative
    /// XDG_DATA_HOME is ignored, as the XDG rules ask; the chosen path is made absolute.
    /// </summary>
    public static string Resolve(string? flag, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return Path.GetFullPath(flag);

        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return Path.GetFullPath(fromVariable);

        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);

        // Without a home (a bare service account) the temporary folder still lets the game run.
        var baseFolder = string.IsNullOrWhiteSpace(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        return Path.GetFullPath(Path.Combine(baseFolder, FolderName));
    }

    /// <summary>Resolves the folder from this process's environment and home.</summary>
    public static string Resolve(string? flag) =>
        Resolve(flag, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Creates the folder when it is missing and makes it <see cref="Current"/>. Returns false with
    /// a readable reason when it cannot be used (a file in the way, no permission).
    /// </summary>
    public static bool Prepare(string path, out string error)
    {
        try
        {
            if (File.Exists(path))
            {
                error = $"the data folder '{path}' is a file, not a folder";
                return false;
            }
            Directory.CreateDirectory(path);
            Current = path;
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the data folder '{path}' cannot be created: {e.Message}";
            return false;
        }
    }

    /// <summary>Forgets the folder in use (for tests).</summary>
    internal static void Reset() => Current = null;
}
