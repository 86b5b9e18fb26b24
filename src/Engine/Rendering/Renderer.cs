using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Base of everything drawn in the world: a sorting layer, an order within it and a tint.</summary>
public abstract class Renderer : Component
{
    private int sortingLayer = 1;
    private int sortingOrder;

    /// <summary>Index into the world's sorting layers ("Default" is 1).</summary>
    public int SortingLayer
    {
        get => sortingLayer;
        set
        {
            if (sortingLayer != value)
            {
                sortingLayer = value;
                OrderChanged();
            }
        }
    }

    public string SortingLayerName
    {
        set => SortingLayer = World.Rendering.SortingLayers.GetOrder(value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                OrderChanged();
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawing order among equals: the order renderers were enabled in.</summary>
    internal long Sequence { get; set; }

    /// <summary>Place in the rendering system's list of enabled renderers, or -1 while not drawn.</summary>
    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => World.Rendering.Register(this);

    protected internal override void OnDisable() => World.Rendering.Unregister(this);

    /// <summary>The object's depth breaks ties in drawing order: its enabled renderers need sorting again.</summary>
    internal static void OnDepthChanged(SceneObject sceneObject)
    {
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (sceneObject.GetComponentAt(i) is Renderer renderer)
            {
                renderer.OrderChanged();
            }
        }
    }

    private void OrderChanged()
    {
        if (RegistryIndex >= 0)
        {
            World.Rendering.MarkOrderChanged();
        }
    }
}
