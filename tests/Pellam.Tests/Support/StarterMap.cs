/*
 * Fills a MapGenerator with a start part and three zones of ready-made templates. Apply assigns
 * them all, and the private helpers build each part: Part makes the plain one, while Windy and
 * Sucking call Part and then add their own zone to the result. The gift layers and the kill
 * callback are passed down to each part.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Pellam.Tests.Support;

/// <summary>
/// A small map built in code for the map tests: a start part, a warm-up zone kept in order, then a windy
/// zone and a suction zone that shuffle and loop forever.
/// </summary>
public static class StarterMap
{
    /// <summary>
    /// Index into the zones assigned below, counted without the start part: 1 is "Breeze". Putting
    /// another zone ahead of it means raising this number.
    /// </summary>
    public const int LOOP_ZONE_INDEX = 1;

    /// <summary>Fills the generator's map; <paramref name="killGift"/> is what the kill zones call.</summary>
    public static void Apply(MapGenerator generator, LayerMask giftLayers, Action<Collider2D?>? killGift = null)
    {
        // The start part is kept apart from the zones, with a single basket position and one pine.
        generator.startPartTemplate = Part("Start", giftLayers, killGift, basket: [new(2.5f, 1.5f)], pines: [-4f]);
        generator.loopZoneIndex = LOOP_ZONE_INDEX;
        generator.mapZones =
        [
            new MapZone
            {
                // Only this zone sets shuffle; the other two rely on the default of MapZone.
                name = "Warm-up",
                shuffle = false,
                map =
                [
                    Part("Warm-up 1", giftLayers, killGift, basket: [new(2.5f, 2f), new(3f, 1f)]),
                    Part("Warm-up 2", giftLayers, killGift, basket: [new(2f, 3f), new(3f, 2.5f)], pines: [-1f]),
                    Part("Warm-up 3", giftLayers, killGift, basket: [new(3f, 3.5f), new(2.5f, 4f)]),
                ],
            },
            new MapZone
            {
                name = "Breeze",
                map =
                [
                    Windy("Breeze 1", giftLayers, killGift, new(2.5f, 2f)),
                    Windy("Breeze 2", giftLayers, killGift, new(3f, 3f)),
                    Windy("Breeze 3", giftLayers, killGift, new(2f, 4f)),
                    Windy("Breeze 4", giftLayers, killGift, new(3f, 1.5f)),
                ],
            },
            new MapZone
            {
                name = "Pull",
                map =
                [
                    Sucking("Pull 1", giftLayers, killGift, new(2.5f, 3f)),
                    Sucking("Pull 2", giftLayers, killGift, new(3f, 4f)),
                    Sucking("Pull 3", giftLayers, killGift, new(2f, 2f)),
                    Sucking("Pull 4", giftLayers, killGift, new(2.5f, 5f)),
                ],
            },
        ];
    }

    /// <summary>
    /// Play positions are the same for each part, so parts differ by baskets, pines and added
    /// zones. Leaving out the pines gives an empty list, not null.
    /// </summary>
    private static MapPart Part(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2[] basket, float[]? pines = null) =>
        MapPartBuilder.Create(new MapPartDefinition
        {
            Name = name,
            GiftLayers = giftLayers,
            KillGift = killGift,
            PlayPositions = [new(-3f, 0f), new(-2.5f, 0f)],
            BasketPositions = basket,
            Pines = pines ?? [],
        });

    /// <summary>
    /// The wind zone has the same place and size whatever the basket position.
    /// </summary>
    private static MapPart Windy(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2 basket)
    {
        var part = Part(name, giftLayers, killGift, [basket]);
        MapPartBuilder.AddWindZone(part, new Vector2(0f, 5f), new Vector2(3f, 6f), giftLayers);
        return part;
    }

    /// <summary>
    /// The suction zone follows the basket, 1.2 above it: a basket at (2.5, 3) puts it at (2.5,
    /// 4.2).
    /// </summary>
    private static MapPart Sucking(string name, LayerMask giftLayers, Action<Collider2D?>? killGift, Vector2 basket)
    {
        var part = Part(name, giftLayers, killGift, [basket]);
        MapPartBuilder.AddSuctionZone(part, basket + new Vector2(0f, 1.2f), giftLayers);
        return part;
    }
}
