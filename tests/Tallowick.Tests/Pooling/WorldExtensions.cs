/*
 * Counts a world's objects of a type by having it fill a new list.
 */
using Engine.Core;

namespace Tallowick.Tests.Pooling;

internal static class WorldExtensions
{
    public static int FindObjectsOfTypeCount<T>(this GameWorld world) where T : class
    {
        var found = new List<T>();
        world.FindObjectsOfType(found);
        return found.Count;
    }
}
