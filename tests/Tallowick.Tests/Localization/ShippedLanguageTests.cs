/*
 * Loads the default content of a TestWorld, not the small fixture, so a change to the real tables
 * can fail these tests. They compare each table with English for keys and placeholders, and check
 * that both font faces can draw the characters that Localization gathers from the tables.
 */
using System.Text.RegularExpressions;
using Engine.UI.Text;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Localization;

using Localization = Tallowick.Localization.Localization;

/// <summary>Checks the shipped language tables of the content folder.</summary>
public sealed partial class ShippedLanguageTests
{
    [Fact]
    public void English_German_Spanish_and_French_are_offered_in_that_order_with_their_own_names()
    {
        using var test = new TestWorld();
        var offered = Key.FindAll<Localization>().Where(table => table.active).Select(table => (table.AssetName, table.displayName));

        // The order is part of the check. It is alphabetical by asset name; by display name,
        // Deutsch would come first.
        Assert.Equal([("English", "English"), ("French", "Français"), ("German", "Deutsch"), ("Spanish", "Español")], offered);
    }

    [Fact]
    public void Every_shipped_language_has_every_key_with_the_same_placeholders()
    {
        using var test = new TestWorld();
        var tables = Key.FindAll<Localization>();
        var english = tables.Single(table => table.AssetName == "English");
        // Guards the loops below, which would prove little if the English table loaded nearly
        // empty.
        Assert.True(english.Count > 100);

        foreach (var table in tables)
        {
            // Keys must match in order too, so an extra key fails just as a missing one does.
            Assert.Equal(english.Keys, table.Keys);
            foreach (var key in english.Keys)
            {
                var text = table.GetLocalizedString(key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{table.AssetName} has an empty text for {key}");
                // Sets are compared, so a translation may reorder or repeat placeholders. The
                // format is part of each entry: {0:N1} and {0} count as different.
                Assert.True(Placeholders(english.GetLocalizedString(key)).SetEquals(Placeholders(text)), $"{table.AssetName} has other placeholders than English for {key}: {text}");
            }
        }
    }

    [Fact]
    public void Every_character_the_languages_use_is_in_both_bundled_faces()
    {
        using var test = new TestWorld();
        var fonts = Path.Combine(test.ContentPath, FontSet.FontsFolderName);
        var regular = FontFace.Load(Path.Combine(fonts, FontSet.RegularFileName));
        var bold = FontFace.Load(Path.Combine(fonts, FontSet.BoldFileName));
        var characters = Localization.AllCharacters();

        // These letters come from the German, Spanish and French texts, and show that the
        // character set goes beyond the English table.
        Assert.Contains('ß', characters);
        Assert.Contains('ñ', characters);
        Assert.Contains('ç', characters);
        Assert.Contains('¿', characters);
        Assert.Equal(characters.Distinct().Count(), characters.Length);
        // Going by rune keeps a surrogate pair together, so a character beyond U+FFFF is looked up
        // as one glyph.
        foreach (var rune in characters.EnumerateRunes())
        {
            Assert.True(regular.HasGlyph(rune.Value), $"{regular.Name} lacks U+{rune.Value:X4}");
            Assert.True(bold.HasGlyph(rune.Value), $"{bold.Name} lacks U+{rune.Value:X4}");
        }
    }

    /// <summary>The numbered ({0}) and board ({{key}}) placeholders of a text.</summary>
    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(match => match.Value)];

    /// <summary>
    /// The double-brace form is tried first. "{{reward}}" matches whole, and so does "{0:N1}" with
    /// its format.
    /// </summary>
    [GeneratedRegex(@"\{\{[^}]*}}|\{\d+(:[^}]*)?}")]
    private static partial Regex Placeholder();
}
