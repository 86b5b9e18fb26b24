/*
 * Covers the path from JSON content files to usable assets: reading fields, typed data values and
 * references by name, then registering keys at start-up. Some tests call
 * DataAssetLoader.LoadFolder directly on a temporary folder, which returns the assets without a
 * world; others build a TestWorld so that start-up does the loading. The failure tests pin down
 * what an AssetLoadException reports, since its message is how a content author finds the mistake.
 * The key registry is static, so a test that depends on its contents must set them first.
 */
using System.Numerics;
using Engine.Rendering;
using Tallowick.Assets;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Assets;

public sealed class DataAssetLoaderTests
{
    [Fact]
    public void The_shipped_content_loads_and_its_keys_register()
    {
        using var test = new TestWorld();
        test.StartGame();
        // These IDs, names and preference keys belong to the shipped content rather than to this
        // test, so changing them there breaks it.
        var language = Key.GetKey<PreferenceSaveData>(1001);
        Assert.NotNull(language);
        Assert.Equal("SelectedLanguage", language.prefsKey);
        Assert.Equal("Selected Language", language.Name);
        Assert.NotNull(Key.GetKey<PreferenceSaveData>(1002));
    }

    /// <summary>
    /// Four files are loaded together so that references can cross them in both directions of
    /// reading order. The content also holds a // comment and a trailing comma, both of which the
    /// loader has to accept although strict JSON forbids them.
    /// </summary>
    [Fact]
    public void Assets_read_their_fields_typed_values_and_references_across_files()
    {
        using var content = new ContentFolder(
            ("a-filters.json", """
                // Refers forward into another file.
                { "type": "EntityFilter", "assets": [ { "id": 9100, "name": "Vehicles", "interests": ["(Vehicle) Sled"] } ] }
                """),
            ("b-entities.json", """
                { "type": "Entity", "assets": [
                  { "id": 9200, "name": "(Vehicle) Sled", "description": "Slow", "saveable": true, },
                  { "id": 9201, "name": "Rocket", "parent": "(Vehicle) Sled", "unlockedByDefault": false, "debug": false,
                    "data": [
                      { "key": "On", "type": "bool", "value": true },
                      { "key": "Seats", "type": "int", "value": 2 },
                      { "key": "Speed", "type": "float", "value": 9.5 },
                      { "key": "Label", "type": "string", "value": "Zoom" },
                      { "key": "Offset", "type": "vector2", "value": [1, 2] },
                      { "key": "Size", "type": "vector3", "value": [1, 2, 3] },
                      { "key": "Mix", "type": "vector4", "value": [1, 2, 3, 4] },
                      { "key": "Turn", "type": "quaternion", "value": [0, 0, 0, 1] },
                      { "key": "Tint", "type": "color", "value": [1, 0.5, 0] },
                      { "key": "Filter", "type": "key", "value": "Vehicles" },
                      { "key": "Base", "type": "Entity", "value": "(Vehicle) Sled" },
                      { "key": "Nothing", "type": "Entity", "value": null }
                    ] } ] }
                """),
            ("c-dictionaries.json", """
                { "type": "DataDictionary", "assets": [ { "id": 9300, "name": "Tuning",
                  "data": [ { "key": "Gravity", "type": "float", "value": -9.8 }, { "key": "Gravity", "type": "float", "value": 1 } ] } ] }
                """),
            ("d-points.json", """{ "type": "Points", "assets": [ { "name": "Lives", "defaultValue": 3, "maxValue": 5 } ] }"""));

        var assets = DataAssetLoader.LoadFolder(content.DataFolder, AssetTypeRegistry.CreateDefault());

        // Assets come back in file name order, then in their order within each file. The index
        // casts below rely on this, so renaming a file here or adding an asset shifts them.
        Assert.Equal(["Vehicles", "(Vehicle) Sled", "Rocket", "Tuning", "Lives"], assets.Select(a => a.Name));
        var filter = (EntityFilter)assets[0];
        var sled = (Entity)assets[1];
        var rocket = (Entity)assets[2];
        // The filter is in the first file and the sled in the second, so names can only be
        // resolved once the later file has been read. Assert.Same shows that the reference is the
        // loaded asset itself, not an equal copy.
        Assert.Same(sled, filter.interests.Single());
        Assert.Same(sled, rocket.parent);
        Assert.Equal("Slow", sled.description);
        Assert.True(sled.saveable);
        Assert.False(rocket.unlockedByDefault);
        Assert.False(rocket.debug);
        Assert.True(rocket.GetData("On", false));
        Assert.Equal(2, rocket.GetData("Seats", 0));
        Assert.Equal(9.5f, rocket.GetData("Speed", 0f));
        Assert.Equal("Zoom", rocket.GetData("Label", ""));
        Assert.Equal(new Vector2(1, 2), rocket.GetData("Offset", Vector2.Zero));
        Assert.Equal(new Vector3(1, 2, 3), rocket.GetData("Size", Vector3.Zero));
        Assert.Equal(new Vector4(1, 2, 3, 4), rocket.GetData("Mix", Vector4.Zero));
        Assert.Equal(Quaternion.Identity, rocket.GetData("Turn", default(Quaternion)));
        // The content gives three numbers for the tint, so alpha falls back to 1 and the colour is
        // opaque.
        Assert.Equal(new Color(1, 0.5f, 0, 1), rocket.GetData("Tint", Color.Clear));
        Assert.Same(sled, rocket.GetData<Entity?>("Base", null));
        // A null value is still stored as an entry. That is why HasData is true and GetData
        // returns the stored null, not the sled passed as the fallback.
        Assert.True(rocket.HasData("Nothing"));
        Assert.Null(rocket.GetData<Entity?>("Nothing", sled));

        // A "key" value is checked against a registry emptied and refilled with only the filter,
        // so a key left by another test cannot answer. The "Entity" entries above are read before
        // this step.
        Key.ResetRegistryForTests();
        Key.InitializeKeys([filter]);
        Assert.Same(filter, rocket.GetData<Key?>("Filter", null));

        var tuning = (DataDictionary)assets[3];
        // A repeated key is kept under a numbered name instead of replacing the first: the second
        // "Gravity" becomes "Gravity1", and "Gravity" still reads -9.8.
        Assert.Equal(["Gravity", "Gravity1"], tuning.Keys);
        Assert.Equal(-9.8f, tuning.Get("Gravity", 0f));
        // Value starts from defaultValue, 3, and not from maxValue, 5.
        Assert.Equal(3, ((Points)assets[4]).Value);
    }

