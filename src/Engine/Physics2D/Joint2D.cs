namespace Engine.Physics2D;

/// <summary>Base of the joints that tie the body on their object to another body or to the world.</summary>
public abstract class Joint2D : PhysicsComponent2D
{
    /// <summary>The body it ties to; null ties to the world.</summary>
    public abstract Rigidbody2D? ConnectedBody { get; set; }

    /// <summary>Whether the joint is holding its bodies now.</summary>
    public abstract bool IsConnected { get; }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public abstract bool EnableCollision { get; set; }
}
