/*
 * Holds JSON asset documents as constants and writes them into a disposable content folder, so
 * tests can load the same small data set from disk.
 */
namespace Tallowick.Tests.Support;

/// <summary>Small content files shared by tests.</summary>
public static class Fixtures
{
    /// <summary>A locked vehicle (3001) under an unlocked base (3000), and a saved string preference (1101).</summary>
    public const string Vehicles = """
        {
          "type": "Entity",
          "assets": [
            { "id": 3000, "name": "(Vehicle) Sled", "hasSaveData": true,
              "data": [ { "key": "Speed", "type": "float", "value": 2.5 }, { "key": "Seats", "type": "int", "value": 1 } ] },
            { "id": 3001, "name": "(Vehicle) Rocket", "parent": "(Vehicle) Sled", "unlockedByDefault": false, "hasSaveData": true,
              "data": [ { "key": "Speed", "type": "float", "value": 9 } ] }
          ]
        }
        """;

    /// <summary>
    /// One preference for each of the value types String, Float and Int, with ids 1101 to 1103 kept
    /// apart from the vehicle ids.
    /// </summary>
    public const string Preferences = """
        {
          "type": "PreferenceSaveData",
          "assets": [
            { "id": 1101, "name": "Nickname", "prefsKey": "Nick", "valueType": "String", "defaultStringValue": "Pellam", "hasSaveData": true },
            { "id": 1102, "name": "Volume", "prefsKey": "Volume", "valueType": "Float", "defaultFloatValue": 0.8, "hasSaveData": true },
            { "id": 1103, "name": "Plays", "prefsKey": "Plays", "valueType": "Int", "defaultIntValue": 0, "hasSaveData": true }
          ]
        }
        """;

    /// <summary>
    /// Each call writes a fresh temporary folder, so tests can change its files independently; the
    /// caller disposes it.
    /// </summary>
    public static ContentFolder Game() => new(("entities.json", Vehicles), ("preferences.json", Preferences));
}
