/*
 * Fills a GameMap in place from its content file, called through GameMap.ReadContent. Read takes
 * the shared members first, because ReadPart copies that shared definition and lays a part's own
 * members over it; the start part and the zones therefore have to come after it. Nested entries
 * are read by one small method per kind, each given the reader of its own entry. Positive and
 * NotEmpty pass a good value through and throw on a bad one, so checks sit inside the
 * initialisers. A failure leaves the map with whatever was assigned before it.
 */
using Tallowick.Assets;
using Tallowick.Scoring;

/// <summary>
/// Reads a <see cref="GameMap"/> from its content file. A value the map cannot be played with (no basket
/// position, a size that is not positive, a loop zone the map does not have, two zones of one name) fails
/// here, naming the file, the map and the entry, so a broken map stops start-up rather than a run.
/// </summary>
public static class MapContent
{
    public static void Read(GameMap map, AssetReader reader)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(reader);
        // The fallback here is the constant, whereas the other shared members fall back to what
        // the map already holds.
        var cameraSize = reader.GetFloat("cameraSize", MapPartDefinition.DEFAULT_CAMERA_SIZE);
        Positive(reader, "cameraSize", cameraSize);
        var decorationChance = reader.GetInt("decorationChance", map.shared.DecorationChance);
        // Both ends are allowed: 0 and 100 pass, -1 and 101 fail.
        if (decorationChance is < 0 or > 100)
        {
            throw reader.Fail("the member 'decorationChance' must be a percentage from 0 to 100.");
        }

        map.shared = map.shared with
        {
            CameraSize = cameraSize,
            CameraCentre = reader.GetVector2("cameraCentre", map.shared.CameraCentre),
            PlayPositions = NotEmpty(reader, "playPositions", reader.GetVector2s("playPositions", map.shared.PlayPositions)),
            BestSignPosition = reader.GetVector2("bestSignPosition", map.shared.BestSignPosition),
            Decorations = reader.GetFloats("decorations", map.shared.Decorations),
            DecorationChance = decorationChance,
        };

        // The score arrives through a callback, so gemScore keeps its earlier value until the
        // reader calls it.
        reader.GetReference<Score>("gemScore", score => map.gemScore = score);
        map.gemCoins = reader.GetInt("gemCoins", map.gemCoins);
        if (map.gemCoins < 0)
        {
            throw reader.Fail("the member 'gemCoins' must not be negative.");
        }

        // A local copy of the finished shared definition, which the lambdas below pass on to each
        // part.
        var shared = map.shared;
        map.start = reader.RequireObject("start", part => ReadPart(part, shared));
        map.zones = [.. reader.GetObjects("zones", zone => ReadZone(zone, shared))];
        if (map.zones.Length == 0)
        {
            throw reader.Fail("the member 'zones' must hold at least one zone.");
        }

        // Names are compared by exact characters, so names differing only in case count as two
        // zones. They must be unique because the loop zone is looked up by name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var zone in map.zones)
        {
            if (!names.Add(zone.Name))
            {
                throw reader.Fail($"two zones are named '{zone.Name}'.");
            }
        }

