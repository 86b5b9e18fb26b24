using Engine.Core;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>What a <see cref="MaterialTrigger"/> does when a collider of one physics material enters it.</summary>
[Serializable]
public sealed class MaterialEvent
{
    /// <summary>Material to react to.</summary>
    public PhysicsMaterial2D? material;

    /// <summary>When we collide with the given material.</summary>
    public CallbackList onMaterialEntered = new();
}
