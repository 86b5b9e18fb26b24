using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Tallowick.Assets;
using Tallowick.Scoring;

/// <summary>
/// The game's endless map as content (<c>game/map.json</c>, its members described in content/data/README.md):
/// a start part, then zones of rising difficulty (higher and farther baskets, wind, suction, and turning bars
/// on motorised hinges); the map loops for ever over the zones from the loop zone on. Read strictly at
/// start-up; each scene build turns it into part templates for its map generator.
/// </summary>
public sealed class GameMap : DataAsset, IContentAsset
{
    /// <summary>Messages by level score: 2 for a gift that touched something on the way in, 3 for a clean swish.</summary>
    public static readonly string[] SUCCESS_MESSAGES = ["MSG_NICE", "MSG_NICE", "MSG_GREAT", "MSG_PERFECT"];

    /// <summary>The text on the best-level sign.</summary>
    public const string BEST_SIGN_TEXT = "STR_BEST";

    /// <summary>What every part has unless it gives its own: play positions, the rig's framing, the sign and the decorations.</summary>
    public MapPartDefinition shared = new();

    public MapPartDefinition start = new();

    public MapZoneDefinition[] zones = [];

    /// <summary>The zone the endless loop repeats from, by its place among <see cref="zones"/>.</summary>
    public int loopZoneIndex;

    /// <summary>The score a taken gem adds to, and how much; without a score gems pay nothing.</summary>
    public Score? gemScore;

    public int gemCoins = 1;

    public void ReadContent(AssetReader reader) => MapContent.Read(this, reader);

    /// <summary>
    /// Gives <paramref name="generator"/> this map's part templates, wired to the scene: the gift layers, what the
    /// kill zones and the basket zones call, and what a taken gem calls (each may be null).
    /// </summary>
    public void Apply(MapGenerator generator, LayerMask giftLayers, Action<Collider2D?>? killGift, Action<Collider2D?>? basketZoneEntered, Action? gemCollected)
    {
        ArgumentNullException.ThrowIfNull(generator);

        // The sign shared by every part (each part makes its own copy).
        var wiring = new MapPartDefinition
        {
            GiftLayers = giftLayers,
            KillGift = killGift,
            BasketZoneEntered = basketZoneEntered,
            GemCollected = gemCollected,
            BestSign = PropBuilder.BestSign(BEST_SIGN_TEXT),
            SuccessMessages = SUCCESS_MESSAGES,
        };
        generator.startPartTemplate = Build(start, wiring);
        generator.loopZoneIndex = loopZoneIndex;
        var built = new MapZone[zones.Length];
        for (var z = 0; z < zones.Length; z++)
        {
            var zone = zones[z];
            var parts = new MapPart[zone.Parts.Length];
            for (var p = 0; p < parts.Length; p++)
            {
                parts[p] = Build(zone.Parts[p], wiring);
            }

            built[z] = new MapZone { name = zone.Name, include = zone.Include, shuffle = zone.Shuffle, map = parts };
        }

        generator.mapZones = built;
    }

    private static MapPart Build(MapPartDefinition part, MapPartDefinition wiring) => MapPartBuilder.Create(part with
    {
        GiftLayers = wiring.GiftLayers,
        KillGift = wiring.KillGift,
        BasketZoneEntered = wiring.BasketZoneEntered,
        GemCollected = wiring.GemCollected,
        BestSign = wiring.BestSign,
        SuccessMessages = wiring.SuccessMessages,
    });
}
