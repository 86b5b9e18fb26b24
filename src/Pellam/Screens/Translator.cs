/// <summary>
/// Turns a text key into the player's language, the key itself where no table has it. The boot makes one over
/// the loaded language tables and the scene builds hand it to what they build; what is built without one shows
/// its keys.
/// </summary>
public sealed class Translator(Func<string, string> lookUp)
{
    /// <summary>Shows the keys themselves.</summary>
    public static readonly Translator Keys = new(static key => key);

    /// <summary>The loaded language tables, in the language chosen at the time of each call.</summary>
    public static Translator ForLocalization() => new(static key => Tallowick.Localization.Localization.Get(key, key));

    public string Translate(string key) => lookUp(key);
}
