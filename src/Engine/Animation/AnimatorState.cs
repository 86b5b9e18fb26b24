namespace Engine.Animation;

/// <summary>
/// A state of an animator layer: a name, a length in seconds (the clip's unless set), a speed, whether it
/// loops, an optional clip, its outgoing transitions, behaviours and events.
/// </summary>
public sealed class AnimatorState
{
    public const float DefaultLength = 1f;

    private readonly List<AnimatorTransition> transitions = [];
    private readonly List<Func<AnimatorStateBehaviour>> behaviourFactories = [];
    private readonly List<AnimationEvent> events = [];
    private float length = -1f;
    private float speed = 1f;
    private AnimationClip? clip;
    private bool loop;
    private string? speedParameter;
    private string? timeParameter;

    internal AnimatorState(AnimatorLayer layer, string name, int index)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Index = index;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Seconds one pass lasts at speed 1: as set, else the clip's length, else <see cref="DefaultLength"/>.</summary>
    public float Length
    {
        get => length > 0f ? length : clip is { Length: > 0f } ? clip.Length : DefaultLength;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Length), value, "A state lasts a positive, finite number of seconds.");
            }

            length = value;
        }
    }

    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Speed), value, "A state's speed is a finite number.");
            }

            speed = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>A float parameter multiplying the state's speed, if any.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set
        {
            speedParameter = value;
            Layer.Controller.Changed();
        }
    }

    /// <summary>A float parameter that sets the normalised time directly (the state then does not advance on its own).</summary>
    public string? TimeParameter
    {
        get => timeParameter;
        set
        {
            timeParameter = value;
            Layer.Controller.Changed();
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyList<AnimationEvent> Events => events;

    public int BehaviourCount => behaviourFactories.Count;

    internal int Index { get; }

    internal int SpeedParameterIndex { get; set; } = -1;

    internal int TimeParameterIndex { get; set; } = -1;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another layer.", nameof(destination));
        }

        var transition = new AnimatorTransition(Layer.Controller, this, destination);
        transitions.Add(transition);
        Layer.Controller.Changed();
        return transition;
    }

    /// <summary>Attaches a behaviour type; each animator gets a fresh instance, set up by <paramref name="configure"/>.</summary>
    public AnimatorState AddBehaviour<T>(Action<T>? configure = null) where T : AnimatorStateBehaviour, new() =>
        AddBehaviour(() =>
        {
            var behaviour = new T();
            configure?.Invoke(behaviour);
            return behaviour;
        });

    /// <summary>Attaches a behaviour made by <paramref name="factory"/> once per animator.</summary>
    public AnimatorState AddBehaviour(Func<AnimatorStateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        behaviourFactories.Add(factory);
        Layer.Controller.Changed();
        return this;
    }

    /// <summary>Sends <paramref name="functionName"/> to the animated object's components when the state passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        return AddEvent(new AnimationEvent(CheckTime(normalizedTime), functionName, argument, null));
    }

    /// <summary>Calls <paramref name="callback"/> when the state passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, Action<Animator> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddEvent(new AnimationEvent(CheckTime(normalizedTime), null, null, callback));
    }

    public override string ToString() => Name;

    internal AnimatorStateBehaviour CreateBehaviour(int index) => behaviourFactories[index]();

    private AnimatorState AddEvent(AnimationEvent animationEvent)
    {
        events.Add(animationEvent);
        Layer.Controller.Changed();
        return this;
    }

    private static float CheckTime(float normalizedTime) =>
        normalizedTime >= 0f && float.IsFinite(normalizedTime)
            ? normalizedTime
            : throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event's time is a finite normalised time, at least 0.");
}
