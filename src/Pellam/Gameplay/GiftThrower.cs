using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics2D;
using Engine.Routines;
using Engine.Scenes;
using Tallowick.Control.UserInput;
using Tallowick.Events;
using Tallowick.Pooling;

/// <summary>
/// Creates, aims and throws the level's gift from the player. A press creates a gift held at the throw
/// point; while the player drags, the throw power drives the animator and the hold sound; a release with
/// more than the minimum power launches the gift with a velocity and spin from the throw axes, a weaker
/// one cancels. One gift per level: only <see cref="ResetThrower"/> reloads the thrower.
/// </summary>
public sealed class GiftThrower : Component, IFrameUpdate
{
    public const string THROW_POWER_KEY = "ThrowPower";
    public const string THROW_KEY = "Throw";
    public const string CANCEL_KEY = "Cancel";

    public const float DEFAULT_THROW_SPEED = 5f;
    public const float DEFAULT_THROW_ROTATION = 10f;
    public const float DEFAULT_MIN_THROW_POWER = 0.2f;

    /// <summary>The throw power the animator sees while aiming is kept within these bounds.</summary>
    public const float MIN_ANIMATED_POWER = 0.1f;
    public const float MAX_ANIMATED_POWER = 1f;

    /// <summary>Seconds after a throw before the collider near the throw point is switched back on.</summary>
    public const float COLLISION_DELAY = 0.5f;

    private static readonly int THROW_POWER_ID = Animator.StringToHash(THROW_POWER_KEY);
    private static readonly int THROW_ID = Animator.StringToHash(THROW_KEY);
    private static readonly int CANCEL_ID = Animator.StringToHash(CANCEL_KEY);

    /// <summary>The input source the throw is read from (an input asset, or an object with an input component).</summary>
    public object? inputObject;

    /// <summary>The button that starts and releases the throw.</summary>
    public string throwKey = "Fire1";

    public string throwXKey = "Horizontal";
    public string throwYKey = "Vertical";

    /// <summary>Where gifts are created and held.</summary>
    public Transform? throwPoint;

    /// <summary>Velocity per unit of axis value.</summary>
    public float throwSpeed = DEFAULT_THROW_SPEED;

    /// <summary>Spin (degrees per second) per unit of axis difference.</summary>
    public float throwRotation = DEFAULT_THROW_ROTATION;

    /// <summary>A release at this power or less cancels the throw.</summary>
    public float minThrowPower = DEFAULT_MIN_THROW_POWER;

    /// <summary>The gifts to choose from.</summary>
    public List<Gift> giftTemplates = [];

    /// <summary>Raised on every throw.</summary>
    public GlobalEvent? throwEvent;

    /// <summary>Switched off while a gift is held and until shortly after the throw, so the launched gift clears it.</summary>
    public Collider2D? disableCollider;

    private IInput? input;
    private Gift? gift;
    private Animator? animator;
    private AudioSource? holdAudio;
    private Action? enableCollision;

    // Removed gifts kept by template to be thrown again, switched off while they wait.
    private readonly KeyedPool<Gift, Gift> spares = new(static gift => gift.SceneObject.SetActive(false));

    /// <summary>A gift may be created and thrown.</summary>
    public bool Loaded { get; private set; }

    /// <summary>A gift is held and the player is dragging.</summary>
    public bool Aiming { get; private set; }

    /// <summary>The gift created last (held, flying, or already gone).</summary>
    public Gift? Gift => gift;

    // The template the next gift is made from, drawn ahead so the hero can hold it before the drag starts.
    private Gift? nextTemplate;

    /// <summary>The resolved input source; resolved on first use, so it may be wired after the thrower was made.</summary>
    public IInput? Input => input ??= InputReference.Resolve(ref inputObject, this);

    /// <summary>The launch velocity for these throw axes.</summary>
    public Vector2 GetVelocity(float x, float y) => new Vector2(x, y) * throwSpeed;

    /// <summary>
    /// The launch spin for these throw axes: a throw more sideways than upward spins the gift toward the
    /// throw, a steep one the other way.
    /// </summary>
    public float GetAngularVelocity(float x, float y) => (MathF.Abs(x) - MathF.Abs(y)) * (x >= 0f ? 1f : -1f) * throwRotation;

    /// <summary>The length of the throw axes' vector.</summary>
    public float GetPower()
    {
        var input = Input;
        if (input is null)
        {
            return 0f;
        }

        var x = input.GetAxis(throwXKey);
        var y = input.GetAxis(throwYKey);
        return MathF.Sqrt(x * x + y * y);
    }

