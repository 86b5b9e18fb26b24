/*
 * Covers what a lookup returns: the translation, else the default, else the key itself, with
 * plural forms and placeholders filled in the culture of the language. Most tests choose the
 * language through the device setting of a LanguageFixture world and then call Get. The last two
 * work below that level, on a table built by hand and on malformed JSON that must stop loading.
 * Several count log lines, since a problem that recurs on each lookup must be reported once.
 */
using Engine.Logging;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Localization;

using Localization = Tallowick.Localization.Localization;

public sealed class LookupTests
{
    /// <summary>
    /// The French rows show that a gap is not filled from English: STR_ONLY_ENGLISH gives the
    /// default if there is one, else the key.
    /// </summary>
    [Theory]
    [InlineData("English", "STR_CONFIRM", null, "Confirm")]
    [InlineData("French", "STR_CONFIRM", null, "Confirmer")]
    [InlineData("French", "STR_ONLY_ENGLISH", null, "STR_ONLY_ENGLISH")]
    [InlineData("French", "STR_ONLY_ENGLISH", "Fallback", "Fallback")]
    [InlineData("English", "NOT_A_KEY", null, "NOT_A_KEY")]
    public void A_missing_translation_shows_the_default_else_the_key(string language, string id, string? defaultText, string expected)
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, language);

        Assert.Equal(expected, Localization.Get(id, defaultText));
    }

    /// <summary>
    /// Zero tells the languages apart: English says "0 items", but French treats 0 as singular and
    /// takes the "#one" form, "0 objet".
    /// </summary>
    [Theory]
    [InlineData("English", 0, "0 items")]
    [InlineData("English", 1, "1 item")]
    [InlineData("English", 2, "2 items")]
    [InlineData("French", 0, "0 objet")]
    [InlineData("French", 1, "1 objet")]
    [InlineData("French", 2, "2 objets")]
    public void The_number_picks_the_plural_form_of_the_language(string language, int count, string expected)
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, language);

        // A count passed to Get as the first argument must pick the same form as GetPlural.
        Assert.Equal(expected, Localization.Get("STR_ITEMS", null, count));
        Assert.Equal(expected, Localization.GetPlural("STR_ITEMS", count));
    }

    /// <summary>
    /// French groups thousands with U+202F, a narrow no-break space, which looks like an ordinary
    /// space but does not compare equal to one.
    /// </summary>
    [Theory]
    [InlineData("English", "Total 12,345.5 on 24/12/2026")]
    [InlineData("French", "Total 12\u202F345,5 le 24/12/2026")]
    public void Numbers_and_dates_follow_the_language_not_the_machine(string language, string expected)
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, language);
        var machine = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would give 12.345,5 and 24.12.2026, so any leak of the machine's
        // culture fails both rows. The finally block puts the old culture back for later tests.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), Localization.Get("STR_TOTAL", null, 12345.5, new DateTime(2026, 12, 24)));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = machine;
        }
    }

    [Fact]
    public void A_translation_with_more_placeholders_than_arguments_shows_unformatted_and_logs_once()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, "English");

        // {1} has no argument, so the text comes back with its placeholders unfilled, even {0},
        // rather than throwing. The second call checks that the warning is not repeated.
        Assert.Equal("Hello {0}, you have {1} coins", Localization.Get("STR_GREETING", null, "Ana"));
        Assert.Equal("Hello {0}, you have {1} coins", Localization.Get("STR_GREETING", null, "Ana"));

        Assert.Equal(1, test.Lines.Count(line => line.Level == LogLevel.Warning && line.Message.Contains("'STR_GREETING'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_key_is_logged_once_per_language()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, "French");

        for (var i = 0; i < 3; i++)
        {
            Localization.Get("STR_ONLY_ENGLISH");
        }

        Assert.Equal(1, test.Lines.Count(line => line.Level == LogLevel.Warning && line.Message.Contains("'STR_ONLY_ENGLISH'", StringComparison.Ordinal)));
        // ContainsID looks at the language in use only: the key exists in English, yet the answer
        // under French is false.
        Assert.False(Localization.ContainsID("STR_ONLY_ENGLISH"));
        Assert.True(Localization.ContainsID("STR_CONFIRM"));
    }

    [Fact]
    public void Arguments_fill_the_numbered_placeholders_of_the_translation()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, "French");

        Assert.Equal("Bonjour Ana, vous avez 7 pièces", Localization.Get("STR_GREETING", null, "Ana", 7));
        // French lacks this key, so the default is used, and it is formatted with the arguments
        // just as a translation would be.
        Assert.Equal("Missing Ana", Localization.Get("STR_ONLY_ENGLISH", "Missing {0}", "Ana"));
    }

    [Fact]
    public void With_no_table_in_use_a_lookup_gives_the_key_or_the_default()
    {
        // The folder holds no language table, so Current is null, but lookups must still work and
        // CurrentLanguage still reports English.
        using var content = new ContentFolder(("entities.json", Fixtures.Vehicles));
        using var test = new TestWorld(contentPath: content.Path);

        Assert.Null(Localization.Current);
        Assert.Equal("STR_CONFIRM", Localization.Get("STR_CONFIRM"));
        Assert.Equal("OK", Localization.Get("STR_CONFIRM", "OK"));
        Assert.Equal("Level 3", Localization.Get("STR_LEVEL", "Level {0}", 3));
        Assert.False(Localization.ContainsID("STR_CONFIRM"));
        Assert.Equal("English", Localization.CurrentLanguage);
    }

    [Fact]
    public void The_stored_form_is_the_identifiers_in_order_and_reading_it_keeps_the_first_of_a_repeated_one()
    {
        using var test = new TestWorld(runStartup: false);
        var table = new Localization { id = 1, Name = "English" };
        // Identifiers are case-sensitive and sorted by character code, so "A" (65) comes before
        // "a" (97) and "b" (98). Each value moves with its key.
        table.SetTexts([new("b", "B"), new("A", "a"), new("a", "lower")]);
        table.OnBeforeSerialize();
        Assert.Equal(["A", "a", "b"], table._keys);
        Assert.Equal(["a", "lower", "B"], table._values);

        // Four keys meet three values. x takes "1" and y takes "2", the second x is dropped with
        // an error, and z, which has no value, is left out.
        table._keys = ["x", "y", "x", "z"];
        table._values = ["1", "2", "3"];
        table.OnAfterDeserialize();

        Assert.Equal(["x", "y"], table.Keys);
        Assert.Equal("1", table.GetLocalizedString("x"));
        Assert.True(test.Logged(LogLevel.Error, "'x' more than once"));
    }

    [Theory]
    [InlineData("""{ "STR_A": "a", "STR_A": "b" }""", "names 'STR_A' more than once")]
    [InlineData("""{ "STR_A": 3 }""", "must be a string")]
    [InlineData("""[ "STR_A" ]""", "must be an object of texts by name")]
    public void A_malformed_table_stops_loading_with_the_file_and_asset_named(string texts, string problem)
    {
        // With two dollar signs only {{texts}} is a hole, and the single braces are plain JSON.
        var json = $$"""{ "type": "Localization", "assets": [ { "id": 9001, "name": "English", "localizedStrings": {{texts}} } ] }""";
        using var content = new ContentFolder(("english.json", json));

        // Loading happens inside the constructor, so the exception leaves from there and no world
        // is returned to dispose.
        var error = Assert.Throws<Tallowick.Assets.AssetLoadException>(() => new TestWorld(contentPath: content.Path));

        Assert.Contains("english.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("English", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
