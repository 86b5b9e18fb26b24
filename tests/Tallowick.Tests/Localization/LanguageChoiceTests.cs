/*
 * Covers how the language in use is chosen, switched and remembered. The choice is settled on
 * first use from the stored preference, then the device language, then English, and after that
 * only SetLanguage moves it. Tests therefore write the preference or subscribe to
 * OnLanguageChanged before the call that matters, and read the result through CurrentLanguage and
 * Get. Each builds its world from LanguageFixture, which offers English and French and holds a
 * German table that is not offered.
 */
using Engine.Logging;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Localization;

using Localization = Tallowick.Localization.Localization;

public sealed class LanguageChoiceTests
{
    [Theory]
    [InlineData(null, "French", "French")]
    [InlineData(null, "Japanese", "English")]
    [InlineData(null, "German", "English")] // the German table is not offered, so the device cannot pick it
    [InlineData("French", "English", "French")]
    [InlineData("Klingon", "French", "French")] // a stored name without a table follows the device
    public void The_language_is_the_stored_choice_else_the_device_language_else_English(string? stored, string device, string expected)
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content, device);
        if (stored is not null)
        {
            // This must come before the first read of Localization, because a preference written
            // after the language is settled has no effect until the next start.
            PersistentData.SetString(Localization.PREFS_KEY, stored);
        }

        Assert.Equal(expected, Localization.CurrentLanguage);
        Assert.Equal(expected, Localization.Current!.AssetName);
    }

    [Fact]
    public void A_stored_choice_without_a_table_is_reported_once_and_texts_still_translate()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content);
        PersistentData.SetString(Localization.PREFS_KEY, "Klingon");

        Assert.Equal("Confirm", Localization.Get("STR_CONFIRM"));
        // A second read of the language, so that the count below would catch a warning repeated on
        // each access.
        _ = Localization.CurrentLanguage;
        Assert.Equal(1, test.Lines.Count(line => line.Message.Contains("'Klingon' has no offered table", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_stores_the_choice_raises_the_change_once_and_survives_a_restart()
    {
        using var content = LanguageFixture.Content();
        var test = LanguageFixture.World(content);
        var changes = 0;
        Localization.OnLanguageChanged += () => changes++;

        // English is already in use, so this is no change: no event is raised and no preference is
        // written.
        Localization.SetLanguage("English");
        Assert.Equal(0, changes);
        Assert.False(PersistentData.HasKey(Localization.PREFS_KEY));

        Localization.SetLanguage("French");
        Assert.Equal(1, changes);
        Assert.Equal("Confirmer", Localization.Get("STR_CONFIRM"));

        using var restarted = test.Restart();
        // With the device set to English, French can only come from the stored choice.
        restarted.World.Device.SystemLanguage = "English";
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal("Confirmer", Localization.Get("STR_CONFIRM"));
    }

    [Fact]
    public void A_language_without_a_table_is_refused_and_one_not_offered_can_still_be_chosen()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content);
        var changes = 0;
        Localization.OnLanguageChanged += () => changes++;

        // A refused name leaves everything as it was: no event, no stored preference and the same
        // texts, with just a warning logged.
        Localization.SetLanguage("Klingon");
        Assert.Equal(0, changes);
        Assert.False(PersistentData.HasKey(Localization.PREFS_KEY));
        Assert.Equal("Confirm", Localization.Get("STR_CONFIRM"));
        Assert.True(test.Logged(LogLevel.Warning, "no table for the language 'Klingon'"));

        // SetLanguage accepts a table marked inactive, while the device language is matched
        // against offered tables only.
        Localization.SetLanguage("German");
        Assert.Equal(1, changes);
        Assert.Equal("German", Localization.CurrentLanguage);
        Assert.Equal("Bestätigen", Localization.Get("STR_CONFIRM"));
    }

    [Fact]
    public void A_stored_choice_rewritten_while_running_waits_for_the_next_start_and_the_picker_can_still_switch()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content);
        // This lookup settles the language on English. Without it, the French written below would
        // be picked up as the stored choice.
        Assert.Equal("Confirm", Localization.Get("STR_CONFIRM"));
        var changes = 0;
        Localization.OnLanguageChanged += () => changes++;

        PersistentData.SetString(Localization.PREFS_KEY, "French"); // as a cloud restore writes it
        Assert.Equal("English", Localization.CurrentLanguage);

        // The preference already says French, yet the event must still be raised: the switch is
        // judged against the language in use, not the stored one.
        Localization.SetLanguage("French");
        Assert.Equal(1, changes);
        Assert.Equal("Confirmer", Localization.Get("STR_CONFIRM"));
    }

    [Fact]
    public void Every_text_translates_once_when_keys_are_ready()
    {
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content);
        var changes = 0;
        // Subscribed before the game starts, so a change raised at any point of the start or the
        // three steps is counted. Exactly one is expected.
        Localization.OnLanguageChanged += () => changes++;

        test.StartGame();
        test.Host.Step(3);

        Assert.True(Key.Ready);
        Assert.Equal(1, changes);
    }
}
