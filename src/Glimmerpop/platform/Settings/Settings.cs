namespace Glimmerpop.Platform;

/// <summary>
/// The settings store of the game being run (its engine's). The desktop points <see cref="Store"/>
/// at the player's file at start-up; until then (and in tests that do not set one) it is a store
/// in memory that never touches the disk.
/// </summary>
public static class Settings
{
    public static SettingsStore Store
    {
        get => Engine.Current.Settings;
        set => Engine.Current.Settings = value;
    }

    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Opens the store kept in <paramref name="dataFolder"/> and makes it <see cref="Store"/>.</summary>
    public static SettingsStore OpenIn(string dataFolder) => Store = new SettingsStore(Path.Combine(dataFolder, FileName));

    /// <summary>Goes back to a fresh in-memory store (tests).</summary>
    public static void ResetToMemory() => Store = new SettingsStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
