using Engine.Audio;
using Engine.Physics2D;
using Engine.Rendering.Particles;

/// <summary>One impact effect: particles and a sound, scaled by how hard the impact was between two thresholds.</summary>
[Serializable]
public sealed class CollisionEffect2D
{
    public const float DefaultMinForceThreshold = 10f;
    public const float DefaultMaxForceThreshold = 100f;
    public const int DefaultMinEmission = 1;
    public const int DefaultMaxEmission = 10;
    public const float DefaultMinVolume = 0.3f;
    public const float DefaultMaxVolume = 1f;

    /// <summary>A collision that will occur.</summary>
    public string name = "Collision";

    /// <summary>The min force to trigger effects.</summary>
    public float minForceThreshold = DefaultMinForceThreshold;

    /// <summary>Max force to trigger effects.</summary>
    public float maxForceThreshold = DefaultMaxForceThreshold;

    /// <summary>All of the materials that will trigger the effect; empty means every material.</summary>
    public List<PhysicsMaterial2D> reactMaterials = [];

    /// <summary>The effect to trigger.</summary>
    public ParticleSystem? effect;

    public int minEmission = DefaultMinEmission;

    public int maxEmission = DefaultMaxEmission;

    /// <summary>Pick a random clip from <see cref="clipCollection"/> instead of <see cref="clip"/>.</summary>
    public bool useAudioCollection;

    public AudioClip? clip;

    /// <summary>The clips one is drawn from when <see cref="useAudioCollection"/> is set.</summary>
    public AudioClip[] clipCollection = [];

    public float minVolume = DefaultMinVolume;

    public float maxVolume = DefaultMaxVolume;

    /// <summary>Set from the owner when it is created.</summary>
    public AudioSource? audioSource;

    /// <summary>Whether an impact of <paramref name="force"/> against <paramref name="material"/> sets this effect off.</summary>
    public bool ReactsTo(float force, PhysicsMaterial2D? material) =>
        force > minForceThreshold && (reactMaterials.Count == 0 || (material is not null && reactMaterials.Contains(material)));

    /// <summary>How far <paramref name="force"/> lies between the thresholds, 0 to 1.</summary>
    public float Strength(float force)
    {
        var span = maxForceThreshold - minForceThreshold;
        if (!(span > 0f))
        {
            return force > minForceThreshold ? 1f : 0f;
        }

        return Math.Clamp((force - minForceThreshold) / span, 0f, 1f);
    }

    public int EmissionAt(float strength) => minEmission + (int)(strength * (maxEmission - minEmission));

    public float VolumeAt(float strength) => minVolume + strength * (maxVolume - minVolume);

    /// <summary>Emits the particles and plays the sound for an impact of this strength.</summary>
    public void Play(float strength, Random random)
    {
        effect?.Emit(EmissionAt(strength));
        if (audioSource is null)
        {
            return;
        }

        var chosen = useAudioCollection
            ? clipCollection.Length == 0 ? null : clipCollection[random.Next(clipCollection.Length)]
            : clip;
        if (chosen is not null)
        {
            audioSource.PlayOneShot(chosen, VolumeAt(strength));
        }
    }
}
