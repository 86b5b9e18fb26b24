using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    [Fact]
    public void The_drawing_order_follows_layer_order_depth_and_enabling_through_every_kind_of_change()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var drawn = new DrawnNames();
        world.RenderBackend = drawn;
        var back = Sprite(world, "back", layer: 0, order: 0);
        var late = Sprite(world, "late", layer: 1, order: 0);
        var early = Sprite(world, "early", layer: 1, order: 0);
        var front = Sprite(world, "front", layer: 1, order: 5);
        late.Transform.Depth = -1f;
        early.Transform.Depth = 1f;
        host.Step();
        Assert.Equal(["back", "early", "late", "front"], drawn.Last);

        // Equal in everything, renderers draw in the order they were enabled.
        early.Transform.Depth = -1f;
        host.Step();
        Assert.Equal(["back", "late", "early", "front"], drawn.Last);

        front.SortingOrder = -1;
        back.SortingLayer = 2;
        host.Step();
        Assert.Equal(["front", "late", "early", "back"], drawn.Last);

        // One taken from the middle and one re-enabled: it comes back as the newest of its equals.
        late.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["front", "early", "back"], drawn.Last);
        late.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(["front", "early", "late", "back"], drawn.Last);

        // A copy of a live renderer draws as a renderer of its own, and its source still draws.
        world.Instantiate(early.SceneObject).Name = "copy";
        early.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["front", "late", "copy", "back"], drawn.Last);
    }

    [Fact]
    public void Without_a_backend_that_draws_nothing_is_sorted()
    {
        var host = new HeadlessHost();
        Sprite(host.World, "a", layer: 1, order: 2);
        Sprite(host.World, "b", layer: 1, order: 1);
        host.Step(3);
        Assert.Empty(host.World.Rendering.DrawList);
        Assert.Equal(2, host.World.Rendering.RendererCount);

        host.World.Rendering.PrepareFrame();
        Assert.Equal(["b", "a"], Names(host.World.Rendering.DrawList));
    }

    private static SpriteRenderer Sprite(GameWorld world, string name, int layer, int order)
    {
        var sprite = world.CreateObject(name).AddComponent<SpriteRenderer>();
        sprite.SortingLayer = layer;
        sprite.SortingOrder = order;
        return sprite;
    }

    private static List<string> Names(IReadOnlyList<Renderer> list)
    {
        var names = new List<string>();
        foreach (var renderer in list)
        {
            names.Add(renderer.SceneObject.Name);
        }

        return names;
    }

    /// <summary>Stands in for a window: prepares each frame and keeps the names in drawing order.</summary>
    private sealed class DrawnNames : IRenderBackend
    {
        public List<string> Last { get; private set; } = [];

        public void Render(GameWorld world)
        {
            world.Rendering.PrepareFrame();
            Last = Names(world.Rendering.DrawList);
        }
    }
}
