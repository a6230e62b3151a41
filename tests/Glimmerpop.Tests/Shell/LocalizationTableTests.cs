/*
 * Compares the packaged translation tables with each other and with the places that name terms.
 * Terms reads the raw lines of a file, while Tables parses the same files into TermTable, so both
 * the key sets and the lookups are checked. TermsNamedInCode finds the repository from the build
 * folder and scans the game's sources with the regular expressions below; config.json and the gem
 * pack catalogue supply further terms. The last test switches the language at run time and reads
 * texts that are made outside labels.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Shell;

/// <summary>The packaged translation tables: the same terms in every language, and every term the code names among them.</summary>
public sealed partial class LocalizationTableTests
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    /// <summary>
    /// Throws when the folder is unknown, so a missing assets folder fails under its own name and
    /// not as a null path further on.
    /// </summary>
    static string AssetsFolder => Resources.AssetsFolder ?? throw new InvalidOperationException("no assets folder");

    /// <summary>
    /// Keyed by the file name without its extension, so de.tsv becomes "de"; that key is the
    /// language named in the failure messages.
    /// </summary>
    static Dictionary<string, TermTable> Tables() =>
        Directory.GetFiles(Path.Combine(AssetsFolder, "Localization"), "*.tsv")
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => TermTable.Parse(Path.GetFileNameWithoutExtension(p), File.ReadAllText(p), p));

    /// <summary>
    /// A term is what stands before the first tab: "play", a tab and a text gives "play". Empty
    /// lines, lines starting with # and lines without a tab are left out, and a repeated term
    /// counts once.
    /// </summary>
    static HashSet<string> Terms(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#' && l.Contains('\t')).Select(l => l[..l.IndexOf('\t')]).ToHashSet();

    [Fact]
    public void Every_language_has_exactly_the_terms_of_English_each_with_a_text()
    {
        var folder = Path.Combine(AssetsFolder, "Localization");
        var english = Terms(Path.Combine(folder, "en.tsv"));
        var others = Directory.GetFiles(folder, "*.tsv").Where(p => !p.EndsWith("en.tsv", StringComparison.Ordinal)).ToList();
        // Without another language the loop below would check nothing and still pass.
        Assert.NotEmpty(others);
        foreach (var path in others)
        {
            var terms = Terms(path);
            // Both directions are needed: the first difference finds terms a language lacks, the
            // second finds terms that only it has. The messages are built from the leftovers, so a
            // failure names the terms.
            Assert.Empty(english.Except(terms).Select(t => $"{Path.GetFileName(path)} lacks {t}"));
            Assert.Empty(terms.Except(english).Select(t => $"{Path.GetFileName(path)} has {t}, English does not"));
        }
        // English is among the tables, so its own texts are checked too; a text made only of white
        // space counts as empty.
        foreach (var (language, table) in Tables())
            foreach (var term in english)
                Assert.True(table.TryGet(term, out var text) && text.Trim().Length > 0, $"{language}: {term} is empty");
    }

    // A term named in code: Localization.Get("term", LocalizedText.On(label, "term"), label.Set("term"),
    // text.Localized("term"), a labelled argument (titleTerm: "term", term: "term"), a placeholder popup, or a helper that takes its term last
    // (Term(label, "term"), BannerText(card, "term", size)).
    [GeneratedRegex("""(?:Localization\.Get|LocalizedText\.On\([^,()]+,|\.Set)\(?\s*"([a-z0-9_]+)"|\.Localized\("([a-z0-9_]+)"|\b(?:titleTerm|hintTerm|term): "([a-z0-9_]+)"|OpenPlaceholder\("([a-z0-9_]+)"\)|\b(?:Term|BannerText)\(.*, "([a-z0-9_]+)"(?:, [^,()]+)?\);""")]
    private static partial Regex TermInCode();

    // A list of terms kept in a field: PraiseWords = { "gratz_0", ... }, listLocalizedTerm = new List<string> { ... }.
    [GeneratedRegex("""(?:Terms?|Words|[Dd]iscriptions|[Dd]escriptions)\s*=\s*(?:new[^{;]*)?\{([^{};]*)\}""")]
    private static partial Regex TermListInCode();

    /// <summary>
    /// Pulls the single terms out of a list body caught by TermListInCode; group 1 is the term
    /// without its quotes.
    /// </summary>
    [GeneratedRegex("\"([a-z0-9_]+)\"")]
    private static partial Regex QuotedTerm();

    /// <summary>
    /// Climbs from the build folder until a folder contains src/Glimmerpop. Passing the drive's
    /// root leaves null, which fails the assertion.
    /// </summary>
    static string RepositoryFolder()
    {
        // The tests run from their build folder, somewhere below the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Glimmerpop"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>Every term the game's code names, by the file that names it.</summary>
    static List<(string file, string term)> TermsNamedInCode()
    {
        var source = Path.Combine(RepositoryFolder(), "src", "Glimmerpop");
        var named = new List<(string, string)>();
        foreach (var file in Directory.GetFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(file);
            var name = Path.GetRelativePath(source, file);
            // The pattern has one group for each way of naming a term, and only the group of the
            // matching form succeeds. Skip(1) drops group 0, the whole match, so First finds the
            // term itself.
            foreach (Match m in TermInCode().Matches(code))
                named.Add((name, m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value));
            // Works in two steps, since a list holds many terms: the outer match gives the text
            // between the braces, the inner one each quoted term in it.
            foreach (Match list in TermListInCode().Matches(code))
                foreach (Match quoted in QuotedTerm().Matches(list.Groups[1].Value))
                    named.Add((name, quoted.Groups[1].Value));
        }
        return named;
    }

    [Fact]
    public void Every_term_the_code_names_is_in_both_tables()
    {
        var named = TermsNamedInCode();
        // The set serves the sample check; the list is kept as well because its file names go into
        // the messages below.
        var terms = named.Select(n => n.term).ToHashSet();
        // A sample from each corner of the game, so that a scan that quietly finds nothing fails.
        foreach (var expected in new[] { "play", "level_complete", "gem_shop", "gratz_0", "htp_swap", "target_text_score", "competition_time", "competition_score", "final_crush", "lives_full_short" })
            Assert.Contains(expected, terms);
        // Distinct keeps a file that names the same missing term several times to one message.
        foreach (var (language, table) in Tables())
            Assert.Empty(named.Where(n => !table.TryGet(n.term, out _)).Select(n => $"{language} lacks {n.term} ({n.file})").Distinct());
    }

    [Fact]
    public void Every_term_the_configuration_and_the_gem_shop_name_is_in_both_tables()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsFolder, "config.json")));
        var boosters = config.RootElement.GetProperty("catalogue").GetProperty("boostProducts").EnumerateArray().ToList();
        // Guards against an empty product list, which would leave only the gem packs to check.
        Assert.NotEmpty(boosters);
        // Each booster gives three terms, so two boosters would give six, followed by one name
        // term for each gem pack.
        var named = boosters
            .SelectMany(b => new[] { "name", "description", "placing" }.Select(member => b.GetProperty(member).GetString()!))
            .Concat(GemPack.catalogue.Select(pack => pack.nameTerm))
            .ToList();
        foreach (var (language, table) in Tables())
            Assert.Empty(named.Where(t => !table.TryGet(t, out _)).Select(t => $"{language} lacks {t}"));
    }

    [Fact]
    public void Texts_made_outside_a_label_follow_the_language()
    {
        try
        {
            Assert.True(Localization.SetLanguage("de"));
            // Zero seconds left at the full number of lives gives the word for full, not a time.
            Assert.Equal("Voll", LifeClock.countdownText(0, LifeHelper.CAP_OF_LIFE));
            Assert.Equal("Starterpaket", GemPack.findByProductId("100g")!.name);
            Assert.Equal(("Hoppla!", "OK"), (InAppsIntegration.UNAVAILABLE_HEADLINE, InAppsIntegration.UNAVAILABLE_BUTTON));
            Assert.Equal("Farbbombe", Localization.Get("booster_colorbomb"));
            // The same calls are repeated after switching to English: a text kept from the first
            // reading would still be German here.
            Assert.True(Localization.SetLanguage("en"));
            Assert.Equal("Full", LifeClock.countdownText(0, LifeHelper.CAP_OF_LIFE));
            Assert.Equal("Starter pack", GemPack.findByProductId("100g")!.name);
        }
        finally
        {
            // Stands in finally so that the language is reset even when an assertion above fails.
            Localization.Reset();
        }
    }
}
