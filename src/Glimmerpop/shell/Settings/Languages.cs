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

    /// <summary>At start-up: the language chosen in an earlier run, if it still has a table.</summary>
    public static void applyStored()
    {
        var code = Settings.GetString(StoreKeys.Language, "");
        if (code.Length > 0 && !Localization.SetLanguage(code)) Log.Warning($"the stored language '{code}' is not available");
    }
}
