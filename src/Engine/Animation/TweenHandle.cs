namespace Engine.Animation;

/// <summary>Names one started tween, to stop or finish it early; harmless once the tween ended.</summary>
public readonly struct TweenHandle
{
    private readonly Tweener? owner;
    private readonly int id;

    internal TweenHandle(Tweener owner, int id)
    {
        this.owner = owner;
        this.id = id;
    }

    public bool IsActive => owner is not null && owner.IsRunning(id);

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Stop() => owner?.Stop(id, complete: false);

    /// <summary>Jumps to the end value and calls the completion callback.</summary>
    public void Complete() => owner?.Stop(id, complete: true);
}
