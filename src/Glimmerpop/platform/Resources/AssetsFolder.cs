namespace Glimmerpop.Platform;

/// <summary>
/// Finds the folder of the game's packaged data (levels, localization tables, configuration).
/// In order: the <c>GLIMMERPOP_ASSETS</c> variable; "assets" next to the program (where the build
/// copies it); the first folder holding "assets/Localization" walking up from the current folder,
/// then from the program's folder (a run from the source tree).
/// </summary>
public static class AssetsFolder
{
    public const string EnvironmentVariable = "GLIMMERPOP_ASSETS";

    /// <summary>A sub-folder every real assets folder has; a stray folder named "assets" does not count.</summary>
    const string Landmark = "Localization";

    public static string? Find(Func<string, string?> environment, string baseDirectory, string currentDirectory)
    {
        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            if (Directory.Exists(fromVariable)) return Path.GetFullPath(fromVariable);
            Log.Warning($"Resources: {EnvironmentVariable} names '{fromVariable}', which is not a folder; looking elsewhere");
        }

        var nextToProgram = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(nextToProgram)) return Path.GetFullPath(nextToProgram);

        return WalkUp(currentDirectory) ?? WalkUp(baseDirectory);
    }

    public static string? Find() =>
        Find(Environment.GetEnvironmentVariable, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    static string? WalkUp(string start)
    {
        for (var folder = new DirectoryInfo(Path.GetFullPath(start)); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, Landmark))) return candidate;
        }
        return null;
    }
}
