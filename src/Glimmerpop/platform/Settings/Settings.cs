namespace Glimmerpop.Platform;

/// <summary>
/// The settings store the game talks to. The desktop points <see cref="Store"/> at the player's file
/// at start-up; until then (and in tests that do not set one) it is a store in memory that never
/// touches the disk.
/// </summary>
public static class Settings
{
    static SettingsStore _store = new();

    public static SettingsStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Opens the store kept in <paramref name="dataFolder"/> and makes it <see cref="Store"/>.</summary>
    public static SettingsStore OpenIn(string dataFolder) => Store = new SettingsStore(Path.Combine(dataFolder, FileName));

    /// <summary>Goes back to a fresh in-memory store (tests).</summary>
    public static void ResetToMemory() => _store = new SettingsStore();

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static bool Save() => _store.Save();
}
