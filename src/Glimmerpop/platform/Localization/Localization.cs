using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Glimmerpop.Platform;

/// <summary>
/// The game's texts by term in the player's language. Tables are read from assets/Localization
/// (one "code.tsv" per language) on first use. A term the current language lacks falls back to
/// English, then to the term itself, so a missing text shows up on screen instead of breaking it.
/// Each game (engine) has its own language and listeners; the packaged tables are read once per
/// assets folder and shared, as they never change.
/// </summary>
public static class Localization
{
    public const string FallbackLanguage = "en";
    public const string TablesFolder = "Localization";
    public const string TableExtension = ".tsv";

    static readonly ConcurrentDictionary<string, Dictionary<string, TermTable>> PackagedTables = new(StringComparer.Ordinal);

    sealed class LanguageState
    {
        public Dictionary<string, TermTable>? tables;
        public string current = FallbackLanguage;
        public readonly HashSet<(string language, string term)> reportedMissing = new();
        public Action<string>? languageChanged;
    }

    static LanguageState State => Engine.Current.Slot(static _ => new LanguageState());

    /// <summary>Raised with the new language code after <see cref="SetLanguage"/> changed it.</summary>
    public static event Action<string>? LanguageChanged
    {
        add => State.languageChanged += value;
        remove => State.languageChanged -= value;
    }

    /// <summary>The codes of the languages that have a table, in ordinal order.</summary>
    public static IReadOnlyList<string> Languages => Tables.Keys.Order(StringComparer.Ordinal).ToList();

    public static string CurrentLanguage
    {
        get
        {
            _ = Tables;
            return State.current;
        }
    }

    /// <summary>The number formatting of the current language.</summary>
    public static CultureInfo Culture => CultureFor(CurrentLanguage);

    /// <summary>
    /// Switches to <paramref name="code"/>. An unknown code changes nothing and returns false;
    /// choosing the language in use again returns true without raising <see cref="LanguageChanged"/>.
    /// </summary>
    public static bool SetLanguage(string code)
    {
        var state = State;
        if (code is null || !Tables.ContainsKey(code))
        {
            Log.Warning($"Localization: there is no language \"{code}\"; staying with \"{state.current}\"");
            return false;
        }
        if (code == state.current) return true;
        state.current = code;
        state.languageChanged?.Invoke(code);
        return true;
    }

    /// <summary>The text of <paramref name="term"/> in the current language.</summary>
    public static string Get(string term)
    {
        if (term is null) return "";
        var language = CurrentLanguage;
        if (Lookup(language, term) is { } text) return text;
        ReportMissing(language, term);
        if (language != FallbackLanguage && Lookup(FallbackLanguage, term) is { } english) return english;
        return term;
    }

    /// <summary>
    /// The text of <paramref name="term"/> with each "{NAME}" replaced by the parameter of that name.
    /// A placeholder without a parameter stays as it is, visible, and replaced text is not searched again.
    /// </summary>
    public static string Get(string term, params (string name, object? value)[] parameters)
    {
        var byName = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, value) in parameters) byName[name ?? ""] = value; // a repeated name: the last one counts
        return ReplaceParameters(Get(term), byName);
    }

    public static string Get(string term, IReadOnlyDictionary<string, object?> parameters) =>
        ReplaceParameters(Get(term), parameters);

    /// <summary>A whole number with the current language's digit grouping ("#,##0"): 1,234,567 or 1.234.567.</summary>
    public static string FormatNumber(long value) => value.ToString("#,##0", Culture);

    /// <summary>Uses these tables instead of the packaged ones (tests, tools).</summary>
    public static void Load(IEnumerable<TermTable> tables) => Use(tables.ToDictionary(t => t.Language, StringComparer.Ordinal));

    static Dictionary<string, TermTable> Use(Dictionary<string, TermTable> tables)
    {
        var state = State;
        state.tables = tables;
        state.reportedMissing.Clear();
        if (!tables.ContainsKey(state.current)) state.current = FallbackLanguage;
        return tables;
    }

    /// <summary>Forgets the tables and the language choice; the next use reads the packaged tables again.</summary>
    public static void Reset()
    {
        var state = State;
        state.tables = null;
        state.current = FallbackLanguage;
        state.reportedMissing.Clear();
        state.languageChanged = null;
    }

    static Dictionary<string, TermTable> Tables => State.tables ?? Use(Packaged());

    static Dictionary<string, TermTable> Packaged()
    {
        if (Resources.AssetsFolder is not { } folder) return ReadPackagedTables().ToDictionary(t => t.Language, StringComparer.Ordinal);
        return PackagedTables.GetOrAdd(folder, static _ => ReadPackagedTables().ToDictionary(t => t.Language, StringComparer.Ordinal));
    }

    static IEnumerable<TermTable> ReadPackagedTables()
    {
        var tables = new List<TermTable>();
        foreach (var code in Resources.ListNames(TablesFolder, TableExtension))
        {
            var path = $"{TablesFolder}/{code}{TableExtension}";
            if (Resources.LoadTextFile(path) is { } content) tables.Add(TermTable.Parse(code, content, path));
        }
        if (tables.Count == 0) Log.Error("Localization: no tables found; texts show their terms");
        return tables;
    }

    static string? Lookup(string language, string term) =>
        Tables.TryGetValue(language, out var table) && table.TryGet(term, out var text) ? text : null;

    // Said once per term and language: a missing text is asked for every frame a label shows it.
    static void ReportMissing(string language, string term)
    {
        if (State.reportedMissing.Add((language, term)))
            Log.Warning($"Localization: \"{term}\" has no text in \"{language}\"");
    }

    static CultureInfo CultureFor(string language)
    {
        try
        {
            return CultureInfo.GetCultureInfo(language);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    internal static string ReplaceParameters(string text, IReadOnlyDictionary<string, object?> parameters)
    {
        if (parameters.Count == 0 || !text.Contains('{')) return text;
        var culture = Culture;
        var result = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }
            result.Append(text, i, open - i);
            var name = text[(open + 1)..close];
            if (parameters.TryGetValue(name, out var value))
            {
                result.Append(value is IFormattable formattable ? formattable.ToString(null, culture) : value?.ToString());
                i = close + 1;
            }
            else
            {
                // Not ours: keep the brace and look for the next placeholder right after it.
                result.Append('{');
                i = open + 1;
            }
        }
        return result.ToString();
    }
}
