namespace Engine.Physics2D;

/// <summary>
/// The 32 layers of a physics world: their names and which pairs of layers collide. An object's layer is
/// <see cref="Engine.Scenes.SceneObject.Layer"/>; every pair collides until switched off.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int DefaultLayer = 0;
    public const string DefaultLayerName = "Default";

    private readonly string?[] names = new string?[Count];
    private readonly int[] collisionMasks = new int[Count];

    public PhysicsLayers()
    {
        names[DefaultLayer] = DefaultLayerName;
        Array.Fill(collisionMasks, LayerMask.AllLayers);
    }

    /// <summary>Grows whenever the collision matrix changes, so the world knows to refilter its colliders.</summary>
    internal int MatrixVersion { get; private set; }

    /// <summary>The layer's name, or null when it has none.</summary>
    public string? LayerToName(int layer)
    {
        CheckLayer(layer);
        return names[layer];
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Names a layer (null or empty clears the name). Names are unique.</summary>
    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        if (string.IsNullOrEmpty(name))
        {
            names[layer] = null;
            return;
        }

        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        }

        names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is a configuration error.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No physics layer is named '{name}'.", nameof(layerNames));
            }

            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool GetCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (collisionMasks[a] & (1 << b)) != 0;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetCollision(a, b) == collide)
        {
            return;
        }

        if (collide)
        {
            collisionMasks[a] |= 1 << b;
            collisionMasks[b] |= 1 << a;
        }
        else
        {
            collisionMasks[a] &= ~(1 << b);
            collisionMasks[b] &= ~(1 << a);
        }

        MatrixVersion++;
    }

    public void SetCollision(string a, string b, bool collide) => SetCollision(RequireLayer(a), RequireLayer(b), collide);

    /// <summary>The layers that objects on <paramref name="layer"/> touch.</summary>
    public LayerMask GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(collisionMasks[layer]);
    }

    private int RequireLayer(string name)
    {
        var layer = NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"No physics layer is named '{name}'.", nameof(name));
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
    }
}
