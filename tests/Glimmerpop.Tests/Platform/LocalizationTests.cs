/*
 * Checks how the game's texts are looked up, filled in and read from tab-separated tables.
 * Localization is reached through static calls, so the constructor resets it and loads two small
 * tables before each test, and Dispose resets it again. The parser tests call TermTable.Parse
 * directly, while the last test drops the small tables and reads the packaged ones. LogRecorder
 * collects the warnings that bad lines, missing terms and unknown languages must leave.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class LocalizationTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    readonly LogRecorder _log = new();

    /// <summary>
    /// The test runner makes a new instance for each test, so this runs before each one. The German
    /// table lacks only_en on purpose: the fallback test needs a term that only English has.
    /// </summary>
    public LocalizationTests()
    {
        Localization.Reset();
        Localization.Load([
            TermTable.Parse("en", "title\tGlimmerpop\nlevel\tLevel {NUM_LEVEL} of {MAX}\nonly_en\tEnglish only\nscore\tScore: {SCORE}", "en"),
            TermTable.Parse("de", "title\tGlimmerpop\nlevel\tLevel {NUM_LEVEL} von {MAX}\nscore\tPunkte: {SCORE}", "de"),
        ]);
    }

    public void Dispose()
    {
        Localization.Reset();
        Resources.Reset();
        // Unhooks the recorder from the static log event, which would otherwise keep it alive and
        // listening after the test.
        _log.Dispose();
    }

    [Theory]
    [InlineData("level", "Level 12 of 40")]
    [InlineData("score", "Score: {SCORE}")]                      // a parameter nobody gave stays visible
    [InlineData("title", "Glimmerpop")]                          // parameters a text does not use are ignored
    public void Named_parameters_are_filled_in(string term, string expected) =>
        Assert.Equal(expected, Localization.Get(term, ("NUM_LEVEL", 12), ("MAX", "40")));

    /// <summary>
    /// A stray or unclosed brace is plain text and does not hide a placeholder after it. In "{{A}}"
    /// only the inner "{A}" matches, so the outer pair stays and gives "{1}".
    /// </summary>
    [Theory]
    [InlineData("{A} and {B}", "1 and {B}")]
    [InlineData("{{A}}", "{1}")]
    [InlineData("open { brace {A}", "open { brace 1")]
    [InlineData("{A", "{A")]
    [InlineData("{}", "{}")]
    [InlineData("{a}", "{a}")]                                   // names match exactly
    [InlineData("{A}{A}", "11")]
    public void Placeholders_are_replaced_once_and_only_when_named(string text, string expected) =>
        Assert.Equal(expected, Localization.ReplaceParameters(text, new Dictionary<string, object?> { ["A"] = 1 }));

    [Fact]
    public void A_value_that_looks_like_a_placeholder_is_not_expanded_again()
    {
        // Filling in one parameter after the other would turn the inserted "{MAX}" into 40 and
        // give "Level 40 of 40".
        var text = Localization.Get("level", ("NUM_LEVEL", "{MAX}"), ("MAX", 40));
        Assert.Equal("Level {MAX} of 40", text);
        Assert.Equal("Level 3 of 9", Localization.Get("level", new Dictionary<string, object?> { ["NUM_LEVEL"] = 3, ["MAX"] = 9 }));
    }

    [Fact]
    public void A_missing_term_falls_back_to_english_then_to_the_term_itself_and_is_reported_once()
    {
        Localization.SetLanguage("de");
        // German has this term, so no warning is due; only_en is then taken from English, and
        // no_such_term, in neither table, comes back as itself.
        Assert.Equal("Punkte: 5", Localization.Get("score", ("SCORE", 5)));
        Assert.Equal("English only", Localization.Get("only_en"));
        Assert.Equal("no_such_term", Localization.Get("no_such_term"));
        // Asked a second time so that Assert.Single below proves one warning for the term, not one
        // for each lookup.
        Assert.Equal("no_such_term", Localization.Get("no_such_term"));

        Assert.Single(_log.Warnings, line => line.Contains("\"only_en\""));
        Assert.Single(_log.Warnings, line => line.Contains("\"no_such_term\""));
    }

    [Fact]
    public void Switching_language_changes_the_texts_and_tells_listeners_once()
    {
        var heard = new List<string>();
        Localization.LanguageChanged += heard.Add;
        // Listed in alphabetical order, although English was loaded first.
        Assert.Equal(["de", "en"], Localization.Languages);
        Assert.Equal("en", Localization.CurrentLanguage);

        Assert.True(Localization.SetLanguage("de"));
        Assert.Equal("Level 1 von 2", Localization.Get("level", ("NUM_LEVEL", 1), ("MAX", 2)));
        Assert.True(Localization.SetLanguage("de"));    // no change, no event
        Assert.False(Localization.SetLanguage("fr"));   // unknown: stays German
        Assert.Equal("de", Localization.CurrentLanguage);
        Assert.True(Localization.SetLanguage("en"));

        // Four calls but two events: setting the current language again succeeds silently, and an
        // unknown one returns false and changes nothing.
        Assert.Equal(["de", "en"], heard);
        Assert.Contains(_log.Warnings, line => line.Contains("\"fr\""));
    }

    /// <summary>
    /// 999 and 1000 stand on either side of the first separator. The minus sign does not count as a
    /// digit, so -1234 becomes "-1,234".
    /// </summary>
    [Theory]
    [InlineData("en", 1234567L, "1,234,567")]
    [InlineData("de", 1234567L, "1.234.567")]
    [InlineData("en", 0L, "0")]
    [InlineData("en", 999L, "999")]
    [InlineData("de", 1000L, "1.000")]
    [InlineData("en", -1234L, "-1,234")]
    [InlineData("en", long.MaxValue, "9,223,372,036,854,775,807")]
    public void Numbers_are_grouped_as_the_language_writes_them(string language, long value, string expected)
    {
        Localization.SetLanguage(language);
        Assert.Equal(expected, Localization.FormatNumber(value));
    }

    [Theory]
    [InlineData("no tab on this line", "no tab")]
    [InlineData("\ta text without a term", "term is empty")]
    [InlineData("two words\ttext", "contains a space")]
    [InlineData("lone\tends in \\", "lone backslash")]
    [InlineData("odd\tunknown \\q escape", "unknown escape")]
    public void A_malformed_line_is_skipped_with_a_warning_and_the_rest_is_read(string badLine, string reason)
    {
        // The bad line is the third, after the comment and "first", and ends in \r\n. The \r must
        // be dropped before escapes are read, or the lone backslash would seem to escape it. The
        // doubled backslashes reach the parser as \n, \t and \\, which become a line break, a tab
        // and one backslash.
        var table = TermTable.Parse("en", $"# comment\nfirst\tone\n{badLine}\r\n\nlast\ttwo\\nlines\\t\\\\", "en.tsv");

        Assert.Equal(2, table.Count);
        Assert.True(table.TryGet("first", out var first) && first == "one");
        Assert.True(table.TryGet("last", out var last) && last == "two\nlines\t\\");
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("en.tsv line 3", warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void A_term_given_twice_keeps_the_later_text_with_a_warning()
    {
        // Starts with a byte order mark. If it stayed part of the first term, the two terms would
        // differ and no "given twice" warning would come.
        var table = TermTable.Parse("en", "\uFEFFa\tfirst\na\tsecond", "en.tsv");
        Assert.True(table.TryGet("a", out var text));
        Assert.Equal("second", text);
        Assert.Contains(_log.Warnings, line => line.Contains("given twice"));
    }

    [Fact]
    public void The_packaged_tables_load_cleanly_and_german_translates_every_english_term()
    {
        Localization.Reset(); // back to the tables in assets/Localization

        Assert.Equal(["de", "en"], Localization.Languages);
        Assert.Equal("Glimmerpop", Localization.Get("game_title"));
        Assert.Equal("Click to play", Localization.Get("tap_to_play"));
        Assert.Equal("Level 7", Localization.Get("level_number", ("NUM_LEVEL", 7)));
        Localization.SetLanguage("de");
        Assert.Equal("Zum Spielen klicken", Localization.Get("tap_to_play"));
        // Also shows that none of the lookups above fell back to English or to the bare term.
        Assert.Empty(_log.Warnings);

        var folder = Path.Combine(Resources.AssetsFolder!, "Localization");
        var english = TermTable.Parse("en", File.ReadAllText(Path.Combine(folder, "en.tsv")), "en.tsv");
        var german = TermTable.Parse("de", File.ReadAllText(Path.Combine(folder, "de.tsv")), "de.tsv");
        // Compared both ways, so a term added to just one of the two files fails the test.
        Assert.Empty(english.Terms.Except(german.Terms));
        Assert.Empty(german.Terms.Except(english.Terms));
    }
}
