using System.Numerics;
using Engine.Core;
using Engine.Scenes;

/// <summary>
/// One level's piece of the map, on the root of a part template: scenery, one basket, where the player and
/// the basket may stand, physics props and a camera rig. Each played part is a fresh copy of its template,
/// with its positions drawn anew when it is created and enabled.
/// </summary>
public sealed class MapPart : Component
{
    public const int DEFAULT_THROW_DISPLAY_POSITION_COUNT = 20;
    public const float DEFAULT_THROW_POWER = 21f;
    public static readonly Vector2 DEFAULT_AREA_SIZE = new(10f, 20f);

    /// <summary>The part may be destroyed when dismantled.</summary>
    public bool killable = true;

    /// <summary>The part's camera rig, active only while the part is played.</summary>
    public SceneObject? virtualCamera;

    /// <summary>Parent of one gem object per basket position (optional).</summary>
    public Transform? gemsParent;

    /// <summary>Where the next part is attached, in this part's space.</summary>
    public Vector2 connectionOffset;

    public bool overrideThrowDisplay;

    public int throwDisplayPositionCount = DEFAULT_THROW_DISPLAY_POSITION_COUNT;

    public bool overrideThrowPower;

    public float throwPower = DEFAULT_THROW_POWER;

    /// <summary>The framed area (for authoring; the camera rig does the framing).</summary>
    public Vector2 areasize = DEFAULT_AREA_SIZE;

    /// <summary>Where the player may stand, in this part's space (at least one).</summary>
    public Vector2[] playPositions = [];

    /// <summary>Where the basket's movable part may be placed, in the basket's space (at least one).</summary>
    public Vector2[] basketPositions = [];

    /// <summary>The marker shown on the part that would equal the player's best level.</summary>
    public SceneObject? bestSign;

    public Vector2 bestSignPosition;

    /// <summary>The part has become the played part.</summary>
    public CallbackList onPlay = new();

    /// <summary>The part has been left.</summary>
    public CallbackList onComplete = new();

    public GiftBasket? basket;

    public int selectedPlayPosition;

    public int selectedBasketPosition;

    public MapPhysicsObject[] physicsObjects = [];

    /// <summary>The best-level sign put up on this part, taken down when the part is laid again.</summary>
    private SceneObject? placedSign;

    /// <summary>The name of the map zone the part was laid from (none for the start part).</summary>
    public string? zoneName;

    /// <summary>The map's pool generation of this use of the part: it grows each time the part is laid again.</summary>
    internal int life;

    /// <summary>The selected play position in world space.</summary>
    public Vector2 PlayPosition =>
        Transform.TransformPoint(selectedPlayPosition < playPositions.Length ? playPositions[selectedPlayPosition] : Vector2.Zero);

    /// <summary>The part's basket has been scored: the level is passed.</summary>
    public bool Pass => basket is not null && basket.Pass;

    public GiftBasket? Basket => basket;

    protected override void OnCreate()
    {
        basket = SceneObject.GetComponentInChildren<GiftBasket>();
        var found = new List<MapPhysicsObject>();
        SceneObject.GetComponentsInChildren(found);
        physicsObjects = [.. found];
    }

    protected override void OnEnable()
    {
        selectedPlayPosition = World.Random.Next(0, Math.Max(1, playPositions.Length));
        selectedBasketPosition = World.Random.Next(0, Math.Max(1, basketPositions.Length));
    }

    /// <summary>Makes this the played part (camera, props, basket placed, gem, throw settings, best sign) or puts it to rest.</summary>
    public void Activate(bool active)
    {
        virtualCamera?.SetActive(active);

        // Only the played part's basket may score: the parts beside it may be on screen in a wide view.
        basket?.SetLive(active);
        for (var i = 0; i < physicsObjects.Length; i++)
        {
            physicsObjects[i]?.SetActive(active);
        }

        if (gemsParent is not null)
        {
            for (var i = 0; i < gemsParent.ChildCount; i++)
            {
                gemsParent.GetChild(i).SceneObject.SetActive(false);
            }
        }

        if (!active)
        {
            return;
        }

        if (selectedBasketPosition < basketPositions.Length)
        {
            basket?.SetPosition(basketPositions[selectedBasketPosition]);
        }

        if (gemsParent is not null && selectedBasketPosition < gemsParent.ChildCount)
        {
            gemsParent.GetChild(selectedBasketPosition).SceneObject.SetActive(true);
        }

        var generator = MapGenerator.RegisteredInstance;
        if (generator is not null)
        {
            // The values stay in force for later parts that do not override them.
            if (overrideThrowDisplay)
            {
                generator.onThrowDisplayPositionCount.Invoke(throwDisplayPositionCount);
            }

            if (overrideThrowPower)
            {
                generator.onThrowPower.Invoke(throwPower);
            }
        }

        if (bestSign is not null && placedSign is null && GameController.Current is not null && generator?.isBestLevel?.Invoke() == true)
        {
            placedSign = World.Instantiate(bestSign, Transform.TransformPoint(bestSignPosition), 0f, SceneObject);
        }

        onPlay.Invoke();
    }

    public void TriggerComplete() => onComplete.Invoke();

    /// <summary>Takes down a best-level sign put up in an earlier play of this part.</summary>
    internal void ClearBestSign()
    {
        if (placedSign is { IsDestroyed: false } sign)
        {
            World.Destroy(sign);
        }

        placedSign = null;
    }

    /// <summary>Destroys the part, unless it is not killable.</summary>
    public void Kill() => KillAfter(0f);

    /// <summary>Destroys the part after <paramref name="seconds"/> of game time, unless it is not killable.</summary>
    public void KillAfter(float seconds)
    {
        if (killable && !IsDestroyed && SceneObject is { IsDestroyed: false, DestroyPending: false, World: { } world })
        {
            if (MapGenerator.RegisteredInstance is { } generator && generator.Recycle(this, seconds))
            {
                return;
            }

            world.Destroy(SceneObject, seconds);
        }
    }

    /// <summary>Opens the basket again (bound to the retry flow).</summary>
    public void ResetPart()
    {
        basket?.ResetBasket();
        for (var i = 0; i < physicsObjects.Length; i++)
        {
            physicsObjects[i]?.ResetToAuthored();
        }
    }

    /// <summary>Adds what would make this template fail when played, each naming it as <paramref name="label"/>.</summary>
    internal void CollectProblems(string label, List<string> problems)
    {
        if (playPositions.Length == 0)
        {
            problems.Add(label + " has no play positions");
        }

        if (basketPositions.Length == 0)
        {
            problems.Add(label + " has no basket positions");
        }

        if (SceneObject.GetComponentInChildren<GiftBasket>(includeInactive: true) is null)
        {
            problems.Add(label + " has no basket");
        }

        if (gemsParent is not null && gemsParent.ChildCount < basketPositions.Length)
        {
            problems.Add(label + " has " + gemsParent.ChildCount + " gems for " + basketPositions.Length + " basket positions");
        }
    }
}
