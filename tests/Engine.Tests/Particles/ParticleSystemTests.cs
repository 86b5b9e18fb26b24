/*
 * Tests particle emission, motion, appearance and lifetime by running a ParticleSystem in a
 * headless world at 0.1 s per frame. Make builds each case: it configures a system, places it in a
 * seeded world, runs the opening frame and returns the host with the live component. Tests then
 * emit by hand or let bursts and the emission rate work, step the host a counted number of frames
 * and inspect particles by index. Elapsed time is the step count times 0.1, so the expected
 * numbers depend on that frame length.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Runs setup before the object enters the world, so the settings are in force from the first
    /// frame. Tests must use the returned component, which is looked up by name in the world, and
    /// must step the returned host. The fixed default seed makes random draws repeat from run to
    /// run.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Make(Action<ParticleSystem> setup, int seed = 7)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, frameSeconds: 0.1f);
        var system = new global::Engine.Scenes.SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Continuous emission is off unless setup turns it on, so a particle count reflects only
        // what the test asked for.
        system.EmissionRate = 0f;
        setup(system);
        host.World.Instantiate(system.SceneObject);
        var live = host.World.FindByName("Sparks")!.GetComponent<ParticleSystem>()!;

        // The first frame starts the clock; no time passes in it.
        host.Step();
        return (host, live);
    }

    [Theory]
    [InlineData(0f, 1, 10)]
    [InlineData(0.35f, 3, 0)]
    [InlineData(0.35f, 4, 10)]
    [InlineData(0.95f, 10, 10)]
    public void Bursts_emit_their_count_once_their_time_is_reached(float burstTime, int frames, int expected)
    {
        // A burst at 0.35 s falls between frames: three steps reach 0.3 s and emit nothing, four
        // reach 0.4 s and emit all 10.
        var (host, system) = Make(s => s.Bursts.Add(new ParticleBurst(burstTime, 10)));

        host.Step(frames);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_each_cycle_and_a_single_cycle_stops_emitting()
    {
        var (looping, loopingSystem) = Make(s =>
        {
            s.Duration = 1f;
            s.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // 25 steps make 2.5 s, so cycles start at 0, 1 and 2 s, and 3 bursts of 3 leave 9
        // particles.
        looping.Step(25);
        Assert.Equal(9, loopingSystem.ParticleCount);

        var (once, onceSystem) = Make(s =>
        {
            s.Duration = 1f;
            s.Looping = false;
            s.StartLifetime = 0.5f;
            s.EmissionRate = 10f;
        });
        // Ten steps use up the single 1 s cycle. Emission ends, but particles born late in it
        // still live, so the system counts as alive until they expire. Six further steps outlast
        // the 0.5 s lifetime.
        once.Step(10);
        Assert.False(onceSystem.IsEmitting);
        Assert.True(onceSystem.IsAlive);
        once.Step(6);
        Assert.Equal(0, onceSystem.ParticleCount);
        Assert.False(onceSystem.IsAlive);
        Assert.False(onceSystem.IsPlaying);
    }

    [Fact]
    public void The_emission_rate_spreads_particles_over_time()
    {
        var (host, system) = Make(s =>
        {
            s.EmissionRate = 20f;
            s.StartLifetime = 10f;
        });

        // 20 per second for 1 s gives 20, and the 10 s lifetime ensures that none has expired
        // before the count.
        host.Step(10);

        Assert.Equal(20, system.ParticleCount);
    }

    [Fact]
    public void The_cap_on_particles_drops_emissions_beyond_it()
    {
        var (host, system) = Make(s =>
        {
            s.MaxParticles = 50;
            s.EmissionRate = 1000f;
            s.Bursts.Add(new ParticleBurst(0f, 500));
        });

        // The burst of 500 and about 300 from the rate both press on the cap, and the manual Emit
        // afterwards must respect it too.
        host.Step(3);
        system.Emit(100);

        Assert.Equal(50, system.ParticleCount);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        var (host, system) = Make(s => s.StartLifetime = new MinMaxFloat(0.5f, 1f));
        system.Emit(40);

        // At 0.4 s no particle has reached the shortest lifetime of 0.5 s. Seven more steps bring
        // the age to 1.1 s, past the longest.
        host.Step(4);
        Assert.True(system.ParticleCount > 0);
        for (var i = 0; i < system.ParticleCount; i++)
        {
            Assert.InRange(system.GetParticle(i).Lifetime, 0.5f, 1f);
        }

        host.Step(7);
        Assert.Equal(0, system.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_place_and_aim_new_particles(ParticleShape shape)
    {
        var (host, system) = Make(s =>
        {
            s.Shape = shape;
            s.ShapeRadius = 2f;
            s.ConeAngle = 20f;
            s.BoxSize = new Vector2(4f, 1f);
            s.StartSpeed = 1f;
            s.StartLifetime = 10f;
        });
        system.Emit(200);
        // Emit places particles at once, so their starting points can be stored before any motion.
        // With a 10 s lifetime none expires during the step, and index i keeps meaning the same
        // particle.
        var origins = new Vector2[200];
        for (var i = 0; i < 200; i++)
        {
            origins[i] = system.GetParticle(i).Position;
        }

        host.Step();
        for (var i = 0; i < 200; i++)
        {
            var origin = origins[i];
            // Dividing one frame's displacement by the 0.1 s frame length recovers the velocity,
            // whose length must equal the start speed of 1.
            var heading = (system.GetParticle(i).Position - origin) / 0.1f;
            Assert.Equal(1f, heading.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.Equal(Vector2.Zero, origin);
                    break;
                case ParticleShape.Circle:
                    Assert.InRange(origin.Length(), 0f, 2.0001f);
                    // Particles fly outward from the centre: for two unit vectors a dot product
                    // near 1 means the same direction. An origin almost at the centre has no
                    // usable direction to normalize, so it is let through.
                    Assert.True(origin.Length() < 1e-4f || Vector2.Dot(Vector2.Normalize(origin), heading) > 0.999f);
                    break;
                case ParticleShape.Cone:
                    Assert.InRange(origin.X, -2f, 2f);
                    Assert.Equal(0f, origin.Y);
                    // The heading has length 1, so its Y is the cosine of the angle from straight
                    // up. ConeAngle therefore limits the tilt to each side, not the full opening.
                    Assert.True(MathF.Acos(heading.Y) * 180f / MathF.PI <= 20.01f);
                    break;
                default:
                    // BoxSize is the full extent, so 4 x 1 allows 2 and 0.5 either side of the
                    // centre, with no sideways motion.
                    Assert.InRange(origin.X, -2f, 2f);
                    Assert.InRange(origin.Y, -0.5f, 0.5f);
                    Assert.Equal(0f, heading.X, 4);
                    break;
            }
        }
    }

    [Fact]
    public void Size_and_colour_change_over_each_particles_life_and_the_tint_applies()
    {
        var (host, system) = Make(s =>
        {
            s.StartLifetime = 1f;
            s.StartSize = 2f;
            s.StartColor = new Color(1f, 1f, 1f, 1f);
            s.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            s.ColorOverLifetime = new Gradient(Color.White, new Color(0f, 0f, 1f, 0f));
            s.Color = new Color(0.5f, 1f, 1f, 1f);
        });
        system.Emit(1);

        host.Step(5);
        var particle = system.GetParticle(0);

        // Age 0.5 s of 1 s is halfway. Size is 2 x 0.5 = 1. The gradient gives (0.5, 0.5, 1, 0.5)
        // there, and the tint halves red to 0.25.
        Assert.Equal(0.5f, particle.NormalizedAge, 4);
        Assert.Equal(1f, particle.Size, 4);
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 0.5f), particle.Color);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        Vector2 PositionAfterMove(ParticleSimulationSpace space)
        {
            var (host, system) = Make(s =>
            {
                s.SimulationSpace = space;
                s.Shape = ParticleShape.Point;
                s.StartSpeed = 0f;
                s.StartLifetime = 10f;
            });
            // The particle is emitted at the origin before the object moves, so only the
            // simulation space can make the results differ. Positions are reported in world space
            // in both cases, which is why the local one reads (5, 0).
            system.Emit(1);
            system.Transform.LocalPosition = new Vector2(5f, 0f);
            host.Step();
            return system.GetParticle(0).Position;
        }

        Assert.Equal(new Vector2(5f, 0f), PositionAfterMove(ParticleSimulationSpace.Local));
        Assert.Equal(Vector2.Zero, PositionAfterMove(ParticleSimulationSpace.World));
    }

    [Fact]
    public void Gravity_pulls_by_its_modifier()
    {
        var (host, system) = Make(s =>
        {
            s.Shape = ParticleShape.Point;
            s.StartSpeed = 0f;
            s.StartLifetime = 10f;
            s.GravityModifier = 0.5f;
            s.Gravity = new Vector2(0f, -10f);
        });
        system.Emit(1);

        // Velocity is updated before position, so even the first step moves the particle. The sum
        // 1 to 10 is 55, and 0.05 x 55 = 2.75, a little more than the 2.5 of continuous motion.
        host.Step(10);

        // Five units per second squared, stepped at a tenth of a second: 0.05 x (1 + 2 + ... + 10).
        Assert.Equal(-2.75f, system.GetParticle(0).Position.Y, 3);
    }

    [Fact]
    public void The_same_world_seed_gives_the_same_particles()
    {
        // Builds a fresh world per call, so two runs share nothing but the seed, which drives both
        // the circle positions and the random speeds.
        float[] Run(int seed)
        {
            var (host, system) = Make(s =>
            {
                s.Shape = ParticleShape.Circle;
                s.ShapeRadius = 1f;
                s.StartSpeed = new MinMaxFloat(1f, 3f);
                s.Bursts.Add(new ParticleBurst(0f, 20));
            }, seed);
            host.Step(3);
            var xs = new float[system.ParticleCount];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = system.GetParticle(i).Position.X;
            }

            return xs;
        }

        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void Stop_pause_and_clear_control_emission_and_the_live_particles()
    {
        var (host, system) = Make(s =>
        {
            s.EmissionRate = 10f;
            s.StartLifetime = 10f;
        });
        host.Step(5);
        Assert.Equal(5, system.ParticleCount);

        // Pausing freezes the system's own clock as well as emission: five more frames leave Time
        // at 0.5.
        system.Pause();
        host.Step(5);
        Assert.Equal(5, system.ParticleCount);
        Assert.Equal(0.5f, system.Time, 4);

        // Play lifts the pause first, so what follows shows Stop alone: time runs on and the five
        // particles live, but none is added.
        system.Play();
        system.Stop();
        host.Step(5);
        Assert.Equal(5, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsAlive);

        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.GetParticle(0));
    }
}
