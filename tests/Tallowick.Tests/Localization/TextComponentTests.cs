/*
 * Follows translations through to the text widgets: labels, world signs, fixed-key displays and
 * the language picker. Tests put a key in a widget, attach a component with AddTo, then change the
 * text or the language and read the widget back. A LocalizedText reacts to both kinds of change
 * and remembers its key after the translation has replaced it on screen. Tests that involve the
 * picker or a LocalizationDisplay start the game and step a frame before reading the result.
 */
using Engine.UI;
using Tallowick.Localization;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Localization.LanguageFixture;

namespace Tallowick.Tests.Localization;

using Localization = Tallowick.Localization.Localization;

public sealed class TextComponentTests
{
    [Fact]
    public void A_key_set_on_a_localised_text_shows_its_translation_and_a_plain_sentence_stays()
    {
        using var content = Content();
        using var test = World(content);
        var title = AddText(test, "STR_CONFIRM");
        AddTo<LocalizedText>(title);
        Assert.Equal("Confirm", title.Text);

        // Text that is not a key is left alone, and the component goes on listening, so a key set
        // later is translated again.
        title.Text = "Are you sure?";
        Assert.Equal("Are you sure?", title.Text);

        title.Text = "STR_CONFIRM";
        Assert.Equal("Confirm", title.Text);
    }

    [Fact]
    public void A_language_switch_updates_every_text_already_on_screen()
    {
        using var content = Content();
        using var test = World(content);
        test.StartGame();
        var title = AddText(test, "STR_CONFIRM");
        var localized = AddTo<LocalizedText>(title);
        localized.forceUpperCase = true;
        // The label was translated when the component was added, before forceUpperCase was set, so
        // it has to be translated again to turn "Confirm" into "CONFIRM".
        localized.LocalizeText();
        var sign = AddWorldText(test, "Sled");
        AddTo<LocalizedText>(sign);
        var fixedLabel = AddText(test, string.Empty, "Fixed");
        // This component takes its key from its own field, so the label can start out empty.
        AddTo<LocalizationDisplay>(fixedLabel).key = "STR_CONFIRM";
        var sentence = AddText(test, "Plain words", "Sentence");
        AddTo<LocalizedText>(sentence);
        test.Host.Step();
        Assert.Equal(("CONFIRM", "Sled", "Confirm"), (title.Text, sign.Text, fixedLabel.Text));

        Localization.SetLanguage("French");

        Assert.Equal(("CONFIRMER", "Luge", "Confirmer", "Plain words"), (title.Text, sign.Text, fixedLabel.Text, sentence.Text));
    }

    [Fact]
    public void A_key_the_new_language_lacks_shows_the_key_instead_of_the_old_language()
    {
        using var content = Content();
        using var test = World(content);
        var label = AddText(test, "STR_ONLY_ENGLISH");
        AddTo<LocalizedText>(label);
        Assert.Equal("Only in English", label.Text);

        Localization.SetLanguage("French");
        // The key is shown, not the stale English text. Switching back restores the translation,
        // since the key was not lost.
        Assert.Equal("STR_ONLY_ENGLISH", label.Text);

        Localization.SetLanguage("English");
        Assert.Equal("Only in English", label.Text);
    }

    [Fact]
    public void A_localised_text_without_any_text_widget_is_an_error_naming_its_object()
    {
        using var content = Content();
        using var test = World(content);
        var holder = test.World.CreateObject("Empty");

        holder.AddComponent<LocalizedText>();

        Assert.True(test.Logged(Engine.Logging.LogLevel.Error, "No text component exists on Empty"));
    }

    [Fact]
    public void A_copy_of_a_live_localised_text_translates_once_per_change()
    {
        using var content = Content();
        using var test = World(content);
        var label = AddText(test, "STR_CONFIRM");
        AddTo<LocalizedText>(label);
        // Copied after the original has begun listening, so a subscription carried over to the
        // copy would show up in the counts below.
        var copy = test.World.Instantiate(label.SceneObject).GetComponent<UiText>()!;
        var writes = 0;
        copy.TextChanged.AddListener(() => writes++);

        // "Rocket" is a key whose English text is also "Rocket", so the single change expected is
        // this assignment.
        copy.Text = "Rocket";

        Assert.Equal("Rocket", copy.Text);
        Assert.Equal(1, writes);
        Assert.Equal(2, copy.TextChanged.Count); // the copy's own localised text, and the counter
    }

    [Fact]
    public void The_picker_lists_the_offered_languages_shows_the_current_one_and_switches()
    {
        using var content = Content();
        using var test = World(content, "French");
        test.StartGame();
        var label = AddText(test, "STR_CONFIRM");
        AddTo<LocalizedText>(label);
        var picker = test.World.CreateObject("Picker");
        var dropdown = picker.AddComponent<Dropdown>();
        var options = picker.AddComponent<LanguageOptions>();
        test.Host.Step();

        // The picker shows display names, not asset names, and leaves out German because it is not
        // offered.
        Assert.Equal(["English", "Français"], dropdown.Options.Select(option => option.Text));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Confirmer", label.Text);

        // The link runs both ways: choosing an entry switches the language, and a switch made
        // elsewhere moves the selection.
        dropdown.Value = 0;
        Assert.Equal(("English", "Confirm"), (Localization.CurrentLanguage, label.Text));

        Localization.SetLanguage("French");
        Assert.Equal(1, dropdown.Value);

        // French is the last of the two entries, so the next one wraps round to English, and going
        // back from the first wraps to French.
        options.SelectNext();
        Assert.Equal("English", Localization.CurrentLanguage);
        options.SelectPrevious();
        Assert.Equal("French", Localization.CurrentLanguage);
        // With two entries, index 5 is out of range and must leave the language unchanged.
        options.OnLanguageSelected(5);
        Assert.Equal("French", Localization.CurrentLanguage);
    }
}
