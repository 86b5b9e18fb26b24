using System.Numerics;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick;
using Tallowick.Context;
using Tallowick.Entities;

/// <summary>
/// The hero on the sleigh with its animal: placed at each level's play position facing the middle of the
/// view, shown, given its input back after a short delay, and dressed from the player's chosen vehicle,
/// animal and unlocked gifts.
/// </summary>
public sealed class PlayerController : Component, ICollisionHandler2D
{
    public const string PlayerTag = "Player";
    public const string SleighObjectName = "Pellams Sleigh";

    /// <summary>Delay after showing the player before input returns and the animal stops running.</summary>
    public float inputEnableDelay = 0.5f;
    public Transform? animalContainer;
    public Transform? vehicleContainer;
    public ContextManager? sleighContext;
    public ContextManager? animalContext;
    public Entity? giftType;
    public Entity? vehicleType;
    public Entity? animalType;
    public Animator? animator;
    public Animator? animalAnimator;
    public GiftThrower? thrower;
    public ThrowInputDisplay? throwDisplay;

    private readonly List<Gift> giftBuffer = [];
    private Action? afterDelay;

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        thrower ??= GetComponent<GiftThrower>();
        throwDisplay ??= SceneObject.GetComponentInChildren<ThrowInputDisplay>(includeInactive: true);
        EnableInput();
    }

    protected override void OnEnable() => Key.InvokeOnKeysReady(UpdatePlayer);

    public void OnCollisionBegin2D(in Collision2D collision) => animator?.SetTrigger("Hit");

    public void PlayNext()
    {
        UpdatePosition();
        animator?.SetTrigger("Show");
        CallAfter(inputEnableDelay, afterDelay ??= AfterDelay);
    }

    public void PlaySuccess()
    {
        animator?.SetTrigger("Win");
        animator?.SetTrigger("Exit");
        animalAnimator?.SetBool("Running", true);
    }

    public void PlayFail() => animator?.SetTrigger("Fail");

    public void ResetPlayer()
    {
        animator?.SetTrigger("Cancel");
        UpdatePosition();
        UpdatePlayer();
        EnableInput();
    }

    public void CleanUp() => thrower?.ResetThrower();

    public void EnableInput() => thrower?.ResetThrower();

    public void StopRunning() => animalAnimator?.SetBool("Running", false);

    public void SetThrowDisplayPositionCount(int count)
    {
        if (throwDisplay is not null)
        {
            throwDisplay.positionCount = count;
        }
    }

    public void SetThrowPower(float power)
    {
        if (thrower is not null)
        {
            thrower.throwSpeed = power;
        }
    }

    /// <summary>Moves the player to the current part's play position, facing the middle of the view.</summary>
    public void UpdatePosition()
    {
        var part = MapGenerator.Instance?.currentPart;
        if (part is null)
        {
            return;
        }

        Transform.Position = part.PlayPosition;

        // The camera may still be gliding from the last part: face the middle of the view it is heading for.
        var camera = World.Rendering.MainCamera;
        var cameraX = part.virtualCamera is { } rig ? rig.Transform.Position.X : camera?.Transform.Position.X ?? Transform.Position.X;
        var facing = cameraX - Transform.Position.X >= 0 ? 1f : -1f;
        Transform.LocalScale = new Vector2(facing, 1f);
    }

    /// <summary>Rebuilds the vehicle and the animal from the chosen ones and gives the thrower the unlocked gifts.</summary>
    public void UpdatePlayer()
    {
        if (vehicleContainer is not null)
        {
            DestroyChildren(vehicleContainer);
            if (Chosen(sleighContext, vehicleType) is { template: { } sleighTemplate })
            {
                var sleigh = World.Instantiate(sleighTemplate, vehicleContainer.SceneObject);
                sleigh.Name = SleighObjectName;
            }
        }

        if (animalContainer is not null)
        {
            DestroyChildren(animalContainer);
            animalAnimator = null;
            if (Chosen(animalContext, animalType) is { template: { } animalTemplate } animal)
            {
                var instance = World.Instantiate(animalTemplate, animalContainer.SceneObject);
                var offset = animal.GetData("Offset", 0f);
                instance.Transform.LocalPosition += new Vector2(0, offset);
                animalAnimator = instance.GetComponent<Animator>();
                animalAnimator?.SetBool("Playing", true);
            }
        }

        if (thrower is null)
        {
            return;
        }

        giftBuffer.Clear();
        if (giftType is not null)
        {
            var connections = Key.FindAll<TemplateConnection>();
            for (var i = 0; i < connections.Length; i++)
            {
                var connection = connections[i];
                if (GiftChoice.IsThrown(connection) && connection.IsEntity(giftType) && connection.template?.GetComponent<Gift>() is { } gift)
                {
                    giftBuffer.Add(gift);
                }
            }
        }

        thrower.giftTemplates.Clear();
        thrower.giftTemplates.AddRange(giftBuffer);
    }

    /// <summary>The chosen entity, or with nothing chosen yet the first unlocked one of its kind.</summary>
    public static TemplateConnection? Chosen(ContextManager? context, Entity? kind)
    {
        if (context?.GetContext<TemplateConnection>() is { } chosen && chosen.IsUnlocked())
        {
            return chosen;
        }

        if (kind is null)
        {
            return null;
        }

        var connections = Key.FindAll<TemplateConnection>();
        for (var i = 0; i < connections.Length; i++)
        {
            if (connections[i].IsUnlocked() && connections[i].IsEntity(kind))
            {
                return connections[i];
            }
        }

        return null;
    }

    private void AfterDelay()
    {
        EnableInput();
        StopRunning();
    }

    private void DestroyChildren(Transform container)
    {
        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).SceneObject;
            child.SetActive(false);
            World.Destroy(child);
        }
    }
}
