/*
 * Builds one headless world with all four kinds of presentation work, then drives it only through
 * the local function Frame, which changes the inputs first and calls host.Step last. Run calls
 * Frame for the warm-up, settles, and calls it again for the measured frames; the frame counter
 * runs on across both, so the pattern of triggers, sounds and tweens does not restart.
 * BuildController supplies the one controller that the animators share. StillWorldAllocation
 * builds its own world after the first has been measured and averages over the same number of
 * frames, so the two allocation figures can be compared directly.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Particles;

namespace Pellam.Bench.Animation;

/// <summary>
/// The engine's presentation work in steady state: animators switching states with clips and events,
/// tweens restarting, particle systems emitting and audio sources playing loops and one-shots. Reports the
/// frame cost and the bytes allocated per frame, next to those of a world with the same renderers standing
/// still, so what the presentation systems add shows (it should be 0).
/// </summary>
public sealed class PresentationBenchmark : IBenchmark
{
    private const int Animators = 200;
    private const int ParticleSystems = 20;
    private const int Sources = 20;
    /// <summary>
    /// Long enough for first-time work to fall outside the measurement: within 300 frames every
    /// animator has been triggered, each speaker that plays one-shots has done so, all four tween
    /// targets have been used, and the "Quiet" snapshot, created at frame 60, exists.
    /// </summary>
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 600;
    private const int TweenedObjects = 4;

    public string Name => "presentation";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var controller = BuildController();
        var animators = new Animator[Animators];
        for (var i = 0; i < Animators; i++)
        {
            var hero = world.CreateObject("Hero" + i);
            hero.AddComponent<SpriteRenderer>();
            world.CreateObject("Arm", hero).AddComponent<SpriteRenderer>();
            animators[i] = hero.AddComponent<Animator>();
            animators[i].Controller = controller;
        }

        for (var i = 0; i < ParticleSystems; i++)
        {
            var sparks = world.CreateObject("Sparks" + i).AddComponent<ParticleSystem>();
            sparks.EmissionRate = 100f;
            sparks.StartLifetime = new MinMaxFloat(0.5f, 1.5f);
            sparks.GravityModifier = 1f;
            sparks.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            sparks.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
            sparks.Bursts.Add(new ParticleBurst(0.5f, 30));
            sparks.Duration = 1f;
        }

        var music = AudioSynth.CreateClip("Loop", new SynthTone { Duration = 1f });
        var hit = AudioSynth.CreateClip("Hit", new SynthTone { Waveform = Waveform.Noise, Duration = 0.1f, Frequency = 3000f });
        var mixer = new AudioMixer("Main");
        var effects = mixer.CreateGroup("Effects");
        mixer.ExposeVolume("EffectsVolume", effects);
        var sources = new AudioSource[Sources];
        for (var i = 0; i < Sources; i++)
        {
            sources[i] = world.CreateObject("Speaker" + i).AddComponent<AudioSource>();
            sources[i].Clip = music;
            sources[i].Loop = true;
            sources[i].OutputGroup = effects;
            sources[i].Play();
        }

        var frame = 0;
        void Frame()
        {
            frame++;
            for (var i = 0; i < Animators; i++)
            {
                var animator = animators[i];
                // Adding i staggers the animators: Speed cycles through 0 to 0.9, and each
                // animator gets its trigger once in 30 frames, so 6 or 7 of the 200 are triggered
                // in any one frame instead of all together.
                animator.SetFloat("Speed", (frame + i) % 10 * 0.1f);
                if ((frame + i) % 30 == 0)
                {
                    animator.SetTrigger("Hit");
                }
            }

            if (frame % 5 == 0)
            {
                // The frame is a multiple of 5 here, so the index is only ever 0, 5, 10 or 15:
                // four speakers take turns at one-shots on top of their loops.
                sources[frame % Sources].PlayOneShot(hit, 0.5f);
            }

            if (frame % 60 == 0)
            {
                // Frames 60, 120, 180 and 240 pick animators 1, 2, 3 and 0, so a target is tweened
                // again after 240 frames. TweenedObjects must not exceed Animators, or the index
                // could run off the array.
                var target = animators[frame / 60 % TweenedObjects].SceneObject;
                Tween.Scale(target, new Vector2(1.2f, 1.2f), 0.5f, Easing.EaseOutBack);
                mixer.SnapshotTransition(frame);
            }

            host.Step();
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }

        Measure.Settle();
        var started = Stopwatch.GetTimestamp();
        var allocated = Measure.AllocatedBytes(() =>
        {
            for (var i = 0; i < MeasuredFrames; i++)
            {
                Frame();
            }
        });
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        report.Add("presentation.frame_mean_ms", elapsed / MeasuredFrames, "ms");
        report.Add("presentation.alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "B");
        report.Add("presentation.still_world_alloc_bytes_per_frame", StillWorldAllocation(), "B");
    }

    /// <summary>The same number of renderers with nothing animating: the frame's own allocations.</summary>
    private static double StillWorldAllocation()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        // The 200 heroes, 200 arms and 20 particle systems are matched by 420 sprites; the
        // speakers have no counterpart here.
        for (var i = 0; i < Animators * 2 + ParticleSystems; i++)
        {
            host.World.CreateObject("Still" + i).AddComponent<SpriteRenderer>();
        }

        host.Step(WarmUpFrames);
        Measure.Settle();
        return (double)Measure.AllocatedBytes(() => host.Step(MeasuredFrames)) / MeasuredFrames;
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Hero");
        controller.AddFloat("Speed");
        controller.AddTrigger("Hit");
        var idleClip = new AnimationClip("Idle");
        idleClip.Track(AnimationProperty.LocalPositionY).Key(0f, 0f, Easing.EaseInOutQuad).Key(0.5f, 0.2f, Easing.EaseInOutQuad).Key(1f, 0f);
        // "Arm" must stay the name of the child object that Run creates under each hero.
        idleClip.Track(AnimationProperty.LocalRotation, "Arm").Key(0f, -10f).Key(1f, 10f);
        var hitClip = new AnimationClip("Hit");
        hitClip.Track(AnimationProperty.Alpha).Key(0f, 0.2f).Key(0.3f, 1f, Easing.Step);
        hitClip.Track(AnimationProperty.UniformScale).Key(0f, 0.8f, Easing.EaseOutElastic).Key(0.3f, 1f);

        var idle = controller.AddState("Idle", loop: true, clip: idleClip);
        idle.SpeedParameter = "Speed";
        var hurt = controller.AddState("Hit", clip: hitClip);
        var events = 0;
        // The handler only adds to a counter captured once here, so it allocates nothing itself
        // when the event is raised.
        hurt.AddEvent(0.5f, _ => events++);
        controller.AddAnyStateTransition(hurt).WhenTrigger("Hit");
        hurt.AddTransition(idle).AfterExitTime().Over(0.1f);
        return controller;
    }
}
