/*
 * Runs suction and wind zones in a simulated PlayWorld and checks how they change the motion of
 * gifts. A helper builds each zone as a template object, configures it and places it; the test
 * then adds a gift, advances physics and reads the gift's position or velocity, or the zone's own
 * state. The suction tests switch gravity off so that a sideways or upward change can be put down
 * to the zone, while the wind test keeps gravity on and lets the gift rise through the area.
 * Worlds are created and disposed within one test or helper call, so runs that are compared share
 * no bodies.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;
using Pellam.Tests.Support;

namespace Pellam.Tests.Zones;

public sealed class ForceZoneTests
{
    [Fact]
    public void A_suction_zone_bends_a_passing_gift_toward_its_centre()
    {
        // The gift flies along y = 0 and the zone's centre lies at y = 1, so a pull shows up as a
        // positive Y. The first run keeps the trigger circle but has no SuctionZone, which shows
        // that the collider alone bends nothing; the third shows that the layer mask is respected.
        var straight = FlightPast(suction: false, layer: PlayWorld.GiftLayer);
        var pulled = FlightPast(suction: true, layer: PlayWorld.GiftLayer);
        var otherLayer = FlightPast(suction: true, layer: PlayWorld.PropLayer);

        Assert.Equal(0f, straight.Y, 3);
        Assert.Equal(0f, otherLayer.Y, 3);
        Assert.True(pulled.Y > 0.3f, $"the pulled gift ended at {pulled}");
    }

    [Fact]
    public void A_gift_at_rest_inside_a_suction_zone_is_not_pulled()
    {
        using var play = new PlayWorld();
        var zone = SuctionZoneAt(play, new Vector2(0f, 1f));
        var gift = play.Gift(new Vector2(0.6f, 1f));
        gift.GravityScale = 0f;

        play.Seconds(1f);

        // Detection is checked first: without it, the unchanged position would also fit a gift
        // that the zone had never noticed. The gift is known to the zone but has no speed, and the
        // pull scales with speed.
        Assert.Same(gift, zone.detectedRbody);
        Assert.Equal(new Vector2(0.6f, 1f), gift.Position, Vector2Tolerance.Default);
    }

    [Fact]
    public void A_slow_gift_is_pulled_in_proportion_to_its_speed()
    {
        var slow = SpeedGainedInZone(0.25f);
        var fast = SpeedGainedInZone(2f);
        var faster = SpeedGainedInZone(4f);

        // Full pull from 1 m/s up: the same push toward the centre for 2 and 4 m/s, a quarter of it at 0.25
        // (within what the slowly turning direction to the centre changes).
        Assert.InRange(faster / fast, 0.97f, 1.03f);
        Assert.InRange(slow / fast, 0.24f, 0.26f);
    }

    [Fact]
    public void A_suction_zone_lets_go_of_a_gift_destroyed_inside_it()
    {
        using var play = new PlayWorld();
        var zone = SuctionZoneAt(play, Vector2.Zero);
        var gift = play.Gift(new Vector2(0.5f, 0f), new Vector2(0f, 2f));
        gift.GravityScale = 0f;
        play.Steps(3);
        // Proves that the zone held the gift before the destruction, so the null further down
        // means it let go.
        Assert.Same(gift, zone.detectedRbody);

        play.World.Destroy(gift.SceneObject);
        // The zone has to run a few steps with the body gone, since a stale reference would only
        // cause trouble when it is next used.
        play.Steps(3);

        Assert.Null(zone.detectedRbody);
        Assert.Equal(0, play.Count(LogLevel.Error));
    }

    /// <summary>
    /// The seed decides which side is drawn. The expectations are computed from wind.Side, so a
    /// seed may give either side without breaking the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_wind_zone_pushes_a_rising_gift_to_the_side_it_drew_and_faces_it(int seed)
    {
        using var play = new PlayWorld(seed);
        var (wind, area) = WindZoneAt(play, new Vector2(0f, 3f));
        // The box spans y = 1.5 to 4.5, so a gift starting at y = 0 has to rise into it before the
        // wind can act.
        var gift = play.Gift(new Vector2(0f, 0f), new Vector2(0f, 9f));

        play.Seconds(1.5f);

        Assert.Equal(wind.Side > 0 ? WindZone2D.RightAngle : WindZone2D.LeftAngle, area.ForceAngle);
        Assert.Equal(new Vector2(wind.Side, 1f), wind.Transform.LocalScale);
        Assert.Equal(wind.Side, MathF.Sign(gift.Position.X));
        Assert.True(MathF.Abs(gift.Position.X) > 0.3f, $"the gift ended at {gift.Position}");
    }

    [Fact]
    public void A_wind_zone_draws_its_side_again_each_time_it_is_enabled()
    {
        using var play = new PlayWorld();
        var (wind, area) = WindZoneAt(play, Vector2.Zero);
        var sides = new HashSet<int>();
        // No step runs between enabling and checking, so the angle must be set during the enabling
        // itself. With an even draw, twenty equal sides in a row have a chance of 2 in 2^20, about
        // one in half a million.
        for (var i = 0; i < 20; i++)
        {
            wind.SceneObject.SetActive(false);
            wind.SceneObject.SetActive(true);
            sides.Add(wind.Side);
            Assert.Equal(wind.Side > 0 ? 0f : 180f, area.ForceAngle);
        }

        Assert.Equal([-1, 1], sides.Order());
    }

    /// <summary>
    /// Undisturbed, the gift covers 6 m in 2 s, from x = -3 to x = 3. The circle of radius 1.5
    /// around (0, 1) cuts the line y = 0 at about x = -1.12 and 1.12, so the gift's centre crosses
    /// it off-centre and has room to leave again.
    /// </summary>
    private static Vector2 FlightPast(bool suction, int layer)
    {
        using var play = new PlayWorld();
        var template = new SceneObject("Suction");
        var circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = 1.5f;
        circle.IsTrigger = true;
        if (suction)
        {
            template.AddComponent<SuctionZone>().layerMask = PlayWorld.Gifts;
        }

        play.Place(template, new Vector2(0f, 1f));
        var gift = play.Gift(new Vector2(-3f, 0f), new Vector2(3f, 0f), layer: layer);
        gift.GravityScale = 0f;
        play.Seconds(2f);
        return gift.Position;
    }

    /// <summary>
    /// The centre is 4 above the start and the radius is 5, so the gift is inside from the
    /// beginning. It starts with no vertical speed, so Velocity.Y is what the zone added. Drag is
    /// removed because it would take away speed and distort the ratios the caller compares.
    /// </summary>
    private static float SpeedGainedInZone(float speed)
    {
        using var play = new PlayWorld();
        SuctionZoneAt(play, new Vector2(0f, 4f), radius: 5f);
        var gift = play.Gift(Vector2.Zero, new Vector2(speed, 0f));
        gift.GravityScale = 0f;
        gift.LinearDrag = 0f;
        play.Steps(6);
        return gift.Velocity.Y;
    }

    /// <summary>
    /// The caller gets the component that was added to the template and later reads detectedRbody
    /// from it, so the tests rely on Place putting this same object into the world.
    /// </summary>
    private static SuctionZone SuctionZoneAt(PlayWorld play, Vector2 position, float radius = 1.5f)
    {
        var template = new SceneObject("Suction");
        var circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        var zone = template.AddComponent<SuctionZone>();
        zone.layerMask = PlayWorld.Gifts;
        play.Place(template, position);
        return zone;
    }

    /// <summary>
    /// The force angle is left unset here because WindZone2D chooses it on the area that sits on
    /// the same object.
    /// </summary>
    private static (WindZone2D Wind, DirectionalForceArea2D Area) WindZoneAt(PlayWorld play, Vector2 position)
    {
        var template = new SceneObject("Wind");
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(3f, 3f);
        box.IsTrigger = true;
        var area = template.AddComponent<DirectionalForceArea2D>();
        area.Magnitude = 4f;
        area.LayerMask = PlayWorld.Gifts;
        var wind = template.AddComponent<WindZone2D>();
        play.Place(template, position);
        return (wind, area);
    }
}
