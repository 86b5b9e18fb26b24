using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Base of everything drawn in the world: a sorting layer, an order within it and a tint.</summary>
public abstract class Renderer : Component
{
    private int sortingLayer = 1;

    /// <summary>Index into the world's sorting layers ("Default" is 1).</summary>
    public int SortingLayer
    {
        get => sortingLayer;
        set => sortingLayer = value;
    }

    public string SortingLayerName
    {
        set => sortingLayer = World.Rendering.SortingLayers.GetOrder(value);
    }

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawing order among equals: the order renderers were enabled in.</summary>
    internal long Sequence { get; set; }

    protected internal override void OnEnable() => World.Rendering.Register(this);

    protected internal override void OnDisable() => World.Rendering.Unregister(this);
}
