using System.Numerics;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick.Triggers;

/// <summary>
/// The basket of a map part. A gift scores when the basket's trigger zones are entered in order, top to
/// bottom: the basket is then passed, plays its success animation with the level score and finishes the
/// gift, which makes the level flow check the level. The order counts zone entries, not one gift's path.
/// </summary>
public sealed class GiftBasket : Component
{
    public const string ScoreParameter = "Score";
    public const string SuccessParameter = "Success";

    /// <summary>Remove the scoring gift rather than leave it in the world.</summary>
    public bool killGift = true;

    /// <summary>Localisation keys of the success messages, read by level score with wrap-around.</summary>
    public string[] successMessages = [];

    /// <summary>The zones a gift must enter in order.</summary>
    public List<Trigger> triggers = [];

    /// <summary>The movable part of the basket; its local position is chosen per play.</summary>
    public Transform? container;

    /// <summary>Scoring has happened; further entries are ignored.</summary>
    public bool checkedbasket;

    public Animator? animator;

    /// <summary>The index of the next zone to be entered.</summary>
    public int order;

    private Action<Collider2D?>[] zoneHandlers = [];

    /// <summary>The basket has been scored since its last reset.</summary>
    public bool Pass { get; private set; }

    /// <summary>Whether entries count: only the basket of the part being played is live.</summary>
    public bool Live { get; private set; } = true;

    /// <summary>Makes the basket count entries or ignore them; a basket made live again starts open.</summary>
    public void SetLive(bool live)
    {
        if (live && !Live)
        {
            ResetBasket();
        }

        Live = live;
        if (liveMarker is not null)
        {
            liveMarker.SetActive(live);
        }
    }

    /// <summary>Shown over the basket while it is live, so the one to aim at stands out when several are in view.</summary>
    public SceneObject? liveMarker;

    protected override void OnCreate()
    {
        animator = SceneObject.GetComponentInChildren<Animator>();
        zoneHandlers = new Action<Collider2D?>[triggers.Count];
        for (var i = 0; i < triggers.Count; i++)
        {
            var index = i;
            zoneHandlers[i] = collider => OnEnter(collider, index);
            triggers[i]?.OnEntered.AddListener(zoneHandlers[i]);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < zoneHandlers.Length && i < triggers.Count; i++)
        {
            triggers[i]?.OnEntered.RemoveListener(zoneHandlers[i]);
        }
    }

    /// <summary>Places the movable part; the map part calls it when it is played.</summary>
    public void SetPosition(Vector2 position)
    {
        if (container is not null)
        {
            container.LocalPosition = position;
        }
    }

    /// <summary>A collider entered zone <paramref name="index"/>; returns whether the basket is passed.</summary>
    public bool OnEnter(Collider2D? collider, int index)
    {
        if (!Live || checkedbasket)
        {
            return Pass;
        }

        // Entries out of order neither advance nor reset the order.
        if (index == order)
        {
            order++;
        }

        if (order != triggers.Count)
        {
            return Pass;
        }

        Pass = true;
        checkedbasket = true;
        if (animator is not null)
        {
            // Before any game has started there is no level flow to ask: the basket still scores, with no points.
            animator.SetInteger(ScoreParameter, GameController.Current?.LevelScore ?? 0);
            animator.SetTrigger(SuccessParameter);
        }

        var gift = collider is null ? null : RootOf(collider.SceneObject).GetComponent<Gift>();
        if (gift is not null)
        {
            if (killGift)
            {
                gift.Kill();
            }
            else
            {
                gift.KillWithoutDestroy();
            }
        }

        return Pass;
    }

    /// <summary>Opens the basket again (a retried level).</summary>
    public void ResetBasket()
    {
        Pass = false;
        checkedbasket = false;
        order = 0;
    }

    /// <summary>The success message key for a level score, wrapping around the list; empty when there is none.</summary>
    public string GetSuccessMessage(int levelScore)
    {
        if (successMessages.Length == 0)
        {
            return string.Empty;
        }

        var index = levelScore % successMessages.Length;
        return successMessages[index < 0 ? index + successMessages.Length : index];
    }

    private static SceneObject RootOf(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        while (transform.Parent is not null)
        {
            transform = transform.Parent;
        }

        return transform.SceneObject;
    }
}
