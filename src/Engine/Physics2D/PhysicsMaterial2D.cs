namespace Engine.Physics2D;

/// <summary>
/// Surface settings shared by colliders. Colliders that name a material take its friction and bounciness
/// when their shapes are (re)built; code that reacts to materials compares them by reference.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;
    public const float DefaultBounciness = 0f;

    public PhysicsMaterial2D(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Coefficient of friction, 0 for ice and about 1 for rubber.</summary>
    public float Friction { get; set; } = DefaultFriction;

    /// <summary>Restitution, 0 for no bounce and 1 for a perfectly elastic bounce.</summary>
    public float Bounciness { get; set; } = DefaultBounciness;

    public override string ToString() => Name;
}
