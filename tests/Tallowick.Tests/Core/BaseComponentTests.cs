/*
 * Checks three component base behaviours: updating at one elected point of the frame, forwarding
 * application pause and focus changes as events, and caching looked-up components. For the update
 * order, a Probe and a Marker write to the same Phases list, so the sequence of entries shows when
 * each one ran. The nested component classes exist to be attached to scene objects by these tests.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class BaseComponentTests
{
    // A marker that updates every frame, registered after the probe, shows where the probe's work falls.
    [Theory]
    [InlineData(UpdateMethod.EveryFrame, "probe,marker,probe,marker,probe,marker")]
    [InlineData(UpdateMethod.AfterEveryFrame, "marker,probe,marker,probe,marker,probe")]
    [InlineData(UpdateMethod.EveryPhysicsStep, "physics,physics,marker,physics,physics,marker,physics,physics,marker")]
    [InlineData(UpdateMethod.None, "marker,marker,marker")]
    public void An_updating_behaviour_works_only_at_its_elected_point(UpdateMethod method, string expected)
    {
        using var test = new TestWorld();
        var holder = test.World.CreateObject("Probe");
        var probe = holder.AddComponent<Probe>();
        probe.updateMethod = method;
        holder.AddComponent<Marker>().Probe = probe;
        // One frame passes before counting, and the list is then cleared, so only the three frames
        // below are compared.
        test.Host.Step();
        probe.Phases.Clear();

        // Two physics steps of 20 ms fit in each 40 ms frame.
        test.Host.FrameSeconds = 0.04f;
        // Three frames of two physics steps each give six "physics" entries, a pair ahead of every
        // "marker".
        test.Host.Step(3);

        Assert.Equal(expected, string.Join(",", probe.Phases));
    }

    [Fact]
    public void Pause_events_forward_application_pause_and_focus_changes()
    {
        using var test = new TestWorld();
        var events = test.World.CreateObject("Events").AddComponent<ApplicationPauseEvents>();
        var seen = new List<string>();
        events.onPause.AddListener(() => seen.Add("pause"));
        events.onResume.AddListener(() => seen.Add("resume"));
        events.onFocusLost.AddListener(() => seen.Add("lost"));
        events.onFocusGained.AddListener(() => seen.Add("gained"));

        test.World.ApplicationPause(true);
        test.World.ApplicationPause(false);
        test.World.ApplicationFocus(false);
        test.World.ApplicationFocus(true);

        Assert.Equal(["pause", "resume", "lost", "gained"], seen);
    }

    [Fact]
    public void A_cache_behaviour_keeps_looked_up_components_and_warns_on_a_second_cache()
    {
        using var test = new TestWorld();
        var holder = test.World.CreateObject("Holder");
        var cached = holder.AddComponent<Cached>();
        var receiver = holder.AddComponent<InitializerTests.Receiver>();

        Assert.Same(receiver, cached.Cache<InitializerTests.Receiver>());
        Assert.True(cached.IsCached(typeof(InitializerTests.Receiver)));
        Assert.Same(receiver, cached.GetCachedComponent<InitializerTests.Receiver>());
        // A failed lookup returns null and is not recorded, so the type does not count as cached
        // afterwards.
        Assert.Null(cached.Cache<Probe>());
        Assert.False(cached.IsCached(typeof(Probe)));

        // The Receiver type was cached above, so this repeated call is the one that must log the
        // warning.
        cached.Cache<InitializerTests.Receiver>();
        Assert.True(test.Logged(LogLevel.Warning, "Holder is already caching an object of type Receiver"));
        Assert.Same(holder.Transform, cached.CachedTransform);
    }

    public sealed class Probe : UpdatingBehaviour
    {
        public List<string> Phases { get; } = [];

        /// <summary>
        /// The label comes from the clock's state, not from updateMethod, so work run at the wrong
        /// point shows up as a wrong entry.
        /// </summary>
        public override void ElectedUpdate() => Phases.Add(World.Time.InPhysicsStep ? "physics" : "probe");
    }

    public sealed class Marker : Component, IFrameUpdate
    {
        public Probe? Probe { get; set; }

        /// <summary>
        /// Writes to the probe's list, not one of its own, because the relative order is what is
        /// tested.
        /// </summary>
        public void OnFrame() => Probe?.Phases.Add("marker");
    }

    public sealed class Cached : CacheBehaviour
    {
    }
}
