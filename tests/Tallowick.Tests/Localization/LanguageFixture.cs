/*
 * Supplies the localization tests with a small content folder, a world that runs on it, and text
 * widgets to translate. A test calls Content first and passes the result to World, then adds
 * labels or signs and attaches localizing components to them with AddTo. Both the folder and the
 * world are the caller's to dispose.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Localization;

/// <summary>
/// A small set of languages for tests: English and French (French lacks "STR_ONLY_ENGLISH"), a German
/// table that is not offered, and the vehicles of <see cref="Fixtures"/>.
/// </summary>
public static class LanguageFixture
{
    /// <summary>
    /// The raw string has no interpolation, so {0} and {{reward}} reach the JSON unchanged. The
    /// "#one" suffix marks the singular form of a key. Tests rely on the gaps: French has no
    /// STR_ONLY_ENGLISH, and German has one text and is inactive.
    /// </summary>
    public const string Languages = """
        {
          "type": "Localization",
          "assets": [
            { "id": 9001, "name": "English", "displayName": "English", "culture": "en-GB", "localizedStrings": {
                "STR_ITEMS": "{0} items", "STR_ITEMS#one": "{0} item", "STR_TOTAL": "Total {0:N1} on {1:d}",
                "STR_CONFIRM": "Confirm", "STR_GREETING": "Hello {0}, you have {1} coins",
                "STR_REWARD": "You got {{reward}} coins!", "STR_ONLY_ENGLISH": "Only in English",
                "Sled": "Sled", "Rocket": "Rocket" } },
            { "id": 9002, "name": "French", "displayName": "Français", "culture": "fr-FR", "localizedStrings": {
                "STR_ITEMS": "{0} objets", "STR_ITEMS#one": "{0} objet", "STR_TOTAL": "Total {0:N1} le {1:d}",
                "STR_CONFIRM": "Confirmer", "STR_GREETING": "Bonjour {0}, vous avez {1} pièces",
                "STR_REWARD": "Vous avez gagné {{reward}} pièces !", "Sled": "Luge", "Rocket": "Fusée" } },
            { "id": 9003, "name": "German", "displayName": "Deutsch", "active": false, "localizedStrings": {
                "STR_CONFIRM": "Bestätigen" } }
          ]
        }
        """;

    /// <summary>
    /// Extra files are added after the two standard ones; with no arguments the folder holds just
    /// those two.
    /// </summary>
    public static ContentFolder Content(params (string Name, string Json)[] more) =>
        new([("languages.json", Languages), ("entities.json", Fixtures.Vehicles), .. more]);

    /// <summary>A world on <paramref name="content"/> whose device speaks <paramref name="deviceLanguage"/>.</summary>
    public static TestWorld World(ContentFolder content, string deviceLanguage = "English", string? dataPath = null)
    {
        var test = new TestWorld(dataPath, content.Path);
        // Setting this after the world is built is early enough, because the language is chosen on
        // the first use of Localization.
        test.World.Device.SystemLanguage = deviceLanguage;
        return test;
    }

    public static UiText AddText(TestWorld test, string text, string name = "Label")
    {
        // The text is set before any localizing component exists, so a LocalizedText added later
        // finds the key already in place.
        var label = test.World.CreateObject(name).AddComponent<UiText>();
        label.Text = text;
        return label;
    }

    public static TextRenderer AddWorldText(TestWorld test, string text, string name = "Sign")
    {
        var sign = test.World.CreateObject(name).AddComponent<TextRenderer>();
        sign.Text = text;
        return sign;
    }

    /// <summary>
    /// Adds to the scene object that carries the given component, so the new one sits beside the
    /// text it is to translate.
    /// </summary>
    public static T AddTo<T>(Component component) where T : Component, new() => component.SceneObject.AddComponent<T>();
}
