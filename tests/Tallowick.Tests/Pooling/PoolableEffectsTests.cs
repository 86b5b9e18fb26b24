/*
 * Spawns a pooled effect and checks that its particles and sound start at once, then steps frames
 * past its alive time to see it returned to the pool with the sound cut off.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering.Particles;
using Tallowick.Audio;
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class PoolableEffectsTests
{
    [Fact]
    public void A_spawned_effect_plays_its_particles_and_a_sound_and_goes_back_to_its_pool_after_its_alive_time()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template("Burst");
        var particles = template.SceneObject.AddComponent<ParticleSystem>();
        // Switched off so that the particles can only be playing because the spawn started them.
        particles.PlayOnEnable = false;
        template.SceneObject.AddComponent<AudioSource>();
        // 5000 samples at 1000 a second last five seconds, so the sound cannot have ended by
        // itself when the one-second alive time runs out.
        var sound = AudioClip.Create("Pop", new float[5000], 1, 1000);
        template.SceneObject.AddComponent(new PoolableEffects { aliveTime = 1f, audioCollection = new AudioCollection { clips = [sound] } });
        var pool = fixture.MakePool(template, desiredSize: 1, maxSize: 1);

        var effect = PoolManager.Spawn(template, new Vector2(1, 1))!;
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(effect.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(fixture.World.Audio.IsPlaying(sound));

        fixture.Step(9);
        Assert.True(effect.Alive);
        fixture.Step(2);
        Assert.False(effect.Alive);
        Assert.Equal(1, pool.IdleCount);
        Assert.False(fixture.World.Audio.IsPlaying(sound));
    }
}
