using Engine.Core;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// A gem floating over one of a part's basket positions, shown with the basket placed there: a gift that
/// passes through it on its way takes it (a coin for a high, clean drop) and the gem is gone until the part is
/// played again.
/// </summary>
public sealed class Gem : Component, ITriggerHandler2D
{
    /// <summary>The layers of the gifts that may take the gem.</summary>
    public LayerMask giftLayers = LayerMask.Everything;

    /// <summary>A gift took the gem.</summary>
    public CallbackList onCollected = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!giftLayers.Contains(other.SceneObject.Layer))
        {
            return;
        }

        SceneObject.SetActive(false);
        onCollected.Invoke();
    }
}
