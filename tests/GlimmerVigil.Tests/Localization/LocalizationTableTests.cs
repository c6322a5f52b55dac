/*
 * Exercises the localization table against a sample JSON file and small inline tables, then
 * TextNormalizer on its own. The table tests open a TestWorld first, because what the table
 * reports while loading or answering is read back from that world's Warnings and Errors. Load and
 * Parse return a table even for bad input, so a test checks both the logged message and what the
 * table still answers. Lookups depend on CurrentLanguage, which the tests switch partway through.
 */
using System.Runtime.CompilerServices;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Tests.Localization;

public class LocalizationTableTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the sample is read from the source
    /// folder and not from the build output. The two files have to stay side by side, and the
    /// source tree must exist where the tests run.
    /// </summary>
    private static string Fixture([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "localization.sample.json");

    [Fact]
    public void The_sample_table_loads_its_enabled_languages_and_composes_decomposed_text()
    {
        using var w = new TestWorld();
        var t = LocalizationTable.Load(Fixture());
        Assert.Equal(new[] { "English", "Vietnamese" }, t.LanguageNames);
        Assert.Equal("en", t.CurrentLanguageCode);
        Assert.Equal("Loading...", t.Get("Loading"));
        t.CurrentLanguage = "Vietnamese";
        Assert.Equal("Đang tải...", t.Get("Loading"));
        // Saved with combining marks, read back precomposed: 10 characters, not 13.
        Assert.Equal("Tiếng Việt", t.Get("Language"));
        // Length counts UTF-16 units: 5 for the first word, 1 for the space, 4 for the second. A
        // combining mark left uncomposed would push it past 10.
        Assert.Equal(10, t.Get("Language").Length);
        Assert.Single(w.Warnings, m => m.Contains("'fr'")); // texts of a switched-off language are ignored, once
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Missing_terms_show_the_term_and_missing_translations_fall_back_to_the_first_language_each_logged_once()
    {
        using var w = new TestWorld();
        var t = LocalizationTable.Load(Fixture());
        // Loading the sample already warns about its switched-off language, so the count is taken
        // after Load and only the lookups are measured.
        int before = w.Warnings.Count;
        t.CurrentLanguage = "vi";
        // Six lookups give two warnings: one for the unknown term, one for the term that has no
        // Vietnamese text.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("No_Such_Term", t.Get("No_Such_Term"));
            Assert.Equal("Settings", t.Get("Only_English"));
        }
        Assert.Equal(2, w.Warnings.Count - before);
        Assert.False(t.TryGet("No_Such_Term", out _));
        Assert.Equal("", t.Get(null));
    }

    [Fact]
    public void Changing_the_language_notifies_once_and_accepts_names_or_codes_in_any_case()
    {
        using var w = new TestWorld();
        var t = LocalizationTable.Load(Fixture());
        var heard = new List<string>();
        t.LanguageChanged += heard.Add;
        int version = t.Version;

        t.CurrentLanguage = "VIETNAMESE";
        t.CurrentLanguage = "vi"; // already current: no news
        Assert.Equal(new[] { "Vietnamese" }, heard);
        Assert.True(t.Version > version);

        // An unknown name selects the first language. The current one was Vietnamese, so this is a
        // real change and listeners hear "English".
        t.CurrentLanguage = "Klingon";
        Assert.Equal("English", t.CurrentLanguage);
        Assert.Equal(new[] { "Vietnamese", "English" }, heard);
        Assert.Contains(w.Warnings, m => m.Contains("Klingon"));

        // A listener that throws is logged; the others still hear the change.
        t.LanguageChanged += _ => throw new InvalidOperationException("boom");
        // heard.Add is now subscribed twice, once before the throwing listener and once after it.
        // The next change therefore adds two entries, and the second proves that the exception did
        // not end the notification.
        t.LanguageChanged += heard.Add;
        t.CurrentLanguage = "Vietnamese";
        Assert.Equal(new[] { "Vietnamese", "English", "Vietnamese", "Vietnamese" }, heard);
        Assert.Single(w.Errors);
    }

    /// <summary>
    /// Each row holds the JSON, a fragment of the expected error and the number of terms that
    /// survive. Damage stays local: with "A" a bare string and "B" well formed, only B counts,
    /// giving 1. A term whose translation is a number is still counted.
    /// </summary>
    public static TheoryData<string, string, int> BadTables => new()
    {
        { "{ not json", "not valid JSON", 0 },
        { "[1, 2]", "expected an object", 0 },
        { """{ "terms": { "A": { "en": "a" } } }""", "\"languages\" is missing", 1 },
        { """{ "languages": [ { "name": "", "code": "en" } ], "terms": {} }""", "no usable language", 0 },
        { """{ "languages": [ { "name": "English", "code": "en" } ], "terms": { "A": "a", "B": { "en": "b" } } }""", "term 'A'", 1 },
        { """{ "languages": [ { "name": "English", "code": "en" } ], "terms": { "A": { "en": 5 } } }""", "expected a string", 1 },
        { """{ "languages": [ { "name": "English", "code": "en" }, { "name": "english", "code": "e2" } ], "terms": { } }""", "listed twice", 0 },
        { """{ "languages": [ { "name": "English", "code": "en" } ] }""", "\"terms\" is missing", 0 },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_logs_what_is_wrong_and_leaves_a_usable_table(string json, string error, int terms)
    {
        using var w = new TestWorld();
        var t = LocalizationTable.Parse(json, "localization.json");
        Assert.Contains(w.Errors, e => e.Contains("localization.json") && e.Contains(error));
        Assert.Equal(terms, t.TermCount);
        // English is present even when the JSON could not be parsed at all, so a lookup has a
        // language to work in.
        Assert.Contains("English", t.LanguageNames);
        Assert.Equal("Map_1", t.Get("Map_1"));
    }

    [Fact]
    public void A_missing_file_logs_and_the_host_falls_back_to_an_empty_two_language_table()
    {
        using var w = new TestWorld();
        var t = LocalizationTable.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "localization.json"));
        Assert.Single(w.Errors);
        Assert.Equal(0, t.TermCount);

        var current = LocalizationTable.Current; // nothing installed on this host
        Assert.Equal(new[] { "English", "Vietnamese" }, current.LanguageNames);
        current.CurrentLanguage = "Vietnamese";
        // Repeated reads must return the same fallback object, or the language just set on it
        // would be lost.
        Assert.Same(current, LocalizationTable.Current);
        LocalizationTable.Install(w.Host, t);
        Assert.Same(t, LocalizationTable.Current);
    }

    public static TheoryData<string, string> Compositions => new()
    {
        { "a\u0323\u0302", "ậ" },   // canonical order
        { "a\u0302\u0323", "ậ" },   // marks in the other order
        { "Vie\u0323\u0302t Nam", "Việt Nam" },
        { "\u01B0\u0300", "ừ" },    // horn letter plus tone
        { "A\u0308\u0304", "Ǟ" },
        { "q\u0301", "q\u0301" },   // no precomposed letter: kept as is
        { "e\u0341", "é" },         // the old acute tone mark
        { "Đường", "Đường" },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void Combining_marks_compose_into_the_letters_the_fonts_carry(string input, string expected)
    {
        Assert.Equal(expected, TextNormalizer.ToComposed(input));
    }

    [Fact]
    public void Composed_text_comes_back_as_the_same_string()
    {
        // Assert.Same compares references: text that is already composed has to come back without
        // a new string being made.
        const string s = "Rừng Thì Thầm";
        Assert.Same(s, TextNormalizer.ToComposed(s));
    }
}
