using System.Numerics;
using Engine.Scenes;

namespace Pellam.Tests.Support;

/// <summary>Small map templates and a way to bring a map generator alive with them.</summary>
public static class MapFixture
{
    /// <summary>A plain part template named <paramref name="name"/> with two play and two basket positions.</summary>
    public static MapPart Part(string name) => MapPartBuilder.Create(new MapPartDefinition
    {
        Name = name,
        GiftLayers = PlayWorld.Gifts,
        PlayPositions = [new(-3f, 0f), new(-2f, 0f)],
        BasketPositions = [new(2f, 2f), new(3f, 3f)],
    });

    public static MapPart[] Parts(string prefix, int count)
    {
        var parts = new MapPart[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = Part(prefix + (i + 1));
        }

        return parts;
    }

    public static MapZone Zone(string name, int count, bool include = true, bool shuffle = false) =>
        new() { name = name, include = include, shuffle = shuffle, map = Parts(name, count) };

    /// <summary>A generator configured by <paramref name="configure"/> before it comes alive (and lays its map).</summary>
    public static MapGenerator Generator(PlayWorld play, Action<MapGenerator> configure)
    {
        var template = new SceneObject("Map");
        var generator = template.AddComponent<MapGenerator>();
        generator.startPartTemplate = Part("Start");
        configure(generator);
        return play.Place(template, Vector2.Zero).GetComponent<MapGenerator>()!;
    }

    /// <summary>The live map parts, in scene order.</summary>
    public static List<MapPart> LiveParts(PlayWorld play)
    {
        var parts = new List<MapPart>();
        play.World.FindObjectsOfType(parts);
        return parts;
    }
}
