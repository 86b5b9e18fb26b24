/*
 * Checks how the level reacts at its edges and on collisions: Boundary must fit an edge collider
 * to the camera view, and CollisionEffects2D must choose and scale one effect per impact. Each
 * test builds its own PlayWorld. The impact tests share ImpactBody, which brings a box with a
 * particle burst alive; some call React directly with a chosen force, while the landing test lets
 * physics produce it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Physics2D;
using Engine.Rendering.Particles;
using Engine.Scenes;
using Pellam.Tests.Support;

namespace Pellam.Tests.Zones;

public sealed class BoundaryAndImpactTests
{
    [Fact]
    public void The_boundary_outlines_the_camera_view_with_its_offsets_and_a_move_of_the_view_moves_it_unchanged()
    {
        using var play = new PlayWorld();
        var camera = play.Camera(new Vector2(2f, 3f), orthographicSize: 5f);
        var boundaryObject = play.Object("Boundary", new Vector2(1f, 1f));
        var edge = boundaryObject.AddComponent<EdgeCollider2D>();
        // A collider offset that is not zero shows whether UpdatePoints allows for it; otherwise
        // the outline would sit 0.5 too far right.
        edge.Offset = new Vector2(0.5f, 0f);
        var boundary = boundaryObject.AddComponent<Boundary>();
        // The order is left, top, right, bottom, added to the view edges: the left edge becomes
        // -0.8125 - 0.5 and the top 8 + 1.
        boundary.screenOffsets = new Vector4(-0.5f, 1f, 0.5f, -0.25f);

        boundary.UpdatePoints();

        // 540 x 960 pixels: half the view is 5 high and 2.8125 wide around (2, 3).
        Vector2[] expected =
        [
            new(-0.8125f - 0.5f, -2f - 0.25f),
            new(-0.8125f - 0.5f, 8f + 1f),
            new(4.8125f + 0.5f, 8f + 1f),
            new(4.8125f + 0.5f, -2f - 0.25f),
            new(-0.8125f - 0.5f, -2f - 0.25f),
        ];
        Assert.Equal(expected, WorldOutline(edge), Vector2Tolerance.Default);

        // The copy keeps the local points from before the move. They must come out equal
        // afterwards, so the 10 unit shift has to come from the collider's placement and not from
        // rewritten points.
        var points = edge.Points.ToArray();
        camera.Transform.Position = new Vector2(12f, 3f);
        boundary.UpdatePoints();
        Assert.Equal(points, edge.Points);
        for (var i = 0; i < expected.Length; i++)
        {
            expected[i] += new Vector2(10f, 0f);
        }

        Assert.Equal(expected, WorldOutline(edge), Vector2Tolerance.Default);
    }

    private static Vector2[] WorldOutline(EdgeCollider2D edge)
    {
        var outline = new Vector2[edge.PointCount];
        for (var i = 0; i < outline.Length; i++)
        {
            // Points are relative to the collider offset, so it is added before the transform is
            // applied.
            outline[i] = edge.Transform.TransformPoint(edge.Offset + edge.Points[i]);
        }

        return outline;
    }

    [Fact]
    public void Bodies_thrown_at_the_screen_edges_stay_inside_the_view()
    {
        using var play = new PlayWorld();
        play.Camera(Vector2.Zero, orthographicSize: 5f);
        var boundaryObject = play.Object("Boundary", Vector2.Zero);
        boundaryObject.AddComponent<EdgeCollider2D>();
        boundaryObject.AddComponent<Boundary>().UpdatePoints();
        var right = play.Gift(new Vector2(0f, 0f), new Vector2(25f, 4f));
        var up = play.Gift(new Vector2(-1f, 0f), new Vector2(-3f, 30f));

        play.Seconds(3f);

        // The range applies to the body's centre, and 2.8125 is the half height 5 times 540 / 960.
        foreach (var body in new[] { right, up })
        {
            Assert.InRange(body.Position.X, -2.8125f, 2.8125f);
            Assert.InRange(body.Position.Y, -5f, 5f);
        }
    }

    /// <summary>
    /// The rows fit a linear scale from force 10 to 100. Force 55 is halfway: 5 of 10 particles and
    /// volume 0.3 + 0.5 * 0.7 = 0.65. Force 10.9 is 1% along, giving 0.307 and still one particle.
    /// Exactly 10 does not react, and 250 is capped at the maximum.
    /// </summary>
    [Theory]
    [InlineData(55f, 5, 0.65f)]
    [InlineData(10f, 0, 0f)]
    [InlineData(10.9f, 1, 0.307f)]
    [InlineData(250f, 10, 1f)]
    public void Impacts_emit_particles_and_play_a_sound_scaled_between_the_thresholds(float force, int particles, float volume)
    {
        using var play = new PlayWorld();
        var recorder = new RecordingAudioBackend();
        play.World.Audio.Backend = recorder;
        var (effects, burst) = ImpactBody(play, new CollisionEffect2D { clip = Clip("Thud") });

        var played = effects.React(force, null);
        // A frame runs before the recorder is read, so volumes set during the frame are included.
        play.Host.Step();

        Assert.Equal(particles > 0, played is not null);
        Assert.Equal(particles, burst.ParticleCount);
        Assert.Equal(particles > 0 ? [volume] : [], recorder.Volumes.Values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void The_last_effect_that_reacts_to_the_force_and_material_plays_alone()
    {
        using var play = new PlayWorld();
        var recorder = new RecordingAudioBackend();
        play.World.Audio.Backend = recorder;
        var ice = new PhysicsMaterial2D("Ice");
        var snow = new PhysicsMaterial2D("Snow");
        var (effects, _) = ImpactBody(
            play,
            new CollisionEffect2D { name = "Any", clip = Clip("Any") },
            new CollisionEffect2D { name = "Ice", reactMaterials = [ice], clip = Clip("Ice") },
            new CollisionEffect2D { name = "Hard", minForceThreshold = 80f, useAudioCollection = true, clipCollection = [Clip("Crash")] });

        // "Any" and "Ice" both accept this hit and the later one wins; "Hard" stays out because 50
        // is under its minimum of 80.
        Assert.Equal("Ice", effects.React(50f, ice)?.name);
        Assert.Equal("Any", effects.React(50f, snow)?.name);
        // All three accept force 90 on ice, so the last in the array is chosen.
        Assert.Equal("Hard", effects.React(90f, ice)?.name);
        Assert.Null(effects.React(5f, ice));
        play.Host.Step();

        // Three clips for four calls: the rejected force of 5 creates no voice, and "Crash" shows
        // that the clip came from the collection.
        Assert.Equal(["Ice", "Any", "Crash"], recorder.Clips.Values);
    }

    [Fact]
    public void A_box_landing_on_the_ground_makes_an_impact_effect()
    {
        using var play = new PlayWorld();
        var floor = play.Object("Floor", Vector2.Zero).AddComponent<EdgeCollider2D>();
        floor.SetPoints([new Vector2(-5f, 0f), new Vector2(5f, 0f)]);
        // Low thresholds make a short fall count as an impact. The force comes from the
        // simulation, so the particle count is checked as a range.
        var (effects, burst) = ImpactBody(play, new CollisionEffect2D { minForceThreshold = 0.1f, maxForceThreshold = 2f });
        // ImpactBody places the box at x = 20, beyond the floor's end at 5, so it has to be moved
        // above the floor.
        effects.Transform.Position = new Vector2(0f, 3f);

        play.Seconds(1.5f);

        Assert.InRange(burst.ParticleCount, 2, 10);
    }

    private static (CollisionEffects2D Effects, ParticleSystem Burst) ImpactBody(PlayWorld play, params CollisionEffect2D[] effects)
    {
        var template = new SceneObject("Box") { Layer = PlayWorld.GiftLayer };
        template.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<AudioSource>();
        var burstObject = new SceneObject("Burst");
        burstObject.Transform.SetParent(template.Transform, keepWorld: false);
        var burst = burstObject.AddComponent<ParticleSystem>();
        // With its own emission off, the system holds only particles that an effect emits, which
        // makes ParticleCount a direct measure.
        burst.EmissionRate = 0f;
        burst.PlayOnEnable = false;
        burst.Looping = false;
        foreach (var effect in effects)
        {
            effect.effect = burst;
        }

        var component = template.AddComponent<CollisionEffects2D>();
        component.collisionEffects = effects;
        var live = play.Place(template, new Vector2(20f, 0f));
        live.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        // Both components are taken from the object Place returned, not from the template. Child 0
        // is the burst, the only child added.
        return (live.GetComponent<CollisionEffects2D>()!, live.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!);
    }

    /// <summary>
    /// The samples are silent; the tests identify a clip by its name.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[4410]);
}
