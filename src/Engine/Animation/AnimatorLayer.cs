/*
 * Stores a layer's states, its any-state transitions and its choice of starting state. Adding a
 * state or transition, or setting the default, calls the controller's Changed, so the next
 * Validate resolves the layer again. States and transitions must stay within one layer, which is
 * checked against the state's Layer reference.
 */
namespace Engine.Animation;

/// <summary>
/// One state machine of a controller. Layers play side by side on the same parameters; a later layer's clips
/// are applied over an earlier one's by its <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyStateTransitions = [];
    /// <summary>
    /// Null means no explicit choice, in which case the getter uses the first state.
    /// </summary>
    private AnimatorState? defaultState;
    private float weight = 1f;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    /// <summary>How strongly this layer's clips apply (0..1); the first layer always applies fully.</summary>
    public float Weight
    {
        get => weight;
        // Out-of-range values are clamped, so 1.5 becomes 1 and -0.2 becomes 0. Changed is not
        // called: a new weight leaves Version alone and needs no new validation.
        set => weight = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state the layer starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            // Null passes the check and restores the fallback to the first state.
            if (value is not null && value.Layer != this)
            {
                throw new ArgumentException($"State '{value.Name}' belongs to another layer.", nameof(value));
            }

            defaultState = value;
            Controller.Changed();
        }
    }

    public AnimatorState AddState(string name, float length = AnimatorState.DefaultLength, bool loop = false, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Names are compared ordinally, so "Run" and "run" can coexist.
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state named '{name}'.", nameof(name));
        }

        var state = new AnimatorState(this, name, states.Count) { Loop = loop, Clip = clip };
        // With a clip and the default length, Length is left unassigned. A caller passing exactly
        // DefaultLength along with a clip is therefore treated as having given no length; without
        // a clip the value is always assigned.
        if (clip is null || length != AnimatorState.DefaultLength)
        {
            state.Length = length;
        }

        states.Add(state);
        Controller.Changed();
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another layer.", nameof(destination));
        }

        // The null takes the place of a source state, as this transition is not tied to one.
        var transition = new AnimatorTransition(Controller, null, destination);
        anyStateTransitions.Add(transition);
        Controller.Changed();
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }

    public AnimatorState? FindState(int nameHash)
    {
        // Scans in the order states were added and returns the first whose hash matches, or null.
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].NameHash == nameHash)
            {
                return states[i];
            }
        }

        return null;
    }
}
