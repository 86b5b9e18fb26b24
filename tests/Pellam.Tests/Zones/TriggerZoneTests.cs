/*
 * Exercises the trigger zones: plain entry and exit, stay, direction, speed, portal, ray and
 * material. Most tests get a zone from the Zone helper, attach listeners that collect events into
 * lists or counters, and compare those with what was expected. Where only the decision matters,
 * OnEnter is called by hand and no time passes, so velocities and positions stay as they were set.
 * Where detection itself matters, a gift is moved through the zone by stepping the PlayWorld.
 * Listeners have to be attached before the entry happens.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;
using Pellam.Tests.Support;
using Tallowick.Triggers;

namespace Pellam.Tests.Zones;

public sealed class TriggerZoneTests
{
    /// <summary>
    /// The layer has to match in each case. A blank tag filter lets an untagged object through,
    /// while a set filter needs the same text including case, so "gift" fails against "Gift".
    /// </summary>
    [Theory]
    [InlineData(PlayWorld.GiftLayer, "Untagged", "", true)]
    [InlineData(PlayWorld.PropLayer, "Untagged", "", false)]
    [InlineData(PlayWorld.GiftLayer, "Gift", "Gift", true)]
    [InlineData(PlayWorld.GiftLayer, "Untagged", "Gift", false)]
    [InlineData(PlayWorld.GiftLayer, "gift", "Gift", false)]
    public void Filters_pass_objects_by_layer_and_exact_tag(int layer, string tag, string tagFilter, bool passes)
    {
        using var play = new PlayWorld();
        var zone = Zone<Trigger>(play, Vector2.Zero);
        zone.tagFilter = tagFilter;
        var entered = new List<Collider2D?>();
        zone.OnEntered.AddListener(entered.Add);
        // The body stands away from the zone and no step is run, so the direct call to OnEnter is
        // the only source of events.
        var body = play.Gift(new Vector2(5f, 5f), layer: layer);
        body.SceneObject.Tag = tag;
        var collider = body.GetComponent<Collider2D>()!;

        Assert.Equal(passes, zone.OnEnter(collider));
        // The return value and the event must agree: a rejected collider gives false and raises
        // nothing.
        Assert.Equal(passes ? [collider] : [], entered);
    }

    [Fact]
    public void A_gift_falling_through_a_zone_is_reported_on_entry_and_exit_with_its_collider()
    {
        using var play = new PlayWorld();
        var zone = Zone<Trigger>(play, Vector2.Zero);
        var events = new List<string>();
        zone.OnEntered.AddListener(c => events.Add("enter " + c?.Name));
        zone.OnExited.AddListener(c => events.Add("exit " + c?.Name));
        var prop = play.Gift(new Vector2(0.2f, 1.5f), layer: PlayWorld.PropLayer);
        // The prop falls through the same zone under its own name, so a leak through the layer
        // filter would appear as an extra "enter Prop".
        prop.SceneObject.Name = "Prop";
        play.Gift(new Vector2(-0.2f, 1.5f));

        play.Seconds(1.5f);

        Assert.Equal(["enter Gift", "exit Gift"], events);
    }

    [Fact]
    public void Trigger_colliders_are_ignored_by_entry_zones_when_asked_but_still_reported_by_stay_zones()
    {
        using var play = new PlayWorld();
        var entry = Zone<Trigger>(play, Vector2.Zero);
        // Both zones carry the same flag, yet only the entry zone acts on it. The stay zone is
        // expected to go on reporting trigger colliders.
        entry.ignoreTriggers = true;
        var stay = Zone<TriggerStay>(play, new Vector2(3f, 0f));
        stay.ignoreTriggers = true;
        var entries = 0;
        var stays = 0;
        entry.OnEntered.AddListener(_ => entries++);
        stay.onStay.AddListener(_ => stays++);

        var sensor = play.Object("Sensor", new Vector2(0f, 3f));
        sensor.Layer = PlayWorld.GiftLayer;
        var circle = sensor.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        sensor.AddComponent<Rigidbody2D>().GravityScale = 0f;
        // The sensor first rests outside both zones, so that moving it afterwards counts as a real
        // arrival.
        play.Steps(2);
        sensor.Transform.Position = Vector2.Zero;
        play.Steps(5);
        sensor.Transform.Position = new Vector2(3f, 0f);
        play.Steps(5);

        Assert.Equal(0, entries);
        Assert.True(stays > 0);
    }

    [Fact]
    public void A_zone_listening_to_the_other_dimension_hears_nothing()
    {
        using var play = new PlayWorld();
        // The zone still gets its 2D box from the helper, but a zone with is2D off does not count
        // that box as its collider. That is why the error about a missing trigger collider is
        // expected as well as the silence.
        var zone = Zone<Trigger>(play, Vector2.Zero, is2D: false);
        var entered = 0;
        zone.OnEntered.AddListener(_ => entered++);
        play.Gift(new Vector2(0f, 1.5f));

        play.Seconds(1f);

        Assert.Equal(0, entered);
        Assert.True(play.Logged(LogLevel.Error, "Zone has no collider with isTrigger set to true"));
    }

    [Fact]
    public void Stay_zones_report_every_step_and_with_position_perfect_only_while_the_centre_is_inside()
    {
        using var play = new PlayWorld();
        var stay = Zone<TriggerStay>(play, Vector2.Zero);
        stay.positionPerfect = true;
        var reports = 0;
        stay.onStay.AddListener(_ => reports++);
        // At x = 0.7 the gift's edge overlaps the zone while its centre lies outside, which is the
        // case that positionPerfect has to reject.
        var gift = play.Gift(new Vector2(0.7f, 0f));
        gift.GravityScale = 0f;

        play.Steps(10);
        var whileEdgeOverlaps = reports;
        gift.Position = Vector2.Zero;
        play.Steps(10);

        Assert.Equal(0, whileEdgeOverlaps);
        // The count before the move was 0, so these reports come from the last ten steps. Nine is
        // accepted because the first step after the move may not report yet.
        Assert.InRange(reports, 9, 10);
    }

    [Fact]
    public void IsInside_compares_boxes_and_counts_touching()
    {
        using var play = new PlayWorld();
        var zone = Zone<Trigger>(play, Vector2.Zero);
        // A gift 1 wide at x = 1 has its left edge at 0.5, exactly on the edge of the zone's box.
        // The other gift is clear of the box on both axes, with edges at x = 0.7 and y = 2.5.
        var touching = play.Gift(new Vector2(1f, 0f), size: 1f);
        var apart = play.Gift(new Vector2(1.2f, 3f), size: 1f);
        // Falling for even one step would shift the boxes away from the positions being compared.
        touching.GravityScale = apart.GravityScale = 0f;
        play.Steps(1);

        Assert.True(zone.IsInside(touching.GetComponent<Collider2D>()!));
        Assert.False(zone.IsInside(apart.GetComponent<Collider2D>()!));
    }

    /// <summary>
    /// Each axis of the direction is judged by itself, and a tiny component is ignored. In the
    /// third case 0.005 does not count, so y = -0.4 does no harm. In the last case x agrees but y =
    /// -0.1 opposes 1, so the entry is wrong, although a dot product would be positive: 0.2 - 0.1 =
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 0f, true)]
    [InlineData(1f, 0f, -0.5f, 0f, false)]
    [InlineData(1f, 0.005f, 0.5f, -0.4f, true)]
    [InlineData(0f, -1f, 0.3f, -0.5f, true)]
    [InlineData(-1f, 1f, -0.2f, -0.1f, false)]
    public void Direction_zones_tell_the_side_of_entry_along_their_own_axes(float dx, float dy, float x, float y, bool correct)
    {
        using var play = new PlayWorld();
        var zone = Zone<PositionTrigger>(play, new Vector2(10f, 0f));
        zone.direction = new Vector2(dx, dy);
        var verdicts = new List<bool>();
        zone.onEnterDirectionCorrect.AddListener(() => verdicts.Add(true));
        zone.onEnterDirectionIncorrect.AddListener(() => verdicts.Add(false));
        // The zone stands at x = 10 and the gift is placed relative to it, so a check that used
        // world coordinates in place of the offset would fail the negative case.
        var gift = play.Gift(new Vector2(10f + x, y));

        Assert.True(zone.OnEnter(gift.GetComponent<Collider2D>()!));
        Assert.Equal([correct], verdicts);
    }

    [Fact]
    public void A_turned_direction_zone_measures_along_its_turned_axes()
    {
        using var play = new PlayWorld();
        var zone = Zone<PositionTrigger>(play, Vector2.Zero);
        // Turned a quarter counter-clockwise, the zone's own x axis points up. World (0, 0.5)
        // becomes (0.5, 0) on the zone's axes, and world (0.5, -0.2) becomes (-0.2, -0.5), which
        // lies on the other side of the default direction.
        zone.Transform.Rotation = 90f;

        Assert.True(zone.IsOnDirectionSide(new Vector2(0f, 0.5f)));
        Assert.False(zone.IsOnDirectionSide(new Vector2(0.5f, -0.2f)));
    }

    /// <summary>
    /// The threshold is not set here, so the cases depend on the default of SpeedTrigger: exactly
    /// 10 must not be caught. No step runs, so gravity cannot change the speed before it is read.
    /// </summary>
    [Theory]
    [InlineData(10.5f, true)]
    [InlineData(10f, false)]
    public void Speed_zones_report_entries_strictly_faster_than_the_threshold(float speed, bool caught)
    {
        using var play = new PlayWorld();
        var zone = Zone<SpeedTrigger>(play, Vector2.Zero);
        var speeds = new List<float>();
        zone.OnSpeedCaught.AddListener(speeds.Add);
        var gift = play.Gift(new Vector2(5f, 0f), new Vector2(0f, speed));

        zone.OnEnter(gift.GetComponent<Collider2D>()!);

        Assert.Equal(caught ? [speed] : [], speeds);
    }

    [Fact]
    public void Speed_zones_measure_each_entering_object_not_the_first_one_that_ever_entered()
    {
        using var play = new PlayWorld();
        var zone = Zone<SpeedTrigger>(play, Vector2.Zero);
        var speeds = new List<float>();
        zone.OnSpeedCaught.AddListener(speeds.Add);
        var fast = play.Gift(new Vector2(5f, 0f), new Vector2(12f, 0f));
        var slow = play.Gift(new Vector2(-5f, 0f), new Vector2(3f, 0f));

        zone.OnEnter(fast.GetComponent<Collider2D>()!);
        zone.OnEnter(slow.GetComponent<Collider2D>()!);
        // A zone that kept hold of the first body would now read 0 and miss the 11. It would also
        // have reported 12 twice, since the second gift entered at only 3.
        fast.Velocity = Vector2.Zero;
        slow.Velocity = new Vector2(0f, 11f);
        zone.OnEnter(slow.GetComponent<Collider2D>()!);

        Assert.Equal([12f, 11f], speeds);
        // This zone rides on no body, so measuring visitors must not leave one of them stored
        // here.
        Assert.Null(zone.rbody);
    }

    [Fact]
    public void A_speed_zone_riding_on_a_body_measures_that_body()
    {
        using var play = new PlayWorld();
        var carrier = play.Gift(new Vector2(0f, 0f), new Vector2(15f, 0f));
        carrier.GravityScale = 0f;
        // The zone is a child of the moving gift, which the Zone helper cannot set up. It then
        // measures its carrier's 15, not the speed of the resting gift that enters.
        var zoneObject = play.Scene.CreateObject("Zone", carrier.SceneObject);
        zoneObject.AddComponent<CircleCollider2D>().IsTrigger = true;
        var zone = zoneObject.AddComponent<SpeedTrigger>();
        var speeds = new List<float>();
        zone.OnSpeedCaught.AddListener(speeds.Add);
        var still = play.Gift(new Vector2(5f, 0f));

        zone.OnEnter(still.GetComponent<Collider2D>()!);

        Assert.Same(carrier, zone.rbody);
        Assert.Equal([15f], speeds);
    }

    [Fact]
    public void A_portal_sends_an_object_to_its_linked_portal_which_does_not_send_it_back_until_it_has_left()
    {
        using var play = new PlayWorld();
        var a = Zone<PortalTrigger>(play, new Vector2(0f, 0f));
        var b = Zone<PortalTrigger>(play, new Vector2(10f, 0f));
        a.linkedPortal = b;
        b.linkedPortal = a;
        var traversed = new List<string>();
        a.onPortalTraversed.AddListener(_ => traversed.Add("arrived at a"));
        b.onPortalTraversed.AddListener(_ => traversed.Add("arrived at b"));
        var gift = play.Gift(new Vector2(0.3f, 0.2f));
        var collider = gift.GetComponent<Collider2D>()!;

        // The offset from the portal's centre is kept: (0.3, 0.2) at a becomes (10.3, 0.2) at b,
        // which stands 10 further right.
        Assert.True(a.OnEnter(collider));
        Assert.Equal(new Vector2(10.3f, 0.2f), gift.Transform.Position, Vector2Tolerance.Default);
        // The gift has just arrived at b, so b must refuse it, or the two portals would pass it
        // back and forth. Leaving b lifts the block, and the next entry sends it back to a.
        Assert.False(b.OnEnter(collider));
        Assert.True(b.OnExit(collider));
        Assert.True(b.OnEnter(collider));

        Assert.Equal(new Vector2(0.3f, 0.2f), gift.Transform.Position, Vector2Tolerance.Default);
        // The event is raised by the portal that receives the object, so entering a is recorded by
        // the listener on b.
        Assert.Equal(["arrived at b", "arrived at a"], traversed);
    }

    [Fact]
    public void A_body_flying_through_a_portal_comes_out_of_the_other_and_keeps_going()
    {
        using var play = new PlayWorld();
        var a = Zone<PortalTrigger>(play, new Vector2(0f, 0f));
        var b = Zone<PortalTrigger>(play, new Vector2(10f, 5f));
        a.linkedPortal = b;
        b.linkedPortal = a;
        // At 6 m/s for 1.5 s the gift flies 9 m, and the portals are (10, 5) apart. It should
        // therefore end at x = -2 + 9 + 10 = 17 and y = 5, provided the jump costs no speed.
        var gift = play.Gift(new Vector2(-2f, 0f), new Vector2(6f, 0f), size: 0.3f);
        gift.GravityScale = 0f;

        play.Seconds(1.5f);

        // It meets the first portal after about 0.2 s and covers the rest of its 9 m beyond the second.
        Assert.InRange(gift.Position.X, 16.5f, 17.5f);
        Assert.InRange(gift.Position.Y, 4.9f, 5.1f);
        // An arriving object is ignored until it has left. An entry remaining here would make b
        // refuse the same gift later.
        Assert.Empty(b.ignoreList);
    }

    [Fact]
    public void A_ray_zone_reports_what_stays_in_its_ray_every_step_and_skips_other_layers()
    {
        using var play = new PlayWorld();
        var origin = play.Object("Ray", new Vector2(0f, 0f));
        var ray = origin.AddComponent<RaycastTrigger>();
        ray.raycastLength = 3f;
        ray.layerFilter = PlayWorld.Gifts;
        var hits = new List<string>();
        ray.OnRaycastHit.AddListener(c => hits.Add(c.Name));
        // The prop stands between the ray's origin and the gift, so a ray that stopped at the
        // first collider regardless of its layer would never report the gift.
        var prop = play.Gift(new Vector2(1f, 0f), layer: PlayWorld.PropLayer);
        var gift = play.Gift(new Vector2(2f, 0f));
        prop.GravityScale = gift.GravityScale = 0f;

        play.Steps(5);

        // One report per step is expected over five steps; four allows for a first step that
        // reports nothing yet.
        Assert.InRange(hits.Count, 4, 5);
        Assert.All(hits, name => Assert.Equal("Gift", name));
    }

    [Fact]
    public void Material_zones_call_the_entry_of_the_entering_material_and_keep_the_first_of_a_repeated_material()
    {
        using var play = new PlayWorld();
        var ice = new PhysicsMaterial2D("Ice");
        var wood = new PhysicsMaterial2D("Wood");
        var calls = new List<string>();
        var template = new SceneObject("Zone");
        var box = template.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        var zone = template.AddComponent<MaterialTrigger>();
        var iceEntry = new MaterialEvent { material = ice };
        iceEntry.onMaterialEntered.AddListener(() => calls.Add("ice"));
        // The second entry for the same material must never be called. The zone reports the
        // duplicate as an error and keeps the first.
        var iceAgain = new MaterialEvent { material = ice };
        iceAgain.onMaterialEntered.AddListener(() => calls.Add("ice again"));
        var woodEntry = new MaterialEvent { material = wood };
        woodEntry.onMaterialEntered.AddListener(() => calls.Add("wood"));
        zone.materialTriggers = [iceEntry, iceAgain, woodEntry];
        play.Place(template, Vector2.Zero);

        var icy = play.Gift(new Vector2(-0.6f, 1.5f), size: 0.3f);
        icy.GetComponent<Collider2D>()!.SharedMaterial = ice;
        // No material is assigned to this gift, so it enters without calling an entry. The two
        // gifts fall side by side, far enough apart not to touch.
        var plain = play.Gift(new Vector2(0.6f, 1.5f), size: 0.3f);
        play.Seconds(1f);

        Assert.Equal(["ice"], calls);
        Assert.True(play.Logged(LogLevel.Error, "Zone lists material Ice more than once"));
    }

    /// <summary>
    /// Layer filter and dimension are set before the object is placed, so the zone enters the world
    /// already configured. Tests set the remaining options on the returned component afterwards,
    /// which works because it is the one living in the world.
    /// </summary>
    private static T Zone<T>(PlayWorld play, Vector2 position, bool is2D = true) where T : TriggerBase, new()
    {
        var template = new SceneObject("Zone");
        template.AddComponent<BoxCollider2D>().IsTrigger = true;
        var zone = template.AddComponent<T>();
        zone.is2D = is2D;
        zone.layerFilter = PlayWorld.Gifts;
        play.Place(template, position);
        return zone;
    }
}