    /// <summary>Reloads: ready for a new gift; a gift left from before is removed without finishing.</summary>
    public void ResetThrower()
    {
        Loaded = true;
        Aiming = false;
        if (gift is not null && !gift.IsDestroyed && !gift.SceneObject.IsDestroyed && gift.SceneObject.ActiveSelf)
        {
            gift.DestroyWithoutKill();
        }

        gift = null;
    }

    /// <summary>Creates a gift, chosen at random from the templates, held at the throw point.</summary>
    public void CreateGift()
    {
        if (giftTemplates.Count == 0 || throwPoint is null)
        {
            return;
        }

        Aiming = true;
        if (disableCollider is not null)
        {
            disableCollider.Enabled = false;
        }

        if (holdAudio is { Clip: not null })
        {
            holdAudio.Play();
        }

        var template = PeekNextTemplate()!;
        nextTemplate = null;
        if (spares.TryObtain(template, out var spare))
        {
            gift = spare.Item!;
            gift.Revive(throwPoint);
            return;
        }

        var copy = World.Instantiate(template.SceneObject, throwPoint.Position, 0f, throwPoint.SceneObject);
        gift = copy.GetComponent<Gift>();
        if (gift is not null)
        {
            gift.home = this;
            spares.Add(template, gift);
        }
    }

    /// <summary>The template the next gift will be made from, drawn at random once and kept until it is used; none without templates.</summary>
    public Gift? PeekNextTemplate()
    {
        if (nextTemplate is null || !giftTemplates.Contains(nextTemplate))
        {
            nextTemplate = giftTemplates.Count > 0 ? giftTemplates[World.Random.Next(giftTemplates.Count)] : null;
        }

        return nextTemplate;
    }

    /// <summary>Takes back a removed gift of this thrower: it is switched off and kept to be thrown again. False for a gift it did not make.</summary>
    internal bool PutAway(Gift removed)
    {
        if (!spares.Contains(removed))
        {
            return false;
        }

        // A gift already switched off is not in play: there is nothing to take back.
        if (removed.SceneObject.ActiveSelf)
        {
            spares.Free(removed);
        }

        return true;
    }

    /// <summary>Launches the held gift with the velocity and spin of the current throw axes.</summary>
    public void ThrowGift()
    {
        Aiming = false;
        var input = Input;
        var x = input?.GetAxis(throwXKey) ?? 0f;
        var y = input?.GetAxis(throwYKey) ?? 0f;
        gift?.Initialize(GetVelocity(x, y), GetAngularVelocity(x, y));
        Loaded = false;
        animator?.SetTrigger(THROW_ID);
        holdAudio?.Stop();
        CallAfter(COLLISION_DELAY, enableCollision ??= EnableCollision);
        throwEvent?.InvokeGlobal();
    }

    /// <summary>Cancels the throw: the held gift goes and the thrower is ready again.</summary>
    public void RemoveGift()
    {
        if (animator is not null)
        {
            animator.SetFloat(THROW_POWER_ID, 0f);
            animator.SetTrigger(CANCEL_ID);
        }

        holdAudio?.Stop();
        ResetThrower();
    }

    public void EnableCollision()
    {
        if (disableCollider is not null)
        {
            disableCollider.Enabled = true;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        var input = Input;
        if (!Loaded || input is null)
        {
            return;
        }

        if (!Aiming)
        {
            if (input.GetButtonDown(throwKey))
            {
                CreateGift();
            }

            if (!Aiming)
            {
                return;
            }
        }

        if (input.GetButtonUp(throwKey))
        {
            if (GetPower() > minThrowPower)
            {
                ThrowGift();
            }
            else
            {
                RemoveGift();
            }
        }
        else if (!input.GetButton(throwKey))
        {
            // The button is no longer held and its release was not seen (input switched off, the source gone):
            // a held gift is not left hanging, the throw is called off.
            RemoveGift();
        }

        if (Aiming)
        {
            var power = GetPower();
            if (holdAudio is not null)
            {
                holdAudio.Volume = power;
            }

            animator?.SetFloat(THROW_POWER_ID, Math.Clamp(power, MIN_ANIMATED_POWER, MAX_ANIMATED_POWER));
        }
    }

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        holdAudio = GetComponent<AudioSource>();
    }
}
