/*
 * Checks how BindText fills a label from the data board, either through {{key}} and {{key:format}}
 * placeholders in its text or by showing the value of a single key. LanguageFixture puts the label
 * in a test world and adds components to the object that holds it. After that,
 * DataBindingManager.Set alone should refresh the text. One test chains BindText behind
 * LocalizedText, where the translation supplies the placeholders that the binding then fills.
 */
using System.Globalization;
using Engine.UI;
using Tallowick.DataBinding;
using Tallowick.Localization;
using Tallowick.Tests.Localization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.DataBinding;

using Localization = Tallowick.Localization.Localization;

public sealed class BindTextTests
{
    [Fact]
    public void Placeholders_show_board_values_formatted_and_follow_their_changes()
    {
        using var test = new TestWorld();
        DataBindingManager.Set("coins", 5);
        DataBindingManager.Set("total", 12000);
        var label = LanguageFixture.AddText(test, "Coins: {{coins}} of {{total:N0}}");
        var binding = LanguageFixture.AddTo<BindText>(label);

        // The expected number is formatted with the current culture, as its group separator
        // differs between machines.
        Assert.Equal("Coins: 5 of " + 12000.ToString("N0", CultureInfo.CurrentCulture), label.Text);
        // The format is cut off the key: {{total:N0}} binds to "total".
        Assert.Equal(["coins", "total"], binding.keys);

        DataBindingManager.Set("coins", 6);
        Assert.StartsWith("Coins: 6 of ", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_placeholder_with_no_value_on_the_board_shows_nothing_until_one_is_set()
    {
        using var test = new TestWorld();
        var label = LanguageFixture.AddText(test, "[{{missing}}] [{{missing:N2}}]");
        LanguageFixture.AddTo<BindText>(label);

        // A missing value becomes empty text whether or not the placeholder has a format, so only
        // the brackets remain.
        Assert.Equal("[] []", label.Text);

        DataBindingManager.Set("missing", 1.5f);
        Assert.Equal("[1.5] [" + 1.5f.ToString("N2", CultureInfo.CurrentCulture) + "]", label.Text);
    }

    [Fact]
    public void Without_placeholders_the_text_shows_its_key_value_and_keeps_its_text_while_there_is_none()
    {
        using var test = new TestWorld();
        var label = LanguageFixture.AddText(test, "waiting");
        // With useRegex off the text is not searched for placeholders; the value under key
        // replaces all of it.
        var binding = new BindText { useRegex = false, key = "nickname" };
        label.SceneObject.AddComponent(binding);
        Assert.Equal("waiting", label.Text);

        DataBindingManager.Set("nickname", "Ana");
        Assert.Equal("Ana", label.Text);
    }

    [Fact]
    public void A_translation_with_placeholders_is_filled_and_refilled_across_value_and_language_changes()
    {
        // Declared before the world, so it is disposed after it and the content folder outlives
        // the world that was built on it.
        using var content = LanguageFixture.Content();
        using var test = LanguageFixture.World(content);
        DataBindingManager.Set("reward", 25);
        var label = LanguageFixture.AddText(test, "STR_REWARD");
        var translation = LanguageFixture.AddTo<LocalizedText>(label);
        // The binding waits for the translation, because the label holds only the key STR_REWARD
        // until LocalizeText puts in a sentence with a placeholder.
        label.SceneObject.AddComponent(new BindText { waitForParentDisplay = true, parentDisplaySetter = translation });
        translation.LocalizeText();
        Assert.Equal("You got 25 coins!", label.Text);

        DataBindingManager.Set("reward", 30);
        Assert.Equal("You got 30 coins!", label.Text);

        // The new language brings a new sentence, which must be filled again with the current 30,
        // not the 25 it started with.
        Localization.SetLanguage("French");
        Assert.Equal("Vous avez gagné 30 pièces !", label.Text);

        // Text assigned later is treated as a key too and is translated into the language now
        // active. It has no placeholder, so it shows as it is.
        label.Text = "STR_CONFIRM";
        Assert.Equal("Confirmer", label.Text);
    }

    [Fact]
    public void A_destroyed_text_is_unbound()
    {
        using var test = new TestWorld();
        var label = LanguageFixture.AddText(test, "{{coins}} {{coins}}");
        LanguageFixture.AddTo<BindText>(label);
        // Bindings are counted per placeholder, not per distinct key, so both must go when the
        // label is destroyed.
        Assert.Equal(2, DataBindingManager.BindingCount("coins"));

        test.World.Destroy(label.SceneObject);
        test.Host.Step();

        Assert.Equal(0, DataBindingManager.BindingCount("coins"));
        DataBindingManager.Set("coins", 1);
        // Two empty placeholders leave the space between them, and the later Set must not change
        // that.
        Assert.Equal(" ", label.Text);
    }
}
