/*
 * Copies up to three values from the entity's data onto the object's transform when Initialize
 * runs. Each has its own switch and data key, and without an entity the transform is left
 * untouched.
 */
using System.Numerics;

namespace Tallowick.Entities;

/// <summary>Places its object from entity data: a local position, rotation (degrees) and scale, each optional.</summary>
public class EntityTransform : EntityBuilder
{
    public bool usePosition = true;
    public string positionKey = "Position";
    public bool useRotation = true;
    public string rotationKey = "Rotation";
    public bool useScale = true;
    public string scaleKey = "Scale";

    public override void Initialize()
    {
        if (Entity is not { } entity)
        {
            return;
        }

        var transform = Transform;
        if (usePosition)
        {
            // The current position doubles as the fallback, so an entity without this key leaves
            // the object where it is.
            transform.LocalPosition = entity.GetData(positionKey, transform.LocalPosition);
        }

        if (useRotation)
        {
            transform.LocalRotation = entity.GetData(rotationKey, transform.LocalRotation);
        }

        if (useScale)
        {
            transform.LocalScale = entity.GetData<Vector2>(scaleKey, transform.LocalScale);
        }
    }
}
