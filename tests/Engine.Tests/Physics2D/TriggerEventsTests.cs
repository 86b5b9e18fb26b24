/*
 * Checks which trigger events zones and the bodies in them report, and in what order.
 * EventRecorder components on the objects write lines such as "enter:Ball", or pass events to a
 * callback, while the fixture steps the world. The falling tests let gravity carry a ball through
 * zones. The switching tests turn gravity off, so that a ball rests inside its zone and its exit
 * can only come from being switched off.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class TriggerEventsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_falling_through_a_zone_enters_once_stays_and_exits_once(bool ballIsTrigger)
    {
        var fixture = new PhysicsFixture();
        var zone = fixture.Zone("Zone", new Vector2(0f, 0f), new Vector2(2f, 1f));
        var zoneLog = zone.SceneObject.AddComponent<EventRecorder>();
        var ball = fixture.Ball("Ball", new Vector2(0f, 2f), 0.2f);
        // The zone must report the same events whether the ball's own collider is solid or a
        // trigger too.
        ball.SceneObject.GetComponent<CircleCollider2D>()!.IsTrigger = ballIsTrigger;
        var ballLog = ball.SceneObject.AddComponent<EventRecorder>();

        fixture.Seconds(2f);

        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
        Assert.True(zoneLog.Count("inside") > 0);
        Assert.Equal("enter:Ball", zoneLog.Lines[0]);
        Assert.Equal("exit:Ball", zoneLog.Lines[^1]);
        // This leaves out the first and last lines, the enter and the exit checked above, so the
        // lines between must be stays alone. Those two lines also keep the count from going
        // negative.
        Assert.All(zoneLog.Lines.GetRange(1, zoneLog.Lines.Count - 2), line => Assert.Equal("inside:Ball", line));

        // The other side hears the same story about the zone.
        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Equal(1, ballLog.Count("exit"));
        Assert.Equal("enter:Zone", ballLog.Lines[0]);
        Assert.Equal("exit:Zone", ballLog.Lines[^1]);
        Assert.Equal(0, zoneLog.Count("begin"));
    }

    [Fact]
    public void Zones_stacked_top_to_bottom_are_entered_in_order()
    {
        var fixture = new PhysicsFixture();
        var top = fixture.Zone("Top", new Vector2(0f, 1f), new Vector2(2f, 0.3f));
        var bottom = fixture.Zone("Bottom", new Vector2(0f, 0f), new Vector2(2f, 0.3f));
        var order = new List<string>();
        // Both recorders write into one list, because two separate logs could not show the order
        // between the zones.
        top.SceneObject.AddComponent<EventRecorder>().OnEvent = (kind, _) => order.Add("top-" + kind);
        bottom.SceneObject.AddComponent<EventRecorder>().OnEvent = (kind, _) => order.Add("bottom-" + kind);
        foreach (var recorder in new[] { top.GetComponent<EventRecorder>()!, bottom.GetComponent<EventRecorder>()! })
        {
            // Stays would add a varying number of entries between the enters and exits, so they
            // are turned off before the first step.
            recorder.RecordStays = false;
        }

        // The zones cover y = 0.85 to 1.15 and -0.15 to 0.15. The 0.7 gap is wider than the ball's
        // 0.2 diameter, so it has left the top zone before it reaches the bottom one.
        fixture.Ball("Gift", new Vector2(0f, 3f), 0.1f);
        fixture.Seconds(2f);

        Assert.Equal(["top-enter", "top-exit", "bottom-enter", "bottom-exit"], order);
    }

    [Fact]
    public void Switching_off_a_collider_inside_a_zone_reports_its_exit_and_back_on_enters_again()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var zone = fixture.Zone("Zone", Vector2.Zero, new Vector2(2f, 2f));
        var log = zone.SceneObject.AddComponent<EventRecorder>();
        log.RecordStays = false;
        var ball = fixture.Ball("Ball", Vector2.Zero);
        var collider = ball.SceneObject.GetComponent<CircleCollider2D>()!;
        fixture.Steps(3);
        Assert.Equal(["enter:Ball"], log.Lines);

        collider.Enabled = false;
        fixture.Steps(2);
        Assert.Equal(["enter:Ball", "exit:Ball"], log.Lines);
        var found = new List<Collider2D>();
        // The list overload gathers the colliders at the point; the ball still sits there, but its
        // disabled collider must not be among them.
        fixture.Physics.OverlapPoint(Vector2.Zero, found);
        Assert.Equal([zone], found);

        collider.Enabled = true;
        fixture.Steps(3);
        Assert.Equal(["enter:Ball", "exit:Ball", "enter:Ball"], log.Lines);
    }

    [Fact]
    public void An_object_switched_off_inside_a_zone_leaves_it_and_returns_where_it_was_moved()
    {
        var fixture = new PhysicsFixture();
        fixture.Physics.Gravity = Vector2.Zero;
        var zone = fixture.Zone("Zone", Vector2.Zero, new Vector2(2f, 2f));
        var log = zone.SceneObject.AddComponent<EventRecorder>();
        log.RecordStays = false;
        var ball = fixture.Ball("Ball", Vector2.Zero);
        fixture.Steps(3);

        ball.SceneObject.SetActive(false);
        fixture.Steps(2);
        Assert.False(ball.IsSimulated);
        Assert.Equal(["enter:Ball", "exit:Ball"], log.Lines);

        // The zone ends at x = 1, so a ball that returns at 10 must add no second enter. One would
        // show that it came back at its old place first.
        ball.Transform.Position = new Vector2(10f, 0f);
        ball.SceneObject.SetActive(true);
        fixture.Steps(3);
        Assert.True(ball.IsSimulated);
        Assert.Equal(new Vector2(10f, 0f), ball.Position);
        Assert.Equal(["enter:Ball", "exit:Ball"], log.Lines);
    }
}
