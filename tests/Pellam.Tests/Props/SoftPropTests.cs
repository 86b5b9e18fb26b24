/*
 * Exercises the soft bridge and blob props under simulated physics. Most tests build a map part,
 * add props to it with PropBuilder, place it in a PlayWorld and activate it, then step the world
 * and read the soft body's reference points or the behaviours' state. Activation matters: a part
 * that is placed but deactivated holds its bodies still and its colliders off. Random intervals
 * are pinned by setting their minimum and maximum to the same value.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Pellam.Tests.Support;

namespace Pellam.Tests.Props;

public sealed class SoftPropTests
{
    [Fact]
    public void A_bridge_hangs_from_its_held_row_and_its_other_rows_stay_tied_to_it()
    {
        using var play = new PlayWorld();
        var part = MapFixture.Part("Bridge Part");
        var body = PropBuilder.AddBridge(part, new Vector2(0f, 3f));
        var placed = play.Place(part.SceneObject, Vector2.Zero).GetComponent<MapPart>()!;
        var bridge = placed.SceneObject.GetComponentInChildren<SoftBody>()!;
        placed.Activate(true);
        var points = bridge.ReferencePoints;
        // The fraction comes from a new component's default, and the cast rounds down: 0.5 of 5
        // rows would give row 2. Points are stored row by row, so row times columns is the first
        // point of a row.
        var held = (int)(new SoftBodyBridge().fixedRowFraction * bridge.rows);
        var start = points[held * bridge.columns].Position;
        var lowest = points[(bridge.rows - 1) * bridge.columns].Position;

        play.Seconds(3f);

        // The held row stays where it was laid; the rows hang from it, sagging a little but not falling away.
        Assert.Equal(start, points[held * bridge.columns].Position, new Vector2Tolerance(1e-4f));
        var bottom = points[(bridge.rows - 1) * bridge.columns].Position;
        Assert.True(bottom.Y <= lowest.Y + 1e-3f, "the lower row rose");
        // The lower row may sag, but by less than one spacing between points; more would mean it
        // had come loose from the held row.
        Assert.True(bottom.Y > lowest.Y - bridge.spacing, $"the lower row fell away from the held row ({bottom})");
        Assert.Equal(bridge.columns, bridge.planks.Length);
        Assert.Equal(bridge.columns, bridge.rope!.Points.Count);
    }

    [Fact]
    public void A_bridge_on_a_ring_body_warns_and_holds_nothing()
    {
        using var play = new PlayWorld();
        var blob = play.Object("Ring", new Vector2(0f, 5f));
        var body = blob.AddComponent<SoftBody>();
        // Laid before the bridge component is added, so the points exist when the bridge looks for
        // a row to hold.
        body.Lay();
        blob.AddComponent<SoftBodyBridge>();
        play.Steps(2);

        Assert.True(play.Logged(LogLevel.Warning, "grid-style soft body"));
        foreach (var point in body.ReferencePoints)
        {
            // A held point would be kinematic, so this shows that the refused bridge pinned
            // nothing.
            Assert.False(point.IsKinematic);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // nothing to stand on: the timer runs out, but the blob never hops
    public void A_blob_hops_only_from_the_ground_and_its_face_rides_on_it(bool withGround)
    {
        using var play = new PlayWorld();
        var part = MapFixture.Part("Blob Part");
        PropBuilder.AddBlob(part, new Vector2(0f, 0f), Palette.BlobMint);
        var placed = play.Place(part.SceneObject, new Vector2(0f, 0f)).GetComponent<MapPart>()!;

        // The part's own ground holds the blob up either way; only on the ground layer does it count as ground.
        placed.Transform.Find(MapPartBuilder.GROUND_NAME)!.SceneObject.Layer = withGround ? GameStage.GROUND_LAYER : 0;
        placed.Activate(true);
        var blob = placed.SceneObject.GetComponentInChildren<SoftBody>()!;
        var hop = placed.SceneObject.GetComponentInChildren<BlobBehaviour>()!;
        var face = placed.SceneObject.GetComponentInChildren<SoftBodyCameraFollow>()!;
        // Equal bounds make the wait exactly half a second, so a hop is due well within the 400
        // steps below.
        hop.m_MinBounceTime = hop.m_MaxBounceTime = 0.5f;

        var highest = 0f;
        for (var step = 0; step < 400; step++)
        {
            play.Steps(1);
            highest = MathF.Max(highest, blob.ReferencePoints[0].Position.Y);
        }

        // The expected height of the blob's first reference point at rest. A hop must rise more
        // than 0.3 above it, while settling without a hop must stay within 0.05.
        var rest = PropBuilder.BLOB_RADIUS + 0.12f;
        if (withGround)
        {
            Assert.True(highest > rest + 0.3f, $"the blob never hopped (highest {highest})");
        }
        else
        {
            Assert.True(highest < rest + 0.05f, $"the blob hopped without ground (highest {highest})");
            // A negative timer proves that the wait did run out, so it was the missing ground and
            // not a stopped timer that prevented the hop.
            Assert.True(hop.m_BounceTimer < 0f, "the timer stopped running");
        }

        Assert.Equal(blob.ReferencePoints[0].Position, face.Transform.Position, new Vector2Tolerance(1e-4f));
    }

    [Fact]
    public void Blob_eyes_blink_and_look_toward_another_blob()
    {
        using var play = new PlayWorld();
        var part = MapFixture.Part("Blobs");
        PropBuilder.AddBlob(part, new Vector2(-1f, 0f), Palette.BlobMint);
        PropBuilder.AddBlob(part, new Vector2(1.5f, 0f), Palette.BlobBerry);
        var placed = play.Place(part.SceneObject, new Vector2(0f, 5f)).GetComponent<MapPart>()!;
        var eyes = new List<BlobEyes>();
        placed.SceneObject.GetComponentsInChildren(eyes);
        var left = eyes[0];
        // Short fixed times bring a blink within the 60 steps allowed below.
        left.m_MinBlinkInterval = left.m_MaxBlinkInterval = 0.2f;
        left.m_MinBlinkTime = left.m_MaxBlinkTime = 0.1f;
        play.Steps(1);

        var closedSeen = false;
        // Blinking and finding a target may come in either order, so the loop goes on until both
        // have been seen or the steps run out.
        for (var step = 0; step < 60 && !(closedSeen && left.m_LookTarget is not null); step++)
        {
            play.Steps(1);
            if (left.m_Blinking)
            {
                closedSeen = true;
                Assert.Same(left.m_ClosedSprite, left.m_SpriteRenderer!.Sprite);
                Assert.False(left.m_PupilLeft!.ActiveSelf);
            }
        }

        Assert.True(closedSeen, "the eyes never blinked");
        Assert.NotNull(left.m_LookTarget);
        // The eyes must not pick the blob they sit on as the thing to look at.
        Assert.NotSame(left.Transform.Parent, left.m_LookTarget);
        // Gives the look direction time to swing round before it is checked.
        play.Seconds(0.5f);
        Assert.True(left.m_LookDirection.X > 0f, "the eyes did not turn toward the blob on the right");
        // However far the eyes turn, the pupil stays within the eye's radius of its centre, apart
        // from a rounding margin.
        Assert.True((left.m_PupilLeft!.Transform.LocalPosition - left.m_PupilLeftCentre).Length() <= left.m_EyeRadius + 1e-4f);
    }

    [Fact]
    public void A_part_not_being_played_holds_its_soft_props_still_without_collisions_and_gives_them_back_when_played()
    {
        using var play = new PlayWorld();
        var part = MapFixture.Part("Props Part");
        PropBuilder.AddBlob(part, new Vector2(-1f, 0f), Palette.BlobMint);
        PropBuilder.AddBridge(part, new Vector2(1f, 1f));
        var placed = play.Place(part.SceneObject, Vector2.Zero).GetComponent<MapPart>()!;
        var group = placed.physicsObjects[0];
        placed.Activate(false);
        play.Seconds(1f);

        // Without this, an empty group would let the loop below pass without checking a body.
        Assert.NotEmpty(group.rigidbodies);
        foreach (var body in group.rigidbodies)
        {
            Assert.True(body.IsKinematic);
            Assert.Equal(Vector2.Zero, body.Velocity);
            Assert.False(body.IsAwake, body.Name + " is awake while its part rests");
        }

        Assert.All(group.colliders, collider => Assert.False(collider.Enabled));

        placed.Activate(true);
        play.Steps(2);
        var bridge = placed.SceneObject.GetComponentInChildren<SoftBodyBridge>()!;
        // Index of the first point in the held row. Point 0 belongs to the first row and must move
        // freely again.
        var held = (int)(bridge.fixedRowFraction * PropBuilder.BRIDGE_ROWS) * PropBuilder.BRIDGE_COLUMNS;
        var bridgePoints = bridge.GetComponent<SoftBody>()!.ReferencePoints;
        // Giving the bodies back must not free this row too: it was kinematic before the part was
        // rested, and the bridge hangs from it.
        Assert.True(bridgePoints[held].IsKinematic, "the bridge lost its held row");
        Assert.False(bridgePoints[0].IsKinematic);
        Assert.All(group.colliders, collider => Assert.True(collider.Enabled));
    }
}
