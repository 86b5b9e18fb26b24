using System.Numerics;
using Engine.Animation;
using Engine.Scenes;

namespace Engine.Rendering.Particles;

/// <summary>
/// Emits, moves and ages particles: a rate per second and timed bursts over a cycle of <see cref="Duration"/>
/// seconds (repeating when looping), start values that are constant or random per particle, an emission
/// shape, size and colour over each particle's life, gravity, and a cap on live particles. Particles live
/// in an array made once, so simulating allocates nothing; the backend draws each as <see cref="Sprite"/>.
/// </summary>
public sealed class ParticleSystem : Renderer, IFrameUpdate
{
    public const int DefaultMaxParticles = 1000;

    /// <summary>Standard gravity; the game may hand the physics world's gravity instead.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private ParticleState[] particles = [];
    private int count;
    private int maxParticles = DefaultMaxParticles;
    private float duration = 5f;
    private float time;
    private float emissionDebt;
    private bool playing;
    private bool emitting;
    private bool paused;
    private ParticleRandom random;
    private bool seeded;

    public float Duration
    {
        get => duration;
        set => duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Duration), value, "A cycle lasts a positive number of seconds.");
    }

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the component is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public MinMaxFloat StartLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public MinMaxFloat StartSpeed { get; set; } = 5f;

    /// <summary>World units across.</summary>
    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second of spin.</summary>
    public MinMaxFloat AngularVelocity { get; set; } = 0f;

    public MinMaxColor StartColor { get; set; } = Color.White;

    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>How much of <see cref="Gravity"/> pulls the particles (0 for none).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the circle, or half the width of the cone's base.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees: directions spread this far either side of up.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector2 BoxSize { get; set; } = Vector2.One;

    /// <summary>For circles: emit on the edge rather than inside.</summary>
    public bool EmitFromEdge { get; set; }

    /// <summary>Multiplies the start size over each particle's life (time 0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over each particle's life (0..1); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Runs on real time, for effects of menus shown while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>The seed of this system's random; 0 takes one from the world's random when the system is created.</summary>
    public uint RandomSeed { get; set; }

    /// <summary>The shape each particle is drawn as.</summary>
    public Sprite Sprite { get; set; } = Sprite.Circle;

    /// <summary>The most particles alive at once; emissions beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            maxParticles = value;
            if (particles.Length > 0 || count > 0)
            {
                Array.Resize(ref particles, value);
                count = Math.Min(count, value);
            }
        }
    }

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsEmitting => playing && emitting && !paused;

    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsAlive => (playing && emitting) || count > 0;

    /// <summary>The particle at <paramref name="index"/> (0..<see cref="ParticleCount"/>) as it should be drawn.</summary>
    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} particles.");
        }

        ref readonly var state = ref particles[index];
        var t = state.Lifetime <= 0f ? 1f : Math.Clamp(state.Age / state.Lifetime, 0f, 1f);
        var size = state.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        var color = state.StartColor.Multiply(Color);
        if (ColorOverLifetime is not null)
        {
            color = color.Multiply(ColorOverLifetime.Evaluate(t));
        }

        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            return new Particle(state.Position, size, state.Rotation, color, state.Age, state.Lifetime);
        }

        var transform = Transform;
        return new Particle(transform.TransformPoint(state.Position), size, state.Rotation + transform.Rotation, color, state.Age, state.Lifetime);
    }

    /// <summary>Starts a new cycle, or carries on after a pause.</summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            return;
        }

        if (playing && emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        time = 0f;
        emissionDebt = 0f;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        paused = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => paused = playing || count > 0;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not (as many as the cap allows).</summary>
    public void Emit(int amount)
    {
        EnsureReady();
        for (var i = 0; i < amount && count < maxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances the system by <paramref name="deltaSeconds"/> (before its simulation speed).</summary>
    public void Simulate(float deltaSeconds)
    {
        if (paused || !(deltaSeconds > 0f))
        {
            return;
        }

        EnsureReady();
        var delta = deltaSeconds * SimulationSpeed;
        MoveParticles(delta);
        if (playing && emitting)
        {
            RunEmission(delta);
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        var frameTime = World.Time;
        Simulate(UseUnscaledTime ? frameTime.UnscaledDeltaTime : frameTime.DeltaTime);
    }

    protected internal override void OnCreate()
    {
        // A copy of a running system starts empty, with its own random sequence.
        particles = [];
        count = 0;
        playing = false;
        emitting = false;
        paused = false;
        seeded = false;
        EnsureReady();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    private void EnsureReady()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
            count = Math.Min(count, maxParticles);
        }

        if (!seeded)
        {
            seeded = true;
            var seed = RandomSeed != 0 ? RandomSeed : (uint)(SceneObject?.World?.Random.Next() ?? Environment.TickCount);
            random = new ParticleRandom(seed);
        }
    }

    private void MoveParticles(float delta)
    {
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero)
        {
            // Gravity pulls down in the world; in local space that direction turns with the object.
            gravity = Rotate(gravity, -Transform.Rotation);
        }

        var i = 0;
        while (i < count)
        {
            ref var particle = ref particles[i];
            particle.Age += delta;
            if (particle.Age >= particle.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            particle.Velocity += gravity * delta;
            particle.Position += particle.Velocity * delta;
            particle.Rotation += particle.AngularVelocity * delta;
            i++;
        }
    }

    private void RunEmission(float delta)
    {
        var previous = time;
        time += delta;
        EmitBursts(previous, time);
        emissionDebt += EmissionRate * delta;
        var due = (int)emissionDebt;
        emissionDebt -= due;
        Emit(due);

        // A long frame may span more than one cycle; each cycle's bursts still count.
        while (time >= duration)
        {
            if (!Looping)
            {
                emitting = false;
                time = duration;
                return;
            }

            time -= duration;
            EmitBursts(0f, time);
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time >= from && burst.Time < to && burst.Time < duration)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Spawn()
    {
        Vector2 position;
        Vector2 direction;
        switch (Shape)
        {
            case ParticleShape.Circle:
                {
                    var angle = random.NextFloat() * MathF.Tau;
                    var radius = EmitFromEdge ? ShapeRadius : ShapeRadius * MathF.Sqrt(random.NextFloat());
                    direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    position = direction * radius;
                    break;
                }

            case ParticleShape.Cone:
                {
                    var spread = random.Range(-ConeAngle, ConeAngle);
                    direction = Rotate(Vector2.UnitY, spread);
                    position = new Vector2(random.Range(-ShapeRadius, ShapeRadius), 0f);
                    break;
                }

            case ParticleShape.Box:
                position = new Vector2(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y);
                direction = Vector2.UnitY;
                break;
            default:
                {
                    var angle = random.NextFloat() * MathF.Tau;
                    direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    position = Vector2.Zero;
                    break;
                }
        }

        var rotation = random.Range(StartRotation.Min, StartRotation.Max);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var transform = Transform;
            position = transform.TransformPoint(position);
            direction = transform.TransformDirection(direction);
            rotation += transform.Rotation;
        }

        particles[count++] = new ParticleState
        {
            Position = position,
            Velocity = direction * random.Range(StartSpeed.Min, StartSpeed.Max),
            Rotation = rotation,
            AngularVelocity = random.Range(AngularVelocity.Min, AngularVelocity.Max),
            StartSize = random.Range(StartSize.Min, StartSize.Max),
            StartColor = StartColor.Lerp(random.NextFloat()),
            Lifetime = MathF.Max(0f, random.Range(StartLifetime.Min, StartLifetime.Max)),
        };
    }

    private static Vector2 Rotate(Vector2 value, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(value.X * cos - value.Y * sin, value.X * sin + value.Y * cos);
    }
}