    /// <summary>
    /// Each row gives a label, the broken JSON, its file name, the asset to blame and a fragment of
    /// the message. The asset is null where the fault lies in the file as a whole or the asset has
    /// no name to report. In the parent loop of A and B the first of the two is blamed.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ \"type\": ", "bad.json", null, "not valid JSON")]
    [InlineData("unknown type", """{ "type": "Spaceship", "assets": [] }""", "bad.json", null, "the asset type 'Spaceship' is unknown")]
    [InlineData("no type", """{ "assets": [] }""", "bad.json", null, "must have a \"type\" string")]
    [InlineData("unknown root member", """{ "type": "Key", "assets": [], "extra": 1 }""", "bad.json", null, "unknown member 'extra'")]
    [InlineData("unnamed asset", """{ "type": "Key", "assets": [ { "id": 1 } ] }""", "bad.json", null, "asset 0 needs a non-empty \"name\"")]
    [InlineData("missing id", """{ "type": "Key", "assets": [ { "name": "NoId" } ] }""", "bad.json", "NoId", "'id' is required")]
    [InlineData("id not a number", """{ "type": "Key", "assets": [ { "name": "Text", "id": "7" } ] }""", "bad.json", "Text", "'id' must be a whole number")]
    [InlineData("typo", """{ "type": "Entity", "assets": [ { "name": "Typo", "id": 7, "unlockedByDefalt": true } ] }""", "bad.json", "Typo", "'unlockedByDefalt' is unknown")]
    [InlineData("bad enum", """{ "type": "PreferenceSaveData", "assets": [ { "name": "P", "id": 7, "prefsKey": "P", "valueType": "Double" } ] }""", "bad.json", "P", "must be one of String, Int, Float")]
    [InlineData("numeric enum", """{ "type": "PreferenceSaveData", "assets": [ { "name": "P", "id": 7, "prefsKey": "P", "valueType": "1" } ] }""", "bad.json", "P", "must be one of")]
    [InlineData("missing reference", """{ "type": "Entity", "assets": [ { "name": "Orphan", "id": 7, "parent": "Ghost" } ] }""", "bad.json", "Orphan", "'parent' names 'Ghost', but no Entity asset has that name")]
    [InlineData("reference of the wrong kind", """{ "type": "Entity", "assets": [ { "name": "Child", "id": 7, "parent": "Other" } ] }""", "bad.json", "Child", "no Entity asset")]
    [InlineData("unknown value type", """{ "type": "Entity", "assets": [ { "name": "E", "id": 7, "data": [ { "key": "k", "type": "double", "value": 1 } ] } ] }""", "bad.json", "E", "unknown value type 'double'")]
    [InlineData("wrong value", """{ "type": "Entity", "assets": [ { "name": "E", "id": 7, "data": [ { "key": "k", "type": "vector2", "value": [1] } ] } ] }""", "bad.json", "E", "'data[0]' must be an array of 2 numbers")]
    [InlineData("self parent", """{ "type": "Entity", "assets": [ { "name": "Loop", "id": 7, "parent": "Loop" } ] }""", "bad.json", "Loop", "parent chain leads back to itself")]
    [InlineData("parent loop", """{ "type": "Entity", "assets": [ { "name": "A", "id": 7, "parent": "B" }, { "name": "B", "id": 8, "parent": "A" } ] }""", "bad.json", "A", "parent chain leads back to itself")]
    [InlineData("duplicate name", """{ "type": "Key", "assets": [ { "name": "Same", "id": 7 }, { "name": "Same", "id": 8 } ] }""", "bad.json", "Same", "another Key in")]
    [InlineData("points with an id", """{ "type": "Points", "assets": [ { "name": "Lives", "id": 7 } ] }""", "bad.json", "Lives", "'id' is unknown to a Points")]
    public void A_content_problem_stops_start_up_naming_the_file_and_the_asset(string what, string json, string file, string? asset, string problem)
    {
        // The valid file sits beside the broken one, so the error has to point at the right file
        // and not merely at the folder.
        using var content = new ContentFolder(
            ("a-good.json", """{ "type": "Key", "assets": [ { "name": "Other", "id": 1 } ] }"""),
            (file, json));

        var error = Assert.Throws<AssetLoadException>(() => DataAssetLoader.LoadFolder(content.DataFolder, AssetTypeRegistry.CreateDefault()));

        Assert.Contains(content.FileOf(file), error.Message);
        Assert.Equal(asset, error.AssetName);
        if (asset is not null)
        {
            Assert.Contains($"asset '{asset}'", error.Message);
        }

        // Assert.True carries the row's label and the whole message, so a failing row shows what
        // was reported instead.
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void A_duplicate_id_across_files_names_both_files_and_the_asset()
    {
        // One asset is a Key and the other an Entity, which shows that IDs must be unique across
        // asset types and not only within one.
        using var content = new ContentFolder(
            ("a.json", """{ "type": "Key", "assets": [ { "name": "First", "id": 5 } ] }"""),
            ("b.json", """{ "type": "Entity", "assets": [ { "name": "Second", "id": 5 } ] }"""));

        var error = Assert.Throws<AssetLoadException>(() => DataAssetLoader.LoadFolder(content.DataFolder, AssetTypeRegistry.CreateDefault()));

        // The asset read second is the one blamed: a.json claims ID 5 first, so the error belongs
        // to b.json and mentions the earlier owner only in its text.
        Assert.Equal("Second", error.AssetName);
        Assert.Equal(content.FileOf("b.json"), error.FilePath);
        Assert.Contains("its ID 5 is already used by 'First' in " + content.FileOf("a.json"), error.Message);
    }

    [Fact]
    public void Start_up_fails_on_bad_content_and_tolerates_a_missing_folder()
    {
        using var bad = new ContentFolder(("bad.json", """{ "type": "Nope", "assets": [] }"""));
        // TestWorld runs start-up while it is being constructed, so the exception comes out of the
        // constructor.
        Assert.Throws<AssetLoadException>(() => new TestWorld(contentPath: bad.Path));

        using var empty = new ContentFolder();
        // ContentFolder creates its data folder even when given no files, so it has to be deleted
        // to make it missing. This overload of Delete works only on an empty folder.
        Directory.Delete(empty.DataFolder);
        using var test = new TestWorld(contentPath: empty.Path);
        test.StartGame();
        // Without a folder start-up still completes with the registry ready, and only a warning
        // records that nothing was loaded.
        Assert.True(Key.Ready);
        Assert.True(test.Logged(Engine.Logging.LogLevel.Warning, "No data asset folder"));
    }

    [Fact]
    public void The_type_registry_is_closed_and_refuses_reserved_or_repeated_names()
    {
        var registry = AssetTypeRegistry.CreateDefault();
        // Types are found by their registered names only, never by .NET type names. "Key" is
        // registered, yet "Tallowick.Key" is not found, so a content file cannot name an arbitrary
        // class.
        Assert.False(registry.TryGetType("System.IO.File", out _));
        Assert.False(registry.TryGetType("Tallowick.Key", out _));
        Assert.Throws<ArgumentException>(() => registry.Register<Key>("Key"));
        // Asset type names also serve as value types in data entries, as "Entity" does above. A
        // type registered as "float" would make such an entry ambiguous, so built-in value names
        // are refused.
        Assert.Throws<ArgumentException>(() => registry.Register<Key>("float"));
    }
}
