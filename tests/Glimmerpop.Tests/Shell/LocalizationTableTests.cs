using System.Text.RegularExpressions;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Shell;

/// <summary>The packaged translation tables: the same terms in every language, and every term the code names among them.</summary>
public sealed partial class LocalizationTableTests
{
    static string AssetsFolder => Resources.AssetsFolder ?? throw new InvalidOperationException("no assets folder");

    static Dictionary<string, TermTable> Tables() =>
        Directory.GetFiles(Path.Combine(AssetsFolder, "Localization"), "*.tsv")
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => TermTable.Parse(Path.GetFileNameWithoutExtension(p), File.ReadAllText(p), p));

    static HashSet<string> Terms(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#' && l.Contains('\t')).Select(l => l[..l.IndexOf('\t')]).ToHashSet();

    [Fact]
    public void Every_language_has_exactly_the_terms_of_English_each_with_a_text()
    {
        var folder = Path.Combine(AssetsFolder, "Localization");
        var english = Terms(Path.Combine(folder, "en.tsv"));
        var others = Directory.GetFiles(folder, "*.tsv").Where(p => !p.EndsWith("en.tsv", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(others);
        foreach (var path in others)
        {
            var terms = Terms(path);
            Assert.Empty(english.Except(terms).Select(t => $"{Path.GetFileName(path)} lacks {t}"));
            Assert.Empty(terms.Except(english).Select(t => $"{Path.GetFileName(path)} has {t}, English does not"));
        }
        foreach (var (language, table) in Tables())
            foreach (var term in english)
                Assert.True(table.TryGet(term, out var text) && text.Trim().Length > 0, $"{language}: {term} is empty");
    }

    [GeneratedRegex("""(?:Localization\.Get|LocalizedText\.On\([^,()]+,|\.Set)\(?\s*"([a-z0-9_]+)"|(?:titleTerm|hintTerm): "([a-z0-9_]+)"|OpenPlaceholder\("([a-z0-9_]+)"\)""")]
    private static partial Regex TermInCode();

    [Fact]
    public void Every_term_the_shell_names_is_in_both_tables()
    {
        // The tests run from their build folder, somewhere below the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Glimmerpop", "shell"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var source = Path.Combine(dir.FullName, "src", "Glimmerpop", "shell");
        var named = Directory.GetFiles(source, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => TermInCode().Matches(File.ReadAllText(f)))
            .Select(m => m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value)
            .ToHashSet();
        Assert.Contains("play", named);
        foreach (var (language, table) in Tables())
            Assert.Empty(named.Where(t => !table.TryGet(t, out _)).Select(t => $"{language} lacks {t}"));
    }
}