        var loopZone = reader.RequireString("loopZone");
        // The position counts excluded zones too, matching the generator's zone array: with zones
        // A, B and C, "B" gives 1 even when A is not included. No match gives -1, which the next
        // check refuses.
        map.loopZoneIndex = Array.FindIndex(map.zones, zone => zone.Name == loopZone);
        if (map.loopZoneIndex < 0)
        {
            throw reader.Fail($"'loopZone' names the zone '{loopZone}', which the map does not have; its zones are {string.Join(", ", names)}.");
        }
    }

    private static MapZoneDefinition ReadZone(AssetReader reader, MapPartDefinition shared)
    {
        var zone = new MapZoneDefinition
        {
            Name = reader.RequireString("name"),
            Include = reader.GetBool("include", true),
            Shuffle = reader.GetBool("shuffle", true),
            Parts = [.. reader.GetObjects("parts", part => ReadPart(part, shared))],
        };
        // A zone with include set to false needs a part as well.
        return zone.Parts.Length > 0 ? zone : throw reader.Fail("the member 'parts' must hold at least one part.");
    }

    private static MapPartDefinition ReadPart(AssetReader reader, MapPartDefinition shared)
    {
        // Members not set here, such as the camera framing and the decorations, keep their shared
        // values. Pines, gems, the bridge and the zones, bars and blobs start empty instead of
        // being inherited. Basket positions fall back to an empty list that NotEmpty refuses,
        // which makes them required. An absent throwPower or throwDisplayPositionCount becomes
        // null rather than 0.
        var part = shared with
        {
            Name = reader.RequireString("name"),
            Width = Positive(reader, "width", reader.GetFloat("width", shared.Width)),
            PlayPositions = NotEmpty(reader, "playPositions", reader.GetVector2s("playPositions", shared.PlayPositions)),
            BasketPositions = NotEmpty(reader, "basketPositions", reader.GetVector2s("basketPositions", [])),
            Pines = reader.GetFloats("pines", []),
            Gems = reader.GetBool("gems", false),
            Bridge = reader.Has("bridge") ? reader.RequireVector2("bridge") : null,
            ThrowPower = reader.Has("throwPower") ? Positive(reader, "throwPower", reader.GetFloat("throwPower", 0f)) : null,
            ThrowDisplayPositionCount = reader.Has("throwDisplayPositionCount") ? reader.GetInt("throwDisplayPositionCount", 0) : null,
            WindZones = [.. reader.GetObjects("windZones", ReadWind)],
            SuctionZones = [.. reader.GetObjects("suctionZones", ReadSuction)],
            TurningBars = [.. reader.GetObjects("turningBars", ReadBar)],
            Blobs = [.. reader.GetObjects("blobs", ReadBlob)],
        };
        // A null count does not match this pattern, so an absent member passes; 1 fails and 2
        // passes.
        if (part.ThrowDisplayPositionCount is < 2)
        {
            throw reader.Fail("the member 'throwDisplayPositionCount' must be at least 2.");
        }

        return part;
    }

    private static WindZoneDefinition ReadWind(AssetReader reader)
    {
        var size = reader.RequireVector2("size");
        // One flat side is enough to fail: a size of 0 by 3 is refused. Strength has no range
        // check.
        if (size.X <= 0f || size.Y <= 0f)
        {
            throw reader.Fail("the member 'size' must be positive in both directions.");
        }

        return new WindZoneDefinition
        {
            Position = reader.RequireVector2("position"),
            Size = size,
            Strength = reader.GetFloat("strength", WindZoneDefinition.DEFAULT_STRENGTH),
        };
    }

    private static SuctionZoneDefinition ReadSuction(AssetReader reader) => new()
    {
        Position = reader.RequireVector2("position"),
        Radius = Positive(reader, "radius", reader.GetFloat("radius", SuctionZoneDefinition.DEFAULT_RADIUS)),
        Suction = reader.GetFloat("suction", SuctionZone.DefaultSuction),
    };

    /// <summary>
    /// Only the bar's dimensions must be positive; its speed may be 0, the default, or negative.
    /// </summary>
    private static TurningBarDefinition ReadBar(AssetReader reader) => new()
    {
        Hinge = reader.RequireVector2("hinge"),
        DegreesPerSecond = reader.GetFloat("degreesPerSecond", 0f),
        Springy = reader.GetBool("springy", false),
        Length = Positive(reader, "length", reader.GetFloat("length", TurningBarDefinition.DEFAULT_LENGTH)),
        Thickness = Positive(reader, "thickness", reader.GetFloat("thickness", TurningBarDefinition.DEFAULT_THICKNESS)),
    };

    private static BlobDefinition ReadBlob(AssetReader reader) => new()
    {
        X = reader.GetFloat("x", 0f),
        Colour = reader.GetColor("colour", Palette.BlobMint),
    };

    /// <summary>
    /// Zero fails, and so does NaN, since no comparison with it is true.
    /// </summary>
    private static float Positive(AssetReader reader, string member, float value) =>
        value > 0f ? value : throw reader.Fail($"the member '{member}' must be greater than 0.");

    private static T[] NotEmpty<T>(AssetReader reader, string member, T[] values) =>
        values.Length > 0 ? values : throw reader.Fail($"the member '{member}' must hold at least one entry.");
}
