using System.Text.Json;

namespace Glimmerpop.Platform;

/// <summary>
/// Arrays of ints or strings kept as one string value under their key, written as a JSON array
/// ("[3,1,2]", "[\"a\",\"b\"]") so that any text survives the trip. A missing key, or a value that
/// is not such an array, reads as an empty array. Also usable on a store as <c>store.GetIntArray(key)</c>.
/// </summary>
public static class SettingsArrays
{
    /// <summary>The longest entry a string array may hold.</summary>
    public const int MaxStringLength = 255;

    public static bool SetIntArray(this SettingsStore store, string key, IReadOnlyList<int> values)
    {
        if (values is null)
        {
            Log.Error($"Settings: refused to write a null int array under \"{key}\"");
            return false;
        }
        store.SetString(key, JsonSerializer.Serialize(values));
        return true;
    }

    /// <summary>
    /// Writes the array, or nothing at all when one entry is null or longer than
    /// <see cref="MaxStringLength"/> characters: the old value stays and the reason is logged.
    /// </summary>
    public static bool SetStringArray(this SettingsStore store, string key, IReadOnlyList<string?> values)
    {
        if (values is null)
        {
            Log.Error($"Settings: refused to write a null string array under \"{key}\"");
            return false;
        }
        for (int i = 0; i < values.Count; i++)
        {
            var entry = values[i];
            if (entry is null || entry.Length > MaxStringLength)
            {
                var problem = entry is null ? "is null" : $"has {entry.Length} characters (at most {MaxStringLength})";
                Log.Error($"Settings: refused the string array \"{key}\": entry {i} {problem}");
                return false;
            }
        }
        store.SetString(key, JsonSerializer.Serialize(values));
        return true;
    }

    public static int[] GetIntArray(this SettingsStore store, string key) => Read<int[]>(store, key) ?? [];

    public static string[] GetStringArray(this SettingsStore store, string key)
    {
        var values = Read<string?[]>(store, key);
        if (values is null) return [];
        if (values.Any(v => v is null))
        {
            Log.Warning($"Settings: the string array \"{key}\" holds a null entry; reading it as empty");
            return [];
        }
        return values!;
    }

    // The same operations on the store the game uses.
    public static bool SetIntArray(string key, IReadOnlyList<int> values) => SetIntArray(Settings.Store, key, values);
    public static bool SetStringArray(string key, IReadOnlyList<string?> values) => SetStringArray(Settings.Store, key, values);
    public static int[] GetIntArray(string key) => GetIntArray(Settings.Store, key);
    public static string[] GetStringArray(string key) => GetStringArray(Settings.Store, key);

    static T? Read<T>(SettingsStore store, string key) where T : class
    {
        if (!store.HasKey(key)) return null;
        var text = store.GetString(key, "");
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException)
        {
            Log.Warning($"Settings: \"{key}\" does not hold an array of the asked type; reading it as empty");
            return null;
        }
    }
}
