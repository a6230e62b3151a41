namespace Glimmerpop.Platform;

/// <summary>
/// The game's packaged resources by name. Texts are files under the assets folder ("Levels/12" is
/// assets/Levels/12.txt); pictures and sounds are made by the desktop at start-up, which registers
/// their names here so game code can ask whether one exists. Each game (engine) has its own view:
/// its folder, its texts given in place of files, its registered names.
/// </summary>
public static class Resources
{
    sealed class ResourceState
    {
        public string? assetsFolder;
        public bool searched;
        public Func<string, string?>? textOverride;
        public readonly HashSet<string> pictures = new(StringComparer.Ordinal);
        public readonly HashSet<string> sounds = new(StringComparer.Ordinal);
    }

    static ResourceState State => Engine.Current.Slot(static _ => new ResourceState());

    // The program's own folder, found once: every game starts with it.
    static readonly Lazy<string?> FoundFolder = new(Platform.AssetsFolder.Find);
    static string? _programFolder;
    static bool _programFolderSet;

    /// <summary>
    /// The assets folder every new game starts with: found on first use (see
    /// <see cref="Platform.AssetsFolder"/>), or set by a program at start-up (the level bot's --assets).
    /// </summary>
    public static string? DefaultAssetsFolder
    {
        get => Volatile.Read(ref _programFolderSet) ? _programFolder : FoundFolder.Value;
        set
        {
            _programFolder = value is null ? null : Path.GetFullPath(value);
            Volatile.Write(ref _programFolderSet, true);
        }
    }

    /// <summary>
    /// The assets folder of the game being run: <see cref="DefaultAssetsFolder"/>, or set (tests
    /// point it at a folder of their own). Null when none was found. A thread that runs no game
    /// (a tool reading the level files) sees the program's folder.
    /// </summary>
    public static string? AssetsFolder
    {
        get
        {
            if (Engine.CurrentOrNull is null) return DefaultAssetsFolder;
            var state = State;
            if (!state.searched)
            {
                state.searched = true;
                state.assetsFolder = DefaultAssetsFolder;
                if (state.assetsFolder is null) Log.Error("Resources: no assets folder found; set GLIMMERPOP_ASSETS");
            }
            return state.assetsFolder;
        }
        set
        {
            var state = State;
            state.assetsFolder = value is null ? null : Path.GetFullPath(value);
            state.searched = true;
        }
    }

    /// <summary>
    /// Texts given in place of the packaged files, by name (tests and tools that play a board given
    /// as text); a name it answers null for is read from the assets folder as usual.
    /// </summary>
    public static Func<string, string?>? TextOverride
    {
        get => Engine.CurrentOrNull is null ? null : State.textOverride;
        set => State.textOverride = value;
    }

    /// <summary>Looks for the assets folder again on next use and forgets registered names (tests).</summary>
    public static void Reset()
    {
        var state = State;
        state.textOverride = null;
        state.assetsFolder = null;
        state.searched = false;
        state.pictures.Clear();
        state.sounds.Clear();
    }

    /// <summary>The text resource <paramref name="name"/> (without ".txt"), or null with a log line when there is none.</summary>
    public static string? LoadText(string name) => TextOverride?.Invoke(name) ?? LoadFile(name + ".txt", name);

    /// <summary>A file under the assets folder by its relative path with extension ("Localization/en.tsv").</summary>
    public static string? LoadTextFile(string relativePath) => LoadFile(relativePath, relativePath);

    /// <summary>
    /// The size of the text resource <paramref name="name"/> (bytes of its file, characters of a text
    /// given in its place), or null when there is none; a caller can refuse a huge one unread.
    /// </summary>
    public static long? TextSize(string name)
    {
        if (TextOverride?.Invoke(name) is { } text) return text.Length;
        if (PathOf(name + ".txt", name, quiet: true) is not { } path) return null;
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? file.Length : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the text resource <paramref name="name"/> exists.</summary>
    public static bool HasText(string name) =>
        TextOverride?.Invoke(name) is not null || PathOf(name + ".txt", name, quiet: true) is { } path && File.Exists(path);

    /// <summary>
    /// The names of the files directly in an assets sub-folder that end in <paramref name="extension"/>,
    /// without it, in ordinal order ("Localization", ".tsv" gives "de", "en").
    /// </summary>
    public static IReadOnlyList<string> ListNames(string folder, string extension)
    {
        var path = PathOf(folder, folder, quiet: false);
        if (path is null || !Directory.Exists(path)) return [];
        return Directory.GetFiles(path, "*" + extension)
            .Select(Path.GetFileName)
            .Where(file => file!.EndsWith(extension, StringComparison.Ordinal))
            .Select(file => file![..^extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public static void RegisterPicture(string name) => State.pictures.Add(name);
    public static bool HasPicture(string name) => name is not null && State.pictures.Contains(name);
    public static void RegisterSound(string name) => State.sounds.Add(name);
    public static bool HasSound(string name) => name is not null && State.sounds.Contains(name);

    static string? LoadFile(string relativePath, string name)
    {
        var path = PathOf(relativePath, name, quiet: false);
        if (path is null) return null;
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path);
            Log.Warning($"Resources: there is no resource \"{name}\"");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources: \"{name}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The full path of a resource, or null when the name is unusable. Names are relative paths with
    /// "/" between folders; anything that could reach outside the assets folder is refused.
    /// </summary>
    static string? PathOf(string relativePath, string name, bool quiet)
    {
        if (!IsSafeName(name) || !IsSafeName(relativePath))
        {
            if (!quiet) Log.Error($"Resources: refused the resource name \"{name}\"");
            return null;
        }
        var root = AssetsFolder;
        if (root is null) return null;

        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    internal static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || name.Contains(':')) return false;
        if (name.StartsWith('/') || name.StartsWith('\\') || Path.IsPathRooted(name)) return false;
        return name.Split('/', '\\').All(part => part.Length > 0 && part != "." && part != "..");
    }
}
