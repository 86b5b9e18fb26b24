using Engine.Audio;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Plays impact effects on a body: when a collision begins, the effect that reacts to its force and to the
/// other collider's material plays, scaled by the force. Effects are searched from the last to the first,
/// so later entries (usually the harder ones) win.
/// </summary>
public sealed class CollisionEffects2D : Component, ICollisionHandler2D
{
    /// <summary>If we should debug this object.</summary>
    public bool debug;

    /// <summary>All of the effects to trigger.</summary>
    public CollisionEffect2D[] collisionEffects = [];

    public Rigidbody2D? rBody;

    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        audioSource = GetComponent<AudioSource>();
        rBody = GetComponent<Rigidbody2D>();
        for (var i = 0; i < collisionEffects.Length; i++)
        {
            if (collisionEffects[i] is { } effect)
            {
                effect.audioSource = audioSource;
            }
        }
    }

    public void OnCollisionBegin2D(in Collision2D collision)
    {
        var force = collision.NormalImpulse;
        if (debug)
        {
            Log.Info("Collision occured with " + collision.OtherCollider.Name + " with force " + force);
        }

        React(force, collision.OtherCollider.SharedMaterial);
    }

    /// <summary>Plays the effect for an impact of <paramref name="force"/>; returns it, or null when none reacts.</summary>
    public CollisionEffect2D? React(float force, PhysicsMaterial2D? otherMaterial)
    {
        for (var i = collisionEffects.Length - 1; i >= 0; i--)
        {
            var effect = collisionEffects[i];
            if (effect is not null && effect.ReactsTo(force, otherMaterial))
            {
                effect.Play(effect.Strength(force), World.Random);
                return effect;
            }
        }

        return null;
    }
}
