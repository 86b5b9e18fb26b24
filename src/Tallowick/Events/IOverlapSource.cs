using System.Numerics;
using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>The physics query an overlap event needs: the objects whose colliders overlap a circle.</summary>
public interface IOverlapSource
{
    /// <summary>Appends to <paramref name="results"/> the object of each collider on <paramref name="layerMask"/> that overlaps the circle.</summary>
    void OverlapCircle(Vector2 centre, float radius, int layerMask, List<SceneObject> results);
}
