namespace Engine.Animation;

/// <summary>What one layer of one animator is doing: the state it plays, how far, and a cross-fade in progress.</summary>
internal sealed class LayerPlayback
{
    public LayerPlayback(AnimatorLayer layer, AnimatorStateBehaviour[][] behaviours)
    {
        Layer = layer;
        Behaviours = behaviours;
        Weight = layer.Weight;
    }

    public AnimatorLayer Layer { get; }

    /// <summary>Per state index, this animator's behaviour instances.</summary>
    public AnimatorStateBehaviour[][] Behaviours { get; }

    public float Weight { get; set; }

    /// <summary>False until the layer entered its first state (again after a restart).</summary>
    public bool Started { get; set; }

    public AnimatorState? Current { get; set; }

    public float Normalized { get; set; }

    public float PreviousNormalized { get; set; }

    /// <summary>The current state was just entered: its first advance also counts its starting point.</summary>
    public bool CurrentFresh { get; set; }

    /// <summary>The state being faded to, while a transition with a duration runs.</summary>
    public AnimatorState? Next { get; set; }

    public float NextNormalized { get; set; }

    public float NextPreviousNormalized { get; set; }

    public bool NextFresh { get; set; }

    public float TransitionElapsed { get; set; }

    public float TransitionDuration { get; set; }

    /// <summary>A state asked for by Play before the layer started or while it was updating.</summary>
    public AnimatorState? PendingState { get; set; }

    public float PendingNormalized { get; set; }

    public float PendingFade { get; set; }
}
