/*
 * Checks when the callbacks of pooled and interval-driven components arrive. The first test hangs
 * one listener per LifecycleEventType on a template and follows a single pooled object from
 * creation to destruction through the shared list of names heard. The other two step a
 * FastBehaviour subclass by hand at a fixed frame length and compare its interval count with its
 * frame count.
 */
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class LifecycleTests
{
    [Fact]
    public void Lifecycle_events_call_the_matching_entries_in_order_through_a_pooled_life()
    {
        using var fixture = new PoolFixture();
        var heard = new List<string>();
        var template = PoolFixture.Template();
        var events = new LifecycleEvents();
        foreach (var type in Enum.GetValues<LifecycleEventType>())
        {
            var entry = new LifecycleEvent(type);
            entry.callbacks.AddListener(() => heard.Add(type.ToString()));
            events.events = [.. events.events, entry];
        }

        // A second entry of the same type, placed last in the array, shows that all matching
        // entries run and that they run in array order.
        var second = new LifecycleEvent(LifecycleEventType.Spawned);
        second.callbacks.AddListener(() => heard.Add("Spawned again"));
        events.events = [.. events.events, second];
        template.SceneObject.AddComponent(events);
        // Filling the pool creates the one object and parks it at once, hence Enabled followed by
        // Disabled with no Spawned.
        var pool = fixture.MakePool(template, desiredSize: 1, maxSize: 1);
        Assert.Equal(["Created", "Enabled", "Disabled"], heard);

        heard.Clear();
        var poolable = pool.Spawn()!;
        fixture.Step();
        poolable.Kill();
        // The killed object sits under its pool, so destroying the pool's object takes it along
        // and brings Destroyed.
        fixture.World.Destroy(pool.SceneObject);
        fixture.Step();

        Assert.Equal(["Enabled", "Spawned", "Spawned again", "Started", "Disabled", "Killed", "Destroyed"], heard);
    }

    [Fact]
    public void Interval_updates_come_exactly_one_interval_apart_from_when_the_component_was_enabled()
    {
        using var fixture = new PoolFixture(frameSeconds: 0.25f);
        // The fixture's own first step adds no time, so these two frames put the clock at 0.5 s.
        fixture.Step(2);
        var counter = fixture.World.CreateObject("Ticker").AddComponent<IntervalCounter>();
        counter.SetUpdateInterval(1f);

        var updates = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            fixture.Step();
            // Index 0 is read at 0.75 s and index 4 at 1.75 s, the first frame after the 1.5 s
            // mark.
            updates.Add(counter.Intervals);
        }

        // Enabled at 0.5 s: updates at the first frame, then on the grid 1.5 s, 2.5 s, 3.5 s (one frame after each).
        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3], updates);
        Assert.Equal(12, counter.Frames);
        Assert.Equal(1f, counter.GetUpdateInterval());
    }

    [Fact]
    public void A_zero_interval_updates_every_frame()
    {
        using var fixture = new PoolFixture();
        var counter = fixture.World.CreateObject("Ticker").AddComponent<IntervalCounter>();
        counter.SetUpdateInterval(0f);
        fixture.Step(5);
        // Five frames give five updates, so the first frame counts too.
        Assert.Equal(5, counter.Intervals);
    }

    public sealed class IntervalCounter : FastBehaviour
    {
        public int Intervals { get; private set; }

        public int Frames { get; private set; }

        protected override void IntervalUpdate() => Intervals++;

        protected override void NewUpdate() => Frames++;
    }
}
