using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>One language the settings offer: the code of its translation table, its own name and its flag.</summary>
public sealed record Language(string id, string name, string flag);

/// <summary>The languages offered, and the player's choice kept in the settings store.</summary>
public static class Languages
{
    public static readonly List<Language> listLanguage = new()
    {
        new("en", "English", "flag_en"),
        new("de", "Deutsch", "flag_de"),
    };

    /// <summary>Switches to <paramref name="code"/> and remembers it; an unknown code changes nothing.</summary>
    public static bool choose(string code)
    {
        if (!Localization.SetLanguage(code)) return false;
        Settings.SetString(StoreKeys.Language, code);
        Settings.Save();
        return true;
    }

    /// <summary>
    /// At start-up: the language the player chose in an earlier run, if it still has a table;
    /// before any choice, the system's language when we have it, else English. The system's
    /// language is not stored, so the game follows it until the player picks one.
    /// </summary>
    public static void applyStored(Func<string, string?>? environment = null)
    {
        var code = Settings.GetString(StoreKeys.Language, "");
        if (code.Length > 0)
        {
            if (Localization.SetLanguage(code)) return;
            Log.Warning($"the stored language '{code}' is not available");
        }
        var system = fromEnvironment(environment ?? Environment.GetEnvironmentVariable);
        if (system is null || !Localization.SetLanguage(system)) Localization.SetLanguage(DEFAULT_LANGUAGE);
    }

    public const string DEFAULT_LANGUAGE = "en";

    /// <summary>
    /// The language of messages as POSIX sets it: the first of LC_ALL, LC_MESSAGES and LANG that
    /// is set and not empty decides ("de_DE.UTF-8@euro" is "de"); null when that one names none
    /// of ours (or none is set).
    /// </summary>
    public static string? fromEnvironment(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            int end = value.IndexOfAny(['_', '.', '@', '-']);
            var code = (end < 0 ? value : value[..end]).ToLowerInvariant();
            return listLanguage.Any(l => l.id == code) ? code : null;
        }
        return null;
    }
}
