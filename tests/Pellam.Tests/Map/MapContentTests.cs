/*
 * Checks how the text of map.json turns into a GameMap and then into the parts of a MapGenerator,
 * and how errors in it are reported. Load writes the given text into a fresh copy of the shipped
 * content and reads that folder with the real loader, so the map can refer to the other shipped
 * assets. The good map is applied to a generator and inspected or played. The broken ones are made
 * by changing one place in the shipped map and must fail with an AssetLoadException.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Assets;

namespace Pellam.Tests.Map;

/// <summary>The map read from game/map.json: what a designer writes becomes the parts, and a broken file stops start-up naming file and entry.</summary>
public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// The content folder beside the test program; the tests only read from it and write to copies.
    /// </summary>
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    // A designer's map: shared members, a part that overrides them, defaults left out, a zone switched off.
    private const string SMALL_MAP = """
        { "type": "GameMap", "assets": [ {
          "name": "Map",
          "playPositions": [[-2.5, 0]],
          "cameraSize": 6,
          "decorations": [3],
          "gemScore": "(Score) Coins",
          "gemCoins": 2,
          "loopZone": "Gusts",
          "start": { "name": "Start", "basketPositions": [[2, 2]] },
          "zones": [
            { "name": "Calm", "shuffle": false, "parts": [
              { "name": "Calm 1", "basketPositions": [[2, 3], [3, 2]], "playPositions": [[-1, 0]], "gems": true } ] },
            { "name": "Gusts", "parts": [
              { "name": "Gusts 1", "basketPositions": [[2.5, 2]], "width": 12,
                "windZones": [{ "position": [0, 5], "size": [4, 3] }],
                "suctionZones": [{ "position": [2.5, 3.5], "radius": 1.2, "suction": 8 }],
                "turningBars": [{ "hinge": [0.5, 3], "degreesPerSecond": -45, "springy": true }],
                "blobs": [{ "x": -3, "colour": "#F29AC0" }] } ] },
            { "name": "Unused", "include": false, "parts": [ { "name": "Unused 1", "basketPositions": [[2, 2]] } ] }
          ] } ] }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each has its own folder, which Dispose
    /// deletes with all the copies in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-map-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_designers_entries_become_the_parts_zones_and_props_of_the_generator()
    {
        var map = Load(SMALL_MAP);
        // The map names its loop zone, and loading resolves the name to a position: Gusts is the
        // second zone, so 1.
        Assert.Equal(1, map.loopZoneIndex);
        Assert.Equal("(Score) Coins", map.gemScore?.AssetName);
        Assert.Equal(2, map.gemCoins);

        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g => map.Apply(g, PlayWorld.Gifts, null, null, null));
        Assert.True(generator.IsReady);
        // A zone that is switched off stays in the list and is only marked by its include flag, so
        // the positions of the others do not shift.
        Assert.Equal(["Calm", "Gusts", "Unused"], generator.mapZones.Select(zone => zone.name));
        // Only Calm writes shuffle; the other two leave it out and get true.
        Assert.Equal([false, true, true], generator.mapZones.Select(zone => zone.shuffle));
        Assert.False(generator.mapZones[2].include);

        var calm = generator.mapZones[0].map[0];
        // Calm 1 has play positions of its own, which win over the shared ones. The start part has
        // none and takes the map's (-2.5, 0).
        Assert.Equal([new Vector2(-1f, 0f)], calm.playPositions);
        Assert.Equal(2, calm.gemsParent!.ChildCount);
        Assert.Equal([new Vector2(-2.5f, 0f)], generator.startPartTemplate!.playPositions);
        // The height is twice the cameraSize of 6, so 12; the width is left out and falls back to
        // the default.
        Assert.Equal(new Vector2(MapPartDefinition.DEFAULT_WIDTH, 2f * 6f), generator.startPartTemplate.areasize);

        var gusts = generator.mapZones[1].map[0];
        // The written width of 12 becomes the sideways distance to the next part.
        Assert.Equal(new Vector2(12f, 0f), gusts.connectionOffset);
        var wind = gusts.SceneObject.GetComponentInChildren<DirectionalForceArea2D>()!;
        // The wind zone gives no strength, so the default applies, while its size goes to the
        // collider as written.
        Assert.Equal(WindZoneDefinition.DEFAULT_STRENGTH, wind.Magnitude);
        Assert.Equal(new Vector2(4f, 3f), wind.GetComponent<BoxCollider2D>()!.Size);
        var suction = gusts.SceneObject.GetComponentInChildren<SuctionZone>()!;
        Assert.Equal(8f, suction.suction);
        Assert.Equal(1.2f, suction.GetComponent<CircleCollider2D>()!.Radius);
        // Inactive objects are included here and for the blob below, so the check does not depend
        // on whether these props are switched on.
        var hinge = gusts.SceneObject.GetComponentInChildren<HingeJoint2D>(includeInactive: true)!;
        // The degrees per second are taken over with their sign as the motor's speed. Being
        // springy decides the torque and adds the HingeJointSpring checked next.
        Assert.Equal(new JointMotor2D(-45f, MapPartBuilder.SPRINGY_BAR_MOTOR_TORQUE), hinge.Motor);
        Assert.NotNull(hinge.GetComponent<HingeJointSpring>());
        Assert.Equal(Color.FromHex("#F29AC0"), gusts.SceneObject.GetComponentInChildren<SoftBody>(includeInactive: true)!.shape!.Color);
    }

    [Fact]
    public void A_gift_dropped_through_a_laid_parts_basket_calls_the_scenes_callback_for_each_zone_it_passes()
    {
        var map = Load(SMALL_MAP);
        using var play = new PlayWorld();
        var entered = 0;
        // The callback handed to Apply must reach the triggers of the parts the generator lays, so
        // it counts its calls here.
        var generator = MapFixture.Generator(play, g => map.Apply(g, PlayWorld.Gifts, null, _ => entered++, null));
        // A part has to be laid before currentPart and its basket can be read.
        generator.PlayNext();
        var basket = generator.currentPart!.Basket!;

        // The gift starts 3 above the basket and slightly off its middle, then falls for two
        // seconds of play.
        play.Gift(basket.container!.Position + new Vector2(0.1f, 3f));
        play.Seconds(2f);
        Assert.True(generator.currentPart.Pass);
        // One call for each trigger: a zone left unconnected or one reporting twice would change
        // the count.
        Assert.Equal(basket.triggers.Count, entered);
    }

    /// <summary>
    /// Each case gives the text to find in the shipped map, its replacement, the entry the error
    /// must name and a part of its message. Entries are counted from 0, so "zones[3] parts[1]" is
    /// the second part of the fourth zone. The cases depend on the wording and order of the shipped
    /// map and have to follow when that is edited.
    /// </summary>
    [Theory]
    [InlineData("\"cameraSize\": 7.2,", "\"cameraSize\": 7.2, \"cameraZoom\": 2,", "Map", "the member 'cameraZoom' is unknown to a GameMap")]
    [InlineData("{ \"name\": \"Warm-up 2\",", "{ \"name\": \"Warm-up 2\", \"wind\": 3,", "Map zones[0] parts[1]", "the member 'wind' is unknown here")]
    [InlineData("\"gemScore\": \"(Score) Coins\"", "\"gemScore\": \"(Score) Gold\"", "Map", "'gemScore' names '(Score) Gold', but no Score asset has that name")]
    [InlineData("\"loopZone\": \"Heights\"", "\"loopZone\": \"Hills\"", "Map", "'loopZone' names the zone 'Hills', which the map does not have")]
    [InlineData("\"name\": \"Breeze\"", "\"name\": \"Pull\"", "Map", "two zones are named 'Pull'")]
    [InlineData("\"basketPositions\": [[2.2, 2.4]]", "\"basketPositions\": []", "Map zones[2] parts[0]", "'basketPositions' must hold at least one entry")]
    [InlineData("[{ \"position\": [2.7, 6.4] }]", "[{ \"position\": [2.7, 6.4], \"radius\": 0 }]", "Map zones[3] parts[1] suctionZones[0]", "'radius' must be greater than 0")]
    [InlineData("\"size\": [5, 5], \"strength\": 4", "\"size\": [5, -5], \"strength\": 4", "Map zones[2] parts[0] windZones[0]", "'size' must be positive")]
    [InlineData("\"colour\": \"#F29AC0\"", "\"colour\": \"pink\"", "Map zones[3] parts[2] blobs[0]", "must be a colour written \"#RRGGBB\"")]
    [InlineData("\"cameraCentre\": [0, 4.6]", "\"cameraCentre\": [0, 4.6, 1]", "Map", "'cameraCentre' must be an array of 2 numbers")]
    [InlineData("\"decorationChance\": 50", "\"decorationChance\": 150", "Map", "'decorationChance' must be a percentage from 0 to 100")]
    [InlineData("\"degreesPerSecond\": 70", "\"degreesPerSecond\": \"fast\"", "Map zones[4] parts[0] turningBars[0]", "'degreesPerSecond' must be a number")]
    public void A_broken_map_stops_the_content_load_naming_the_file_and_the_entry(string find, string replace, string asset, string problem)
    {
        var shipped = File.ReadAllText(Path.Combine(ShippedContent, "data", "game", "map.json"));
        // Fails with a clear message if the shipped map no longer holds the text, before the
        // replacement is tried.
        Assert.Contains(find, shipped);
        var error = Assert.Throws<AssetLoadException>(() => Load(ReplaceFirst(shipped, find, replace)));
        Assert.EndsWith(Path.Combine("game", "map.json"), error.FilePath);
        Assert.Equal(asset, error.AssetName);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void The_start_up_refuses_a_broken_map_before_any_scene()
    {
        var shipped = File.ReadAllText(Path.Combine(ShippedContent, "data", "game", "map.json"));
        // Leaves the valid loopZone in place and adds an unknown member after it, so only the
        // added one can cause the error.
        var content = CopyContent(ReplaceFirst(shipped, "\"loopZone\": \"Heights\"", "\"loopZone\": \"Heights\", \"loopZones\": 2"));
        // The start-up works through static methods, so it is reset before this run in case
        // another test has used it.
        TallowickStartup.ResetForTests();
        var host = new HeadlessHost(new WorldOptions { DataPath = Path.Combine(folder, "user"), ContentPath = content, Seed = 1 });
        // The host is created without complaint; the error has to come from the start-up itself.
        var error = Assert.Throws<AssetLoadException>(() => TallowickStartup.Run(host.World, GameAssetTypes.Create()));
        // Compares the whole message, so the order of file, asset and problem is fixed here too.
        Assert.Equal($"Content file {Path.Combine(content, "data", "game", "map.json")}, asset 'Map': the member 'loopZones' is unknown to a GameMap.", error.Message);
    }

    /// <summary>
    /// Loads the complete data folder, because the map names other assets such as "(Score) Coins".
    /// Exactly one GameMap may come out of it.
    /// </summary>
    private GameMap Load(string mapText)
    {
        var content = CopyContent(mapText);
        var assets = DataAssetLoader.LoadFolder(Path.Combine(content, "data"), GameAssetTypes.Create());
        return Assert.Single(assets.OfType<GameMap>());
    }

    /// <summary>The shipped content with its map replaced by <paramref name="mapText"/>.</summary>
    private string CopyContent(string mapText)
    {
        // A new name for each call keeps several copies within one test apart.
        var content = Path.Combine(folder, "content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedContent, "data"), "*.json", SearchOption.AllDirectories))
        {
            // Taken relative to the content folder and not to data, so the copy keeps its data
            // folder: data/game/map.json ends up under content in the same place.
            var target = Path.Combine(content, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // Has to follow the loop: File.Copy refuses to overwrite, so a map written earlier would
        // make the copying throw.
        File.WriteAllText(Path.Combine(content, "data", "game", "map.json"), mapText);
        return content;
    }

    /// <summary>
    /// Changes only the first occurrence, where string.Replace would change them all: "b" to "c" in
    /// "a b b" gives "a c b". The text must be present, since an index of -1 makes the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
