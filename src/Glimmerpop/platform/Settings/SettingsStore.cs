namespace Glimmerpop.Platform;

/// <summary>
/// The player's persistent key/value store: 32-bit ints, 32-bit floats and strings under string keys.
/// Writes live in memory until <see cref="Save"/> replaces the file on disk in one atomic step, so a
/// crash or power cut at any moment leaves either the previous save or the new one.
/// <para>
/// A key holds one value of one type. Reading a missing key gives the reader's default, and so does
/// reading a key as another type than it was written with (an int read as a string, say): game code
/// never sees a value it did not ask for. Writing a key as a new type replaces the old value.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, SettingsValue> _values = new(StringComparer.Ordinal);
    readonly ISettingsFileSteps _files;

    /// <summary>A store that lives in memory only; <see cref="Save"/> does nothing. The default for tests and tools.</summary>
    public SettingsStore()
    {
        _files = DiskFileSteps.Instance;
    }

    /// <summary>A store kept in <paramref name="filePath"/>; loads it now when it exists.</summary>
    public SettingsStore(string filePath) : this(filePath, DiskFileSteps.Instance) { }

    internal SettingsStore(string filePath, ISettingsFileSteps files)
    {
        FilePath = Path.GetFullPath(filePath);
        _files = files;
        Load();
    }

    /// <summary>The file this store is saved to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where a save writes before it renames over <see cref="FilePath"/>: same folder, so the rename is atomic.</summary>
    string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingsValueKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingsValueKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingsValueKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingsValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Error($"Settings: refused to write null as the string \"{key}\"");
            return;
        }
        Set(key, SettingsValue.Of(value));
    }

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null) _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    /// <summary>All keys, in no particular order (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>How many times <see cref="Save"/> was called (tests check that an operation saves).</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// Makes every write so far durable. Returns false, with the reason in the log, when the file
    /// cannot be written; the values stay in memory and the previous file stays as it was.
    /// </summary>
    public bool Save()
    {
        SaveCount++;
        if (FilePath is null) return true;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            _files.WriteFile(TempPath, SettingsFile.Write(_values));
            _files.FlushFile(TempPath);
            _files.Rename(TempPath, FilePath);
            _files.FlushFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not save '{FilePath}': {e.Message}");
            return false;
        }
    }

    bool TryGet(string key, SettingsValueKind kind, out SettingsValue value) =>
        _values.TryGetValue(key ?? "", out value) && value.Kind == kind;

    void Set(string key, SettingsValue value)
    {
        if (key is null)
        {
            Log.Error("Settings: refused a write without a key");
            return;
        }
        _values[key] = value;
    }

    void Load()
    {
        // A temporary file is only ever complete once it has been renamed; one left behind is a save
        // that was cut short, and the file it was meant to replace is still the good one.
        byte[] content;
        try
        {
            if (!File.Exists(FilePath)) return;
            content = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it cannot be read ({e.Message})");
            return;
        }

        try
        {
            foreach (var (key, value) in SettingsFile.Read(content)) _values[key] = value;
        }
        catch (FormatException e)
        {
            MoveAside($"it is damaged ({e.Message})");
        }
    }

    /// <summary>Keeps a bad file for whoever wants to look at it, and starts from defaults.</summary>
    void MoveAside(string reason)
    {
        _values.Clear();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
        var aside = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            File.Move(FilePath!, aside);
            Log.Warning($"Settings: '{FilePath}' was set aside as '{Path.GetFileName(aside)}' because {reason}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: '{FilePath}' is unusable because {reason} and could not be set aside ({e.Message}); starting from defaults");
        }
    }
}
