/*
 * Checks that EntityDetector.Check gathers the colliders within its radius, drops what its filter
 * refuses and raises onEntityDetected for the entities left. The scene surrounds one hero with
 * objects that each test a different reason to be reported or ignored. Identified places an object
 * with a collider and an entity. Detected holds the raw overlaps, so its count is larger than the
 * number of events.
 */
using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityDetectorTests
{
    [Fact]
    public void A_check_reports_each_nearby_entity_the_filter_passes_once_and_never_its_own()
    {
        using var test = new TestWorld();
        PhysicsWorld2D.Of(test.World);
        var gifts = EntityTests.MakeEntity(1, "(Kind) Gift");
        var star = EntityTests.MakeEntity(2, "Gift Star", parent: gifts);
        var box = EntityTests.MakeEntity(3, "Gift Box", parent: gifts);
        var sled = EntityTests.MakeEntity(4, "Sled");
        // The filter names only the parent entity, so star and box pass as its children while the
        // sled does not.
        var filter = new EntityFilter { id = 10, Name = "Gifts", interests = [gifts] };

        var self = Identified(test, "Hero", star, Vector2.Zero);
        // The detector sits on a child of the hero, so it has to look upwards to learn which
        // Identification is its own.
        var detector = test.World.CreateObject("Eyes", self).AddComponent<EntityDetector>();
        detector.filter = filter;
        detector.detectionRadius = 3f;
        var near = Identified(test, "Near", star, new Vector2(2, 0));
        test.World.CreateObject("Ribbon", near).AddComponent<CircleCollider2D>(); // a second collider of the same gift
        Identified(test, "Boxed", box, new Vector2(0, -2));
        Identified(test, "Far", star, new Vector2(9, 0));
        Identified(test, "Vehicle", sled, new Vector2(-1, 0));
        test.World.CreateObject("Rock").AddComponent<CircleCollider2D>();
        var heard = new List<string>();
        detector.onEntityDetected.AddListener(entity => heard.Add(entity.Name));
        test.Host.Step();

        detector.Check();

        // Three overlapping colliders belong to objects with the star (Hero, Near and Ribbon), yet
        // one event is expected. The names are sorted because the order of detection is not part
        // of the check.
        Assert.Equal(["Gift Box", "Gift Star"], heard.Order());
        Assert.Equal(6, detector.Detected.Count); // Hero, Near, Ribbon, Boxed, Vehicle and Rock overlap; Far does not

        // A crowd beyond the detector's room is cut at its limit.
        heard.Clear();
        // The limit applies to overlapping colliders, not to reported entities: six overlaps are
        // cut to two. Only the count is checked, so the test does not depend on which two are
        // kept.
        detector.maximumDetections = 2;
        detector.Check();
        Assert.Equal(2, detector.Detected.Count);
    }

    private static SceneObject Identified(TestWorld test, string name, Entity entity, Vector2 position)
    {
        var sceneObject = test.World.CreateObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.AddComponent<CircleCollider2D>();
        var identification = sceneObject.AddComponent<Identification>();
        identification.useEntityName = false;
        identification.Key = entity;
        return sceneObject;
    }
}
