/*
 * Switches colliders or their whole objects off, changes them meanwhile, and checks what the
 * simulation sees once they are back. Balls dropped on a shelf show whether it is solid, and
 * OverlapPoint shows whether and where a shape can be found. Physics steps run between a switch
 * and its check. One further test mirrors a zone by a negative scale and probes both sides of it.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>Shapes switched off and on again, as pooled objects are: out of the simulation while off, back where they now are, with their current shape.</summary>
public sealed class SwitchedOffShapeTests
{
    /// <summary>
    /// The ways to take the shelf out: the first two switch its whole object, without and with a
    /// Rigidbody2D, and the last switches the collider alone while the body stays on.
    /// </summary>
    public enum Switch
    {
        StaticObject,
        BodyObject,
        ColliderOnLiveBody,
    }

    [Theory]
    [InlineData(Switch.StaticObject)]
    [InlineData(Switch.BodyObject)]
    [InlineData(Switch.ColliderOnLiveBody)]
    public void A_shelf_switched_off_lets_balls_through_and_switched_on_elsewhere_holds_them_there(Switch how)
    {
        var fixture = new PhysicsFixture();
        var shelfObject = fixture.Object("Shelf", Vector2.Zero);
        var shelf = shelfObject.AddComponent<BoxCollider2D>();
        shelf.Size = new Vector2(4f, 0.2f);
        // Without a Rigidbody2D the collider stands alone as a static shape; the other two cases
        // give it a kinematic body, which holds its place under gravity.
        if (how != Switch.StaticObject)
        {
            shelfObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        }

        var first = fixture.Ball("First", new Vector2(0f, 1f));
        fixture.Seconds(1f);
        Assert.True(first.Position.Y > 0f);

        SetOn(shelf, how, on: false);
        // Moved while off, the 4 wide shelf must come back spanning x = 8 to 12, not -2 to 2. That
        // is why the probes at the end expect it at 11 and nothing at 1.
        shelfObject.Transform.Position = new Vector2(10f, 0f);
        fixture.Seconds(1f);
        Assert.True(first.Position.Y < -1f);
        Assert.Null(fixture.Physics.OverlapPoint(new Vector2(11f, 0f)));

        var second = fixture.Ball("Second", new Vector2(10f, 1f));
        fixture.Steps(1);
        SetOn(shelf, how, on: true);
        fixture.Seconds(1f);
        Assert.True(second.Position.Y > 0f);
        Assert.Equal(shelf, fixture.Physics.OverlapPoint(new Vector2(11f, 0f)));
        Assert.Null(fixture.Physics.OverlapPoint(new Vector2(1f, 0f)));
    }

    [Fact]
    public void A_shape_changed_while_switched_off_comes_back_with_its_new_size()
    {
        var fixture = new PhysicsFixture();
        var body = fixture.Ball("Ball", Vector2.Zero, radius: 0.25f, type: RigidbodyType2D.Kinematic);
        fixture.Steps(1);
        body.SceneObject.SetActive(false);
        fixture.Steps(1);
        // The radius changes after a step has run without the shape, so the return has to use the
        // new value.
        body.SceneObject.GetComponent<CircleCollider2D>()!.Radius = 1f;
        body.SceneObject.SetActive(true);
        fixture.Steps(1);

        // A point 0.8 from the centre lies outside the old radius of 0.25 and inside the new one
        // of 1.
        Assert.NotNull(fixture.Physics.OverlapPoint(new Vector2(0.8f, 0f)));
    }

    [Fact]
    public void A_collider_switched_off_while_its_object_was_off_stays_out_when_the_object_comes_back()
    {
        var fixture = new PhysicsFixture();
        var body = fixture.Box("Shelf", Vector2.Zero, new Vector2(4f, 0.2f), RigidbodyType2D.Kinematic);
        var shelf = body.SceneObject.GetComponent<BoxCollider2D>()!;
        fixture.Steps(1);
        body.SceneObject.SetActive(false);
        fixture.Steps(1);
        // The collider has its own switch beside the object's, and turning the object on must not
        // undo it.
        shelf.Enabled = false;
        body.SceneObject.SetActive(true);
        fixture.Steps(1);
        Assert.Null(fixture.Physics.OverlapPoint(new Vector2(1f, 0f)));

        shelf.Enabled = true;
        fixture.Steps(1);
        Assert.Equal(shelf, fixture.Physics.OverlapPoint(new Vector2(1f, 0f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_zone_mirrored_covers_its_mirror_image(float offsetX)
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Zone("Zone", Vector2.Zero, new Vector2(4f, 1f));
        zone.Offset = new Vector2(offsetX, 0f);
        // The zone spans offsetX - 2 to offsetX + 2. With offset 1 that is -1 to 3, and the probe
        // sits at 2.5; mirrored it is -3 to 1, which holds -2.5 but no longer 2.5.
        var inside = new Vector2(offsetX + 1.5f, 0f);
        fixture.Steps(1);
        Assert.Equal(zone, fixture.Physics.OverlapPoint(inside));

        zone.Transform.LocalScale = new Vector2(-1f, 1f);
        fixture.Steps(1);
        Assert.Equal(zone, fixture.Physics.OverlapPoint(-inside));
        // With offset 0 the mirror image covers the same ground, so the old point must still hit;
        // with offset 1 it must miss.
        Assert.Equal(offsetX == 0f, fixture.Physics.OverlapPoint(inside) == zone);
    }

    private static void SetOn(BoxCollider2D shelf, Switch how, bool on)
    {
        if (how == Switch.ColliderOnLiveBody)
        {
            shelf.Enabled = on;
        }
        else
        {
            shelf.SceneObject.SetActive(on);
        }
    }
}
