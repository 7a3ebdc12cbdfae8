/*
 * Checks how the game picks a language and how it loads its tables of texts. Locale names and
 * environment variables are first turned into a language code or null; GameTexts then weighs that
 * code against the stored choice and falls back to English. The loading tests write a small
 * content folder with Folder, load it with TextTables.Load, which adds its complaints to the list
 * it is given, and delete the folder in a finally block. The last test loads the tables the game
 * ships.
 */
using LittleBaker.Platform;

namespace LittleBaker.Platform.Tests.Content;

/// <summary>The game's texts in each language: which language a computer asks for, and the tables' own check.</summary>
public class TextTablesTests
{
    /// <summary>
    /// The part after a dot or an @ is ignored, and underscore and hyphen count the same. The
    /// region matters only for some languages: sv_FI is still sv, but pt_PT and pt_BR differ and a
    /// bare pt means pt-BR. Traditional Chinese gives null instead of the simplified table.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("fr_CA.utf8@euro", "fr")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-PT")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pt-PT", "pt-PT")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", null)]
    [InlineData("zh-Hant-HK", null)]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("uk_UA", "uk")]
    [InlineData("el_GR.UTF-8", "el")]
    [InlineData("sv_FI", "sv")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("fi_FI.UTF-8", null)]
    [InlineData("nb_NO", null)]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    public void A_locale_names_the_language_the_game_speaks_or_none(string locale, string? language)
    {
        Assert.Equal(language, TextTables.FromLocale(locale));
    }

    /// <summary>
    /// An empty variable counts as unset and the search goes on, but "C" counts as set: it ends the
    /// search with no language, even though LC_MESSAGES asks for German.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "ru")]
    [InlineData("", "de_DE.UTF-8", "fr_FR.UTF-8", "de")]
    [InlineData(null, null, "fr_FR.UTF-8", "fr")]
    [InlineData("C", "de_DE.UTF-8", "fr_FR.UTF-8", null)]
    [InlineData(null, null, null, null)]
    public void On_linux_the_first_of_LC_ALL_LC_MESSAGES_and_LANG_that_is_set_wins(string? all, string? messages, string? lang, string? language)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test leaves the variables of its own
        // process alone.
        Assert.Equal(language, TextTables.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Writes a content root with one table per language and returns its path, which the caller
    /// must delete. Languages not given get a plain table, such as "es a" and "es b" for es.
    /// </summary>
    private static string Folder(params (string Language, string Json)[] files)
    {
        string root = Directory.CreateTempSubdirectory("lb-texts-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "texts"));
        var given = files.ToDictionary(f => f.Language, f => f.Json);
        foreach (var language in TextTables.Languages)
        {
            string json = given.TryGetValue(language, out var own) ? own : $$"""{ "a": "{{language}} a", "b": "{{language}} b" }""";
            // An empty string stands for a table that is absent: no file is written.
            if (json.Length > 0) File.WriteAllText(Path.Combine(root, "texts", language + ".json"), json);
        }
        // The loop above visits only the languages the game speaks, so a file such as xx.json has
        // to be written here.
        foreach (var (language, json) in files.Where(f => !TextTables.Languages.Contains(f.Language)))
            File.WriteAllText(Path.Combine(root, "texts", language + ".json"), json);
        return root;
    }

    /// <summary>
    /// Each row spoils one table: the language, the content of its file, and how the reported
    /// problem must begin.
    /// </summary>
    public static TheoryData<string, string, string> BadTables => new()
    {
        { "fr", """{ "a": "fr a" }""", "texts/fr.json lacks the text \"b\", which texts/en.json has" },
        { "ja", """{ "a": "ja a", "b": "ja b", "c": "ja c" }""", "texts/ja.json has the text \"c\", which texts/en.json does not" },
        { "de", """{ "a": "de a", "b": 7 }""", "texts/de.json gives the text \"b\" a number, not words" },
        { "el", """["a", "b"]""", "texts/el.json is not a table of texts: it must be one JSON object of keys and texts" },
        { "ko", """{ "a": "ko a", "b": "ko b" """, "texts/ko.json is not valid JSON" },
        { "pl", "", "texts/pl.json is missing" },
        { "xx", """{ "a": "xx a", "b": "xx b" }""", "texts/xx.json is no language the game speaks" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_whose_keys_are_not_those_of_English_is_refused_by_file_and_key_and_reads_in_English(string language, string json, string problem)
    {
        string root = Folder((language, json));
        try
        {
            var problems = new List<string>();
            var tables = TextTables.Load(root, problems);
            // One bad table must give exactly one problem, with none reported against the good
            // ones.
            Assert.Single(problems);
            Assert.StartsWith(problem, problems[0]);
            // The whole table is refused, not just the bad key: the French row does hold "fr a",
            // yet the answer is "en a". The next line shows that Spanish keeps its own words.
            Assert.Equal("en a", tables.Say(language, "a"));
            Assert.Equal("es b", tables.Say("es", "b"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// An empty text is no problem to report, unlike a missing key; only that key falls back, and
    /// "b" stays Italian.
    /// </summary>
    [Fact]
    public void A_text_left_empty_reads_in_English_and_a_key_no_table_has_reads_as_nothing()
    {
        string root = Folder(("it", """{ "a": "", "b": "it b" }"""));
        try
        {
            var problems = new List<string>();
            var tables = TextTables.Load(root, problems);
            Assert.Empty(problems);
            Assert.Equal(("en a", "it b", (string?)null), (tables.Say("it", "a"), tables.Say("it", "b"), tables.Say("it", "zzz")));
            // One entry for each of the 17 languages, so the blank Italian text still has its
            // place in the count.
            Assert.Equal(17, tables.InEveryLanguage("a").Count());
            Assert.Equal(["en a", "es a", "fr a"], tables.InEveryLanguage("a").Take(3));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// An empty choice or one the game does not speak, such as "xx", is passed over as if none were
    /// made. The system value is a language code here, not a locale, and "fi" ends in English
    /// because there is no Finnish table.
    /// </summary>
    [Theory]
    [InlineData(null, "de", "de")]
    [InlineData("", "de", "de")]
    [InlineData("ja", "de", "ja")]
    [InlineData("xx", "de", "de")]
    [InlineData(null, null, "en")]
    [InlineData(null, "fi", "en")]
    public void The_language_chosen_in_the_corner_wins_then_the_computers_then_English(string? chosen, string? system, string language)
    {
        string root = Folder();
        try
        {
            var texts = new GameTexts(TextTables.Load(root, []), system);
            var settings = new MemorySettingsStore();
            if (chosen is not null) settings.SetString("LANGUAGE", chosen);
            Assert.Equal(language, texts.Language(settings));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_shipped_tables_hold_every_language_with_the_keys_of_English()
    {
        var problems = new List<string>();
        var tables = TextTables.Load(ContentRoot.Find(), problems);
        Assert.Empty(problems);
        // The order counts as well as the names, so a new language has to be added here in its
        // place and to the count of 17 above.
        Assert.Equal(["en", "es", "fr", "de", "it", "pt-BR", "pt-PT", "nl", "pl", "sv", "tr", "ru", "uk", "el", "zh-Hans", "ja", "ko"], tables.Spoken);
        Assert.Equal(("Für Erwachsene", "家长专区", "As the computer"), (tables.Say("de", "grown_ups.title"), tables.Say("zh-Hans", "grown_ups.title"), tables.Say("en", "corner.language.auto")));
    }
}
