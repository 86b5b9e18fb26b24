using Engine.Audio;
using Engine.Rendering.Particles;
using Engine.Scenes;
using Tallowick.Audio;

namespace Tallowick.Pooling;

/// <summary>
/// A pooled effect: on each spawn it plays its particles and one random sound of its collection, and it
/// returns to its pool after its alive time.
/// </summary>
public sealed class PoolableEffects : Component, ISpawnable
{
    public const float DefaultAliveTime = 2f;

    /// <summary>The time the effect should stay alive.</summary>
    public float aliveTime = DefaultAliveTime;

    /// <summary>The audio to select from.</summary>
    public AudioCollection? audioCollection;

    private AudioSource? audioSource;
    private ParticleSystem? particles;
    private Poolable? poolable;
    private DelayedAction? delayedEnd;

    public void OnSpawn()
    {
        particles?.Play();
        if (audioSource is not null && audioCollection?.Random() is { } clip)
        {
            audioSource.PlayOneShot(clip);
        }

        delayedEnd ??= new DelayedAction(this, Destroy);
        delayedEnd.Schedule(aliveTime);
    }

    public void OnKill() => delayedEnd?.Cancel();

    /// <summary>Ends the effect: back into its pool.</summary>
    public void Destroy()
    {
        if (poolable is { Alive: true })
        {
            poolable.Kill();
        }
    }

    protected override void OnDisable() => delayedEnd?.CancelIfInactive();

    protected override void OnCreate()
    {
        // Made with the copy, while its pool fills, so a first play in the game allocates nothing.
        delayedEnd = new DelayedAction(this, Destroy);
        audioSource = GetComponent<AudioSource>();
        particles = GetComponent<ParticleSystem>();
        poolable = GetComponent<Poolable>();
    }
}
