using System.Text;

namespace Glimmerpop.Platform;

/// <summary>
/// One language's texts by term, read from a table file: one term per line, the term, a tab, the
/// text. Lines starting with '#' and blank lines are skipped. In the text "\n" is a line break, "\t"
/// a tab and "\\" a backslash. A line that does not fit is skipped with a warning naming it, so one
/// bad edit costs one text, not the game.
/// </summary>
public sealed class TermTable
{
    readonly Dictionary<string, string> _texts;

    public TermTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        Language = language;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>The language code ("en", "de").</summary>
    public string Language { get; }

    public int Count => _texts.Count;

    public IEnumerable<string> Terms => _texts.Keys;

    public bool TryGet(string term, out string text) => _texts.TryGetValue(term, out text!);

    /// <summary>Reads a table file's text; <paramref name="source"/> names it in warnings.</summary>
    public static TermTable Parse(string language, string content, string source)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = content.TrimStart('\uFEFF').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;

            var problem = TryParseLine(line, out var term, out var text);
            if (problem is not null)
            {
                Log.Warning($"Localization: {source} line {i + 1} skipped: {problem}");
                continue;
            }
            if (!texts.TryAdd(term, text))
            {
                Log.Warning($"Localization: {source} line {i + 1}: \"{term}\" is given twice; the later text wins");
                texts[term] = text;
            }
        }
        return new TermTable(language, texts);
    }

    static string? TryParseLine(string line, out string term, out string text)
    {
        term = text = "";
        int tab = line.IndexOf('\t');
        if (tab < 0) return "no tab between term and text";
        term = line[..tab];
        if (term.Length == 0) return "the term is empty";
        if (term.Any(char.IsWhiteSpace)) return $"the term \"{term}\" contains a space";
        return Unescape(line[(tab + 1)..], out text);
    }

    static string? Unescape(string raw, out string text)
    {
        var result = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\')
            {
                result.Append(c);
                continue;
            }
            if (i + 1 == raw.Length)
            {
                text = "";
                return "the text ends in a lone backslash";
            }
            char next = raw[++i];
            switch (next)
            {
                case 'n': result.Append('\n'); break;
                case 't': result.Append('\t'); break;
                case '\\': result.Append('\\'); break;
                default:
                    text = "";
                    return $"unknown escape \"\\{next}\"";
            }
        }
        text = result.ToString();
        return null;
    }
}
