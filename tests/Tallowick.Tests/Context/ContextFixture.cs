/*
 * Supplies the context tests with one stored context, Vehicle, on top of the language fixture's
 * content, and with shortcuts to the keys they use. The shortcuts look keys up by id, so the
 * content must be loaded in a world first.
 */
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Tests.Localization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Context;

/// <summary>The fixture languages and vehicles with a saved vehicle context.</summary>
public static class ContextFixture
{
    public const string Contexts = """
        {
          "type": "ContextManager",
          "assets": [
            { "id": 9101, "name": "(Context) Vehicle", "saveOnChange": true,
              "defaultContextType": "Entity", "defaultContext": "(Vehicle) Sled" }
          ]
        }
        """;

    public static ContentFolder Content() => LanguageFixture.Content(("contexts.json", Contexts));

    /// <summary>
    /// Looked up again on each access, so after a restart it follows the key table instead of
    /// holding on to an earlier instance.
    /// </summary>
    public static ContextManager Vehicle => Key.GetKey<ContextManager>(9101)!;

    public static Entity Sled => Key.GetKey<Entity>(3000)!;

    public static Entity Rocket => Key.GetKey<Entity>(3001)!;

    /// <summary>A context made in code that is not stored.</summary>
    public static ContextManager Unsaved(string name, object? defaultValue = null) =>
        new() { id = 9150, Name = name, debug = false, defaultContext = new DynamicValue(defaultValue) };
}
