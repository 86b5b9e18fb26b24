using Engine.Physics2D;
using Engine.Scenes;

/// <summary>On a thrown gift: touching anything before the basket costs the level its swish bonus.</summary>
public sealed class SwishWatcher : Component, ICollisionHandler2D
{
    public void OnCollisionBegin2D(in Collision2D collision)
    {
        if (GetComponent<Gift>() is { Flying: true })
        {
            GameController.Current?.DisableSwish();
        }
    }
}
