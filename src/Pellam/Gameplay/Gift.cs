using Engine.Scenes;

/// <summary>A thrown present. This first version only carries what baskets and kill zones call.</summary>
public sealed class Gift : Component
{
    /// <summary>Finishes the gift and removes it.</summary>
    public void Kill()
    {
    }

    /// <summary>Finishes the gift and leaves it where it is.</summary>
    public void KillWithoutDestroy()
    {
    }
}
