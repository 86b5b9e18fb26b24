namespace Engine.Physics2D;

/// <summary>A set of layers (bit n stands for layer n), as physics queries, triggers and force areas filter by.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer: the default of queries.</summary>
    public const int AllLayers = -1;

    public static LayerMask Everything => new(AllLayers);

    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => (uint)layer < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }

        return new LayerMask(1 << layer);
    }

    public LayerMask With(int layer) => new(Value | FromLayer(layer).Value);

    public LayerMask Without(int layer) => new(Value & ~FromLayer(layer).Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
