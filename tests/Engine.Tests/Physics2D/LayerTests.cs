/*
 * Tests how layers decide what collides and what queries find. The fixtures share two named
 * layers, Gift and Ghost, and switch off pairs in the collision matrix or pass masks to queries.
 * The last test needs no world: it works on a PhysicsLayers object alone and pins down its name
 * lookup, its errors and its valid range.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class LayerTests
{
    private const int GiftLayer = 8;
    private const int GhostLayer = 9;

    private static PhysicsFixture WithLayers()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Layers.SetName(GiftLayer, "Gift");
        fixture.Physics.Layers.SetName(GhostLayer, "Ghost");
        return fixture;
    }

    [Theory]
    [InlineData(GiftLayer)]
    [InlineData(31)]
    public void The_collision_matrix_lets_one_layer_fall_through_the_floor_and_not_another(int giftLayer)
    {
        var fixture = WithLayers();
        // The second case puts both gift and floor on 31, the highest layer, whose mask bit is the
        // sign bit of an int. The first case uses layer 8 against a floor on layer 0.
        var floorLayer = giftLayer == 31 ? 31 : 0;
        // Only the pair of ghost and floor is switched off, so the gift has to land on the same
        // floor the ghost falls through.
        fixture.Physics.Layers.SetCollision(GhostLayer, floorLayer, false);
        fixture.Floor().SceneObject.Layer = floorLayer;
        var gift = fixture.Ball("Gift", new Vector2(-1f, 1f));
        gift.SceneObject.Layer = giftLayer;
        var ghost = fixture.Ball("Ghost", new Vector2(1f, 1f));
        ghost.SceneObject.Layer = GhostLayer;
        var ghostLog = ghost.SceneObject.AddComponent<EventRecorder>();

        fixture.Seconds(1.5f);

        Assert.True(gift.Position.Y > 0f);
        Assert.True(ghost.Position.Y < -1f);
        // A pair switched off in the matrix must raise no events either, not merely lack a
        // collision response.
        Assert.Empty(ghostLog.Lines);
    }

    [Fact]
    public void Changing_an_objects_layer_or_the_matrix_takes_effect_on_the_next_step()
    {
        var fixture = WithLayers();
        fixture.Floor();
        var ball = fixture.Ball("Ball", new Vector2(0f, 0.5f));
        // Lets the ball land first, so the change below has to undo a contact that already exists.
        fixture.Seconds(0.5f);
        Assert.True(ball.Position.Y > 0f);

        fixture.Physics.Layers.SetCollision(GhostLayer, 0, false);
        ball.SceneObject.Layer = GhostLayer;
        fixture.Seconds(0.5f);

        Assert.True(ball.Position.Y < 0f);
    }

    [Fact]
    public void Queries_only_report_colliders_on_layers_of_the_mask()
    {
        var fixture = WithLayers();
        var gift = fixture.Zone("GiftZone", Vector2.Zero, new Vector2(1f, 1f), trigger: false);
        gift.SceneObject.Layer = GiftLayer;
        // The boxes overlap: the gift covers x from -0.5 to 0.5 and the ghost from -0.25 to 0.75,
        // so the point at x = 0.1 is inside both.
        var ghost = fixture.Zone("GhostZone", new Vector2(0.25f, 0f), new Vector2(1f, 1f), trigger: false);
        ghost.SceneObject.Layer = GhostLayer;
        var results = new List<Collider2D>();
        var giftMask = fixture.Physics.Layers.GetMask("Gift");

        Assert.Equal(2, fixture.Physics.OverlapPoint(new Vector2(0.1f, 0f), results));
        Assert.Equal(1, fixture.Physics.OverlapPoint(new Vector2(0.1f, 0f), results, giftMask));
        // The list held two colliders after the first call, so a single entry shows that a query
        // replaces its contents instead of adding to them.
        Assert.Equal([gift], results);
        // The circle spans x from 0.6 to 0.8, past the gift's edge at 0.5, so it touches only the
        // ghost.
        Assert.Equal(ghost, fixture.Physics.OverlapCircle(new Vector2(0.7f, 0f), 0.1f, fixture.Physics.Layers.GetMask("Ghost", "Default")));
        Assert.Null(fixture.Physics.OverlapBox(new Vector2(0.1f, 0f), new Vector2(0.2f, 0.2f), 0f, LayerMask.FromLayer(3)));

        Assert.True(fixture.Physics.Raycast(new Vector2(5f, 0f), -Vector2.UnitX, 10f, out var first));
        Assert.Equal(ghost, first.Collider);
        // Coming from the right, the ray meets the ghost at 0.75 before the gift at 0.5. With the
        // gift mask it must pass through the ghost rather than stop there and report a miss.
        Assert.True(fixture.Physics.Raycast(new Vector2(5f, 0f), -Vector2.UnitX, 10f, giftMask, out var masked));
        Assert.Equal(gift, masked.Collider);
    }

    [Fact]
    public void Layer_names_and_masks_follow_the_configuration()
    {
        var layers = new PhysicsLayers();
        Assert.Equal(0, layers.NameToLayer("Default"));
        // An unknown name gives -1 here, while GetMask throws for one, as checked below.
        Assert.Equal(-1, layers.NameToLayer("Gift"));
        layers.SetName(GiftLayer, "Gift");
        layers.SetName(31, "Top");
        Assert.Equal(GiftLayer, layers.NameToLayer("Gift"));
        Assert.Equal((1 << GiftLayer) | (1 << 31) | 1, layers.GetMask("Gift", "Top", "Default").Value);
        Assert.True(layers.GetMask("Top").Contains(31));
        Assert.Throws<ArgumentException>(() => layers.GetMask("Missing"));
        // The name already belongs to layer 8, and a name may stand for only one layer.
        Assert.Throws<ArgumentException>(() => layers.SetName(3, "Gift"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetCollision(0, 32, false));

        layers.SetCollision("Gift", "Top", false);
        // Set as Gift and Top but read in the other order, which shows the matrix is symmetric.
        Assert.False(layers.GetCollision(31, GiftLayer));
        Assert.True(layers.GetCollision(GiftLayer, GiftLayer));
        Assert.False(layers.GetCollisionMask(GiftLayer).Contains(31));
    }
}
