using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;

/// <summary>
/// A present the player throws. Held at the throw point it rides along kinematically; launched it flies
/// under physics and watches itself: it finishes when it has been still for a while, some time after it
/// first touched the ground, when it scores in a basket or when a kill zone kills it. Finishing invokes
/// <see cref="onStop"/> (the level check) at most once, whichever way it happens.
/// </summary>
public sealed class Gift : Component, IFrameUpdate, ICollisionHandler2D
{
    /// <summary>The squared speed below which the gift counts as still.</summary>
    public const float MAGNITUDE_TEST = 0.1f;

    public const float DEFAULT_STOP_TIME = 0.5f;
    public const float DEFAULT_GROUND_TIMEOUT = 1.5f;

    /// <summary>The layer a finished gift moves to, which baskets and zones ignore.</summary>
    public const int FINISHED_LAYER = PhysicsLayers.DefaultLayer;

    /// <summary>How long the gift must stay nearly still before it finishes.</summary>
    public float stopTime = DEFAULT_STOP_TIME;

    /// <summary>How long after first touching the ground the gift finishes.</summary>
    public float groundTimeout = DEFAULT_GROUND_TIMEOUT;

    /// <summary>The layers that count as ground.</summary>
    public LayerMask groundLayer;

    /// <summary>Invoked once when the gift finishes.</summary>
    public CallbackList onStop = new();

    private Rigidbody2D? rbody;
    private float stopTimer;
    private bool stopped;
    private bool groundHit;
    private bool activated = true;
    private SpriteRenderer? spriteRenderer;
    private Action? groundTimeoutCall;
    private SceneObject[] parts = [];
    private int[] partLayers = [];

    /// <summary>The thrower that takes a removed gift back to use again.</summary>
    internal GiftThrower? home;

    public Rigidbody2D? Rbody => rbody ??= GetComponent<Rigidbody2D>();

    public SpriteRenderer? SpriteRenderer => spriteRenderer;

    /// <summary>The finish callback list has not been used yet.</summary>
    public bool Activated => activated;

    /// <summary>The gift has been launched and has not finished by timing out or being killed.</summary>
    public bool Flying => !stopped && Rbody is { IsKinematic: false };

    /// <summary>Launches the gift from where it is held: it leaves its parent and flies with this velocity and spin.</summary>
    public void Initialize(Vector2 velocity, float angularVelocity)
    {
        Transform.SetParent(null, keepWorld: true);
        if (Rbody is not { } body)
        {
            return;
        }

        body.IsKinematic = false;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>Finishes the gift and removes it.</summary>
    public void Kill()
    {
        stopped = true;
        DeactivateCollision();
        Remove();
        Finish();
    }

    /// <summary>Finishes the gift and leaves it where it is; its later timeout removes it without finishing again.</summary>
    public void KillWithoutDestroy() => Finish();

    /// <summary>Removes the gift without finishing it (a held or leftover gift when the thrower reloads).</summary>
    public void DestroyWithoutKill()
    {
        activated = false;
        stopped = true;
        DeactivateCollision();
        Remove();
    }

    void IFrameUpdate.OnFrame()
    {
        if (stopped || Rbody is not { IsKinematic: false } body)
        {
            return;
        }

        var still = body.IsSleeping || body.Velocity.LengthSquared() < MAGNITUDE_TEST;
        stopTimer = still ? stopTimer + World.Time.DeltaTime : 0f;
        if (stopTimer > stopTime)
        {
            Timeout();
        }
    }

    void ICollisionHandler2D.OnCollisionBegin2D(in Collision2D collision)
    {
        if (groundHit || !groundLayer.Contains(collision.OtherObject.Layer))
        {
            return;
        }

        // Marked before the routine starts, so a second contact in the same step starts no second timeout.
        groundHit = true;
        CallAfter(groundTimeout, groundTimeoutCall ??= GroundTimeout);
    }

    protected override void OnCreate()
    {
        if (Rbody is { } body)
        {
            body.IsKinematic = true;
        }

        spriteRenderer = SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        RecordLayers();
    }

    /// <summary>Makes a removed gift new again, held at <paramref name="holder"/>.</summary>
    internal void Revive(Transform holder)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Layer = partLayers[i];
        }

        activated = true;
        stopped = false;
        groundHit = false;
        stopTimer = 0f;
        Transform.SetParent(holder, keepWorld: false);
        Transform.LocalPosition = System.Numerics.Vector2.Zero;
        Transform.LocalRotation = 0f;
        if (Rbody is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
        }

        SceneObject.SetActive(true);
    }

    private void RecordLayers()
    {
        var count = 0;
        CountParts(Transform, ref count);
        parts = new SceneObject[count];
        partLayers = new int[count];
        var index = 0;
        FillParts(Transform, ref index);
    }

    private static void CountParts(Transform transform, ref int count)
    {
        count++;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            CountParts(transform.GetChild(i), ref count);
        }
    }

    private void FillParts(Transform transform, ref int index)
    {
        parts[index] = transform.SceneObject;
        partLayers[index] = transform.SceneObject.Layer;
        index++;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            FillParts(transform.GetChild(i), ref index);
        }
    }

    private void GroundTimeout()
    {
        if (!stopped)
        {
            Timeout();
        }
    }

    private void Timeout()
    {
        stopped = true;
        DeactivateCollision();
        Remove();
        Finish();
    }

    /// <summary>Invokes the finish callback list the first time only: a gift is checked once, however many ways it ends.</summary>
    private void Finish()
    {
        if (!activated)
        {
            return;
        }

        activated = false;
        onStop.Invoke();
    }

    private void Remove()
    {
        // A gift made by a thrower goes back to it to be thrown again: copying a gift is the costliest part of a throw.
        if (home is { IsDestroyed: false } thrower && thrower.PutAway(this))
        {
            return;
        }

        if (SceneObject.World is { } world)
        {
            world.Destroy(SceneObject);
        }
    }

    private void DeactivateCollision() => SetLayer(SceneObject, FINISHED_LAYER);

    private static void SetLayer(SceneObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.GetChild(i).SceneObject, layer);
        }
    }
}
