/*
 * Checks that an overlap event asks its overlap source for the objects in a circle and raises the
 * given event on the agents it finds there. FixedOverlaps stands in for physics: it returns a
 * preset list and remembers the question, so the tests control the hits and can inspect the query.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class OverlapEventTests
{
    [Fact]
    public void An_overlap_raises_the_event_on_the_agents_of_the_overlapping_objects_only()
    {
        using var test = new TestWorld();
        var pushed = NewEvent("Pushed");
        var heard = new List<string>();
        var near = Live(test.World, "Near", o => o.AddComponent<EventAgent>().handlers = [Handler(pushed, heard, "near")]);
        Live(test.World, "Far", o => o.AddComponent<EventAgent>().handlers = [Handler(pushed, heard, "far")]);
        // A hit without an EventAgent must be passed over without an error.
        var bare = test.World.CreateObject("Bare");
        var source = new FixedOverlaps(near, bare);
        var overlap = test.World.CreateObject("Blast").AddComponent<OverlapEvent>();
        overlap.Transform.Position = new Vector2(2, 3);
        overlap.radius = 1.5f;
        overlap.layerMask = 1 << 4;
        overlap.overlapSource = source;

        overlap.InvokeOverlap(pushed);

        Assert.Equal(["near"], heard);
        // The fake returns its hits whatever it is asked, so only this line proves that the
        // object's position, the radius and the mask reach the query.
        Assert.Equal((new Vector2(2, 3), 1.5f, 1 << 4), source.Asked);
    }

    [Fact]
    public void Without_a_physics_query_an_overlap_is_reported()
    {
        using var test = new TestWorld();
        // With overlapSource left unset, the call must log an error naming the object and return
        // without throwing.
        var overlap = test.World.CreateObject("Blast").AddComponent<OverlapEvent>();

        overlap.InvokeOverlap(NewEvent("Pushed"));

        Assert.True(test.Logged(LogLevel.Error, "Blast cannot look for overlaps"));
    }

    private sealed class FixedOverlaps(params SceneObject[] hits) : IOverlapSource
    {
        public (Vector2 Centre, float Radius, int Mask) Asked { get; private set; }

        public void OverlapCircle(Vector2 centre, float radius, int layerMask, List<SceneObject> results)
        {
            Asked = (centre, radius, layerMask);
            // Hits are added to the caller's list, and nothing is cleared first.
            results.AddRange(hits);
        }
    }
}
