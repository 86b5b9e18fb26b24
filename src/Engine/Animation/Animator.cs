/*
 * Runs an animator controller's layers for one scene object and writes the resulting pose through
 * clip bindings. Public calls first go through EnsureBound, which builds the parameter arrays and
 * one LayerPlayback per layer, and rebuilds them when the controller or its version changes. Each
 * Update advances the layers, fires events and behaviours and picks transitions, then carries out
 * the state changes requested meanwhile, and only then applies the clips. Positions are
 * normalised: 1 is one full pass of the state, and a looping state keeps counting upwards.
 * Failures in behaviours and events are logged, so one of them does not stop the rest.
 */
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, runs each layer's
/// state machine once a frame (scaled or real time), calls state behaviours and events, and applies the
/// states' clips. Unknown parameter names are warned about once and otherwise ignored.
/// </summary>
public sealed class Animator : Component, IFrameUpdate
{
    // A huge frame on a very short looping state could pass an event many times; this many is enough.
    private const int MaximumEventPassesPerFrame = 8;

    private AnimatorController? controller;
    /// <summary>
    /// Together with boundController this records what the arrays and playback were built from; a
    /// difference from the controller makes EnsureBound build them again.
    /// </summary>
    private int boundVersion = -1;
    private AnimatorController? boundController;
    /// <summary>
    /// The three arrays each have one slot per parameter of any type, so a parameter's index fits
    /// all of them and only the array for its type matters. Triggers live in bools.
    /// </summary>
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    /// <summary>
    /// Null until the first bind, and again whenever the controller is replaced or the animator is
    /// reset.
    /// </summary>
    private LayerPlayback[]? playback;
    private Dictionary<AnimationClip, ClipBinding>? bindings;
    /// <summary>
    /// True while the layers are being advanced. It makes Request store state changes for later and
    /// makes a nested Update return at once, so callbacks cannot alter a layer halfway through its
    /// step.
    /// </summary>
    private bool updating;
    private bool warnedNoController;
    /// <summary>
    /// Set when the object comes alive with parameter values already present; the next bind keeps
    /// them once and clears the flag.
    /// </summary>
    private bool carryValues;
    private float speed = 1f;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value)
            {
                return;
            }

            // Validation comes before the assignment, so if it throws the animator keeps its old
            // controller and playback.
            value?.Validate();
            controller = value;
            playback = null;
            bindings = null;
            // Forgetting the bound controller also means the next bind does not take the old
            // controller's parameter values for its own. The states that were playing are dropped
            // without OnStateExit being called.
            boundController = null;
            boundVersion = -1;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get => speed;
        // Zero freezes the states and negative values play them backwards, down to position 0.
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Speed), value, "The speed is a finite number.");
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keeps the playing states when the object is disabled; otherwise enabling starts again from the default states.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => controller?.Layers.Count ?? 0;

    public int ParameterCount => controller?.Parameters.Count ?? 0;

    /// <summary>The hash parameters and states can also be named by.</summary>
    public static int StringToHash(string name)
    {
        // The 32-bit FNV-1a hash, taken over UTF-16 code units instead of bytes. The product is
        // meant to wrap, hence the unchecked block. Upper and lower case give different hashes.
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            for (var i = 0; i < name.Length; i++)
            {
                hash = (hash ^ name[i]) * 16777619u;
            }

            return (int)hash;
        }
    }

    /// <summary>
    /// Asks the controller directly, so a missing name gives false without a warning and without
    /// binding.
    /// </summary>
    public bool HasParameter(string name) => controller?.HasParameter(name) ?? false;

    public bool HasParameter(int id) => controller is not null && controller.FindParameter(id) >= 0;

    public AnimatorParameter GetParameter(int index) =>
        controller is not null ? controller.Parameters[index] : throw new InvalidOperationException($"The animator on '{Name}' has no controller.");

    public void SetFloat(string name, float value)
    {
        // Find binds first, so the array already matches the controller's parameter list when it
        // is indexed. A result of -1 means no controller, an unknown name or another type; setters
        // then do nothing and getters return 0 or false.
        var index = Find(name, AnimatorParameterType.Float);
        if (index >= 0)
        {
            floats[index] = value;
        }
    }

    public void SetFloat(int id, float value)
    {
        var index = Find(id, AnimatorParameterType.Float);
        if (index >= 0)
        {
            floats[index] = value;
        }
    }

    public float GetFloat(string name)
    {
        var index = Find(name, AnimatorParameterType.Float);
        return index >= 0 ? floats[index] : 0f;
    }

    public float GetFloat(int id)
    {
        var index = Find(id, AnimatorParameterType.Float);
        return index >= 0 ? floats[index] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var index = Find(name, AnimatorParameterType.Int);
        if (index >= 0)
        {
            ints[index] = value;
        }
    }

    public void SetInteger(int id, int value)
    {
        var index = Find(id, AnimatorParameterType.Int);
        if (index >= 0)
        {
            ints[index] = value;
        }
    }

    public int GetInteger(string name)
    {
        var index = Find(name, AnimatorParameterType.Int);
        return index >= 0 ? ints[index] : 0;
    }

    public int GetInteger(int id)
    {
        var index = Find(id, AnimatorParameterType.Int);
        return index >= 0 ? ints[index] : 0;
    }

    public void SetBool(string name, bool value)
    {
        // Check lets a trigger pass where a bool is asked for, so this can set or clear a trigger
        // too. The reverse fails: SetTrigger and ResetTrigger refuse a plain bool.
        var index = Find(name, AnimatorParameterType.Bool);
        if (index >= 0)
        {
            bools[index] = value;
        }
    }

    public void SetBool(int id, bool value)
    {
        var index = Find(id, AnimatorParameterType.Bool);
        if (index >= 0)
        {
            bools[index] = value;
        }
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        var index = Find(name, AnimatorParameterType.Bool);
        return index >= 0 && bools[index];
    }

    public bool GetBool(int id)
    {
        var index = Find(id, AnimatorParameterType.Bool);
        return index >= 0 && bools[index];
    }

    public void SetTrigger(string name)
    {
        var index = Find(name, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            // The trigger stays set until a transition that tests it is taken or ResetTrigger
            // clears it; time alone does not clear it.
            bools[index] = true;
        }
    }

    public void SetTrigger(int id)
    {
        var index = Find(id, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            bools[index] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var index = Find(name, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            bools[index] = false;
        }
    }

    public void ResetTrigger(int id)
    {
        var index = Find(id, AnimatorParameterType.Trigger);
        if (index >= 0)
        {
            bools[index] = false;
        }
    }

    /// <summary>Switches the layer to <paramref name="stateName"/> at once (at the end of the update when called from a behaviour or event).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Request(FindState(stateName, layer), layer, normalizedTime, 0f, stateName, 0);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) => Request(FindState(stateHash, layer), layer, normalizedTime, 0f, null, stateHash);

    /// <summary>Fades from the current state to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0) => Request(FindState(stateName, layer), layer, 0f, MathF.Max(0f, seconds), stateName, 0);

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var run = Layer(layer);
        if (run is null)
        {
            return default;
        }

        // Before its first update a layer has no current state, so this reports the one it will
        // start in: the requested state if there is one, otherwise the default.
        if (!run.Started)
        {
            var state = run.PendingState ?? run.Layer.DefaultState!;
            return Info(state, run.PendingState is null ? 0f : run.PendingNormalized);
        }

        // During a fade this is still the state being left; the destination takes its place when
        // the fade finishes.
        return Info(run.Current!, run.Normalized);
    }

    /// <summary>The state being faded to, or an invalid info when no transition runs.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        var run = Layer(layer);
        return run?.Next is null ? default : Info(run.Next, run.NextNormalized);
    }

    public bool IsInTransition(int layer = 0) => Layer(layer)?.Next is not null;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var run = Layer(layer);
        if (run is not null)
        {
            // The weight of layer 0 can be stored and read back, but ApplyClips always uses 1 for
            // that layer.
            run.Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>This animator's first behaviour instance of type T, on any state.</summary>
    public T? GetBehaviour<T>() where T : AnimatorStateBehaviour
    {
        // Binding creates the behaviours, so this works before the first update. A later rebuild
        // creates them again, after which a reference kept from here no longer belongs to the
        // running playback.
        if (!EnsureBound())
        {
            return null;
        }

        // The search goes by layer, then state, then the behaviour's place on the state, and the
        // first match wins.
        for (var l = 0; l < playback!.Length; l++)
        {
            var perState = playback[l].Behaviours;
            for (var s = 0; s < perState.Length; s++)
            {
                for (var b = 0; b < perState[s].Length; b++)
                {
                    if (perState[s][b] is T match)
                    {
                        return match;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Back to the default states and the parameters' default values.</summary>
    public void Rebind()
    {
        playback = null;
        bindings = null;
        boundController = null;
        boundVersion = -1;
        // The emptied arrays and the forgotten controller leave EnsureBound nothing to carry over,
        // so the defaults apply. Requests waiting in the old playback are lost as well.
        floats = [];
        ints = [];
        bools = [];
        EnsureBound();
    }

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> (before the animator's speed) and applies the clips.</summary>
    public void Update(float deltaSeconds)
    {
        // The second test stops a behaviour or event that calls Update from advancing the layers
        // again inside the same step.
        if (!EnsureBound() || updating)
        {
            return;
        }

        var delta = deltaSeconds * speed;
        updating = true;
        try
        {
            for (var l = 0; l < playback!.Length; l++)
            {
                UpdateLayer(playback[l], l, delta);
            }
        }
        finally
        {
            // Reset in a finally block, because a flag left set would make all later updates
            // return at once.
            updating = false;
        }

        // Runs after all layers have advanced, so a request from one layer's callback to another
        // layer is still honoured in this update. A layer that is not started keeps its request,
        // which then decides its first state.
        for (var l = 0; l < playback.Length; l++)
        {
            var run = playback[l];
            if (run.Started && run.PendingState is not null)
            {
                var state = run.PendingState;
                // Cleared before Switch, whose callbacks may store a new request that clearing
                // afterwards would wipe out. Since updating is false by now, a Play from those
                // callbacks normally switches at once.
                run.PendingState = null;
                Switch(run, l, state, run.PendingNormalized, run.PendingFade);
            }
        }

        // Last, so that the pose already reflects any state changed above.
        ApplyClips();
    }

    void IFrameUpdate.OnFrame()
    {
        var time = World.Time;
        Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    protected internal override void OnCreate()
    {
        // A copy made from another object shares that object's playback until it builds its own; parameter
        // values set before the object came alive (or copied from a template) are kept.
        carryValues = floats.Length > 0;
        playback = null;
        bindings = null;
        boundController = null;
        boundVersion = -1;
        updating = false;
    }

    protected internal override void OnEnable()
    {
        if (KeepStateOnDisable || playback is null)
        {
            return;
        }

        // Each layer will enter a state afresh at the next update, without OnStateExit for the old
        // one. PendingState is left alone, so a state requested while the object was disabled is
        // where playback starts.
        for (var l = 0; l < playback.Length; l++)
        {
            var run = playback[l];
            run.Started = false;
            run.Current = null;
            run.Next = null;
        }
    }

    private bool EnsureBound()
    {
        if (controller is null)
        {
            return false;
        }

        // The cheap path, taken on nearly every call; anything past it discards the running
        // states.
        if (boundController == controller && boundVersion == controller.Version && playback is not null)
        {
            return true;
        }

        controller.Validate();
        var parameters = controller.Parameters;
        var newFloats = new float[parameters.Count];
        var newInts = new int[parameters.Count];
        var newBools = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            newFloats[i] = parameter.DefaultFloat;
            newInts[i] = parameter.DefaultInt;
            newBools[i] = parameter.DefaultBool;

            // Values set earlier under the same controller (or copied from a template) are kept.
            if ((boundController == controller || carryValues) && floats.Length == parameters.Count)
            {
                newFloats[i] = floats[i];
                newInts[i] = ints[i];
                newBools[i] = bools[i];
            }
        }

        floats = newFloats;
        ints = newInts;
        bools = newBools;

        var layers = controller.Layers;
        var previous = playback;
        playback = new LayerPlayback[layers.Count];
        for (var l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            var behaviours = new AnimatorStateBehaviour[layer.States.Count][];
            for (var s = 0; s < behaviours.Length; s++)
            {
                var state = layer.States[s];
                behaviours[s] = new AnimatorStateBehaviour[state.BehaviourCount];
                for (var b = 0; b < state.BehaviourCount; b++)
                {
                    behaviours[s][b] = state.CreateBehaviour(b);
                }
            }

            playback[l] = new LayerPlayback(layer, behaviours);
            // Running states are not carried into the new playback, only a request that was
            // waiting, and only if its state belongs to the same layer object. The fade is not
            // copied because a layer's first state is entered without one.
            if (previous is not null && l < previous.Length && previous[l].PendingState is { } pending && pending.Layer == layer)
            {
                playback[l].PendingState = pending;
                playback[l].PendingNormalized = previous[l].PendingNormalized;
            }
        }

        // Bindings are dropped along with the playback and made again when a clip is next applied.
        bindings = null;
        carryValues = false;
        boundController = controller;
        boundVersion = controller.Version;
        return true;
    }

    /// <summary>
    /// Returns null when there is no controller or no such layer; the cast to uint makes a negative
    /// index fail the same comparison.
    /// </summary>
    private LayerPlayback? Layer(int layer) =>
        EnsureBound() && (uint)layer < (uint)playback!.Length ? playback[layer] : null;

    private void UpdateLayer(LayerPlayback run, int layerIndex, float delta)
    {
        if (!run.Started)
        {
            // The request is read and cleared before Enter, because OnStateEnter may call Play.
            // That new request must survive, and with Started already true it is carried out at
            // the end of this same update.
            run.Started = true;
            var first = run.PendingState ?? run.Layer.DefaultState!;
            var normalized = run.PendingState is null ? 0f : run.PendingNormalized;
            run.PendingState = null;
            Enter(run, layerIndex, first, normalized);
        }

        var current = run.Current!;
        run.PreviousNormalized = run.Normalized;
        run.Normalized = Advance(current, run.Normalized, delta);
        // The flag is copied before it is cleared: events and exit times below still need to know
        // that this is the state's first step, while the next frame must not.
        var currentFresh = run.CurrentFresh;
        run.CurrentFresh = false;
        var next = run.Next;
        var nextFresh = run.NextFresh;
        if (next is not null)
        {
            run.NextPreviousNormalized = run.NextNormalized;
            run.NextNormalized = Advance(next, run.NextNormalized, delta);
            run.NextFresh = false;
            // The absolute value lets a fade finish when time runs backwards. Delta already
            // includes the animator's speed, so at speed 2 a fade of 0.4 s takes 0.2 s.
            run.TransitionElapsed += MathF.Abs(delta);
        }

        // Events come before OnStateUpdate, and the state being left before the one being entered.
        // Both states receive updates while a fade runs.
        FireEvents(current, run.PreviousNormalized, run.Normalized, currentFresh);
        CallUpdate(run, layerIndex, current, run.Normalized);
        if (next is not null)
        {
            FireEvents(next, run.NextPreviousNormalized, run.NextNormalized, nextFresh);
            CallUpdate(run, layerIndex, next, run.NextNormalized);
        }

        if (run.Current != current)
        {
            // A behaviour or event switched the state; the transitions wait for the next frame.
            return;
        }

        // No transition is looked for while a fade runs, nor in the frame it ends, so controller
        // transitions cannot interrupt one another. Play and CrossFade can.
        if (run.Next is not null)
        {
            if (run.TransitionElapsed >= run.TransitionDuration)
            {
                FinishTransition(run, layerIndex);
            }

            return;
        }

        var transition = FindTransition(run, currentFresh);
        if (transition is not null)
        {
            // Triggers are cleared before the switch, because behaviours called by it may set the
            // same trigger again for a later transition.
            Consume(transition);
            Switch(run, layerIndex, transition.Destination, 0f, transition.Duration);
        }
    }

    private float Advance(AnimatorState state, float normalized, float delta)
    {
        if (state.TimeParameterIndex >= 0)
        {
            // The parameter is the position itself: delta and speeds are ignored, and the value is
            // not clamped here.
            return floats[state.TimeParameterIndex];
        }

        var rate = state.Speed;
        if (state.SpeedParameterIndex >= 0)
        {
            rate *= floats[state.SpeedParameterIndex];
        }

        // Dividing by the state's length turns seconds into passes: 0.1 s at rate 2 in a state of
        // 0.5 s adds 0.4. The result goes beyond 1 as time runs on but stops at 0 when playing
        // backwards.
        return MathF.Max(0f, normalized + delta * rate / state.Length);
    }

    private AnimatorTransition? FindTransition(LayerPlayback run, bool fresh)
    {
        // Transitions from any state are tried before the state's own, and within each list the
        // first that can be taken wins, so list order is priority.
        var any = run.Layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var transition = any[i];
            // Without the destination test, a condition that stays true would restart the same
            // state again and again.
            if ((transition.CanTransitionToSelf || transition.Destination != run.Current) && CanTake(transition, run, fresh))
            {
                return transition;
            }
        }

        var own = run.Current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (CanTake(own[i], run, fresh))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool CanTake(AnimatorTransition transition, LayerPlayback run, bool fresh)
    {
        // The exit time and all the conditions must hold together. A transition with neither is
        // taken on the first step of its state.
        if (transition.HasExitTime && !ExitTimeReached(transition.ExitTime, run.Current!.Loop, run.PreviousNormalized, run.Normalized, fresh))
        {
            return false;
        }

        var conditions = transition.Conditions;
        var indices = transition.ConditionParameters;
        for (var c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            var index = indices[c];
            var isInt = controller!.Parameters[index].Type == AnimatorParameterType.Int;
            // An int becomes a float here for Greater and Less, which is exact only up to
            // 16777216. Equality below therefore compares the ints themselves with the rounded
            // threshold.
            var value = isInt ? ints[index] : floats[index];
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equal => isInt ? ints[index] == (int)MathF.Round(condition.Threshold) : value == condition.Threshold,
                AnimatorConditionMode.NotEqual => isInt ? ints[index] != (int)MathF.Round(condition.Threshold) : value != condition.Threshold,
                AnimatorConditionMode.True or AnimatorConditionMode.Trigger => bools[index],
                AnimatorConditionMode.False => !bools[index],
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the exit time was reached this frame. A looping state with an exit time below 1 offers the
    /// transition each time a pass crosses that point; otherwise the transition is open from then on.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, bool loop, float previous, float now, bool fresh)
    {
        if (!loop || exitTime >= 1f)
        {
            return now >= exitTime;
        }

        // For an exit time of 0.75, a step from 1.6 to 1.8 crosses 1.75 and offers the transition.
        // The next step, from 1.8 to 1.9, does not, because the following crossing is at 2.75.
        return FirstPass(exitTime, previous, fresh) <= now;
    }

    /// <summary>
    /// The first repeat of <paramref name="mark"/> (mark, mark + 1, ...) after <paramref name="previous"/>, or
    /// at it when the state has just started, so a mark at 0 counts on entry and a mark at 1 at the end.
    /// </summary>
    private static float FirstPass(float mark, float previous, bool fresh)
    {
        // Counts the whole passes to add to the mark. For mark 0.25 and previous 1.25 it is 1,
        // which lands exactly on previous; that repeat was handled in the last step, so the result
        // moves on to 2.25 unless the state is fresh. The lower limit of 0 keeps the result from
        // falling before the mark itself.
        var pass = MathF.Max(0f, MathF.Ceiling(previous - mark));
        if (pass + mark <= previous && !fresh)
        {
            pass++;
        }

        return pass + mark;
    }

    private void Consume(AnimatorTransition transition)
    {
        var indices = transition.ConditionParameters;
        for (var c = 0; c < indices.Length; c++)
        {
            // Only triggers are used up by a transition; bools and numbers keep their values.
            if (controller!.Parameters[indices[c]].Type == AnimatorParameterType.Trigger)
            {
                bools[indices[c]] = false;
            }
        }
    }

    private void Request(AnimatorState? state, int layer, float normalizedTime, float fade, string? name, int hash)
    {
        // State is null for an unknown state, a layer out of range or a missing controller. The
        // first two share one warning, which is logged only when the controller says the label is
        // missing for the first time.
        if (state is null)
        {
            var label = name ?? "#" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (controller is not null)
            {
                if (controller.FirstMissingState(label))
                {
                    Log.Warning($"Animator on '{Name}': layer {layer} of '{controller.Name}' has no state '{label}'.");
                }
            }
            else
            {
                WarnNoController();
            }

            return;
        }

        // A state was found, so FindState has already bound the animator and checked the layer
        // index.
        var run = playback![layer];
        // Stored instead of carried out when the layer has no current state yet, is in the middle
        // of a step, or the object is inactive. There is one slot per layer, so a later request
        // replaces an earlier one.
        if (!run.Started || updating || !IsActiveAndEnabled)
        {
            run.PendingState = state;
            run.PendingNormalized = MathF.Max(0f, normalizedTime);
            run.PendingFade = fade;
            // Playback will start over on enabling, so the layer goes straight into the requested
            // state. With KeepStateOnDisable it stays started, and the request becomes a normal
            // switch, with its fade, at the end of the next update.
            if (!IsActiveAndEnabled && !KeepStateOnDisable)
            {
                run.Started = false;
            }

            return;
        }

        Switch(run, layer, state, MathF.Max(0f, normalizedTime), fade);
    }

    private AnimatorState? FindState(string name, int layer) =>
        Layer(layer)?.Layer.FindState(name);

    private AnimatorState? FindState(int hash, int layer) =>
        Layer(layer)?.Layer.FindState(hash);

    private void Switch(LayerPlayback run, int layerIndex, AnimatorState destination, float normalized, float fade)
    {
        // A running fade is completed first, so at most two states are ever active on a layer and
        // the new fade starts from the state that was fading in. Its pose jumps to full weight if
        // the fade was only partly done.
        if (run.Next is not null)
        {
            FinishTransition(run, layerIndex);
        }

        // Without a fade the old state gets OnStateExit before the new one gets OnStateEnter.
        if (fade <= 0f || run.Current is null)
        {
            if (run.Current is not null)
            {
                Exit(run, layerIndex, run.Current, run.Normalized);
            }

            Enter(run, layerIndex, destination, normalized);
            return;
        }

        run.Next = destination;
        run.NextNormalized = normalized;
        run.NextPreviousNormalized = normalized;
        run.NextFresh = true;
        run.TransitionElapsed = 0f;
        run.TransitionDuration = fade;
        // With a fade the order is reversed: the destination is entered when the fade begins, and
        // the old state gets OnStateExit only in FinishTransition.
        CallEnter(run, layerIndex, destination, normalized);
    }

    private void FinishTransition(LayerPlayback run, int layerIndex)
    {
        var next = run.Next!;
        // Called while Current is still the old state, so a behaviour that asks for the current
        // state sees the one it is leaving.
        Exit(run, layerIndex, run.Current!, run.Normalized);
        run.Current = next;
        run.Normalized = run.NextNormalized;
        run.PreviousNormalized = run.NextPreviousNormalized;
        // The flag moves along with the position. If the destination has not been stepped yet,
        // because another request cut the fade short, its events at the starting position can
        // still fire. OnStateEnter is not called again, since it ran when the fade began.
        run.CurrentFresh = run.NextFresh;
        run.Next = null;
    }

    private void Enter(LayerPlayback run, int layerIndex, AnimatorState state, float normalized)
    {
        run.Current = state;
        run.Normalized = normalized;
        // Previous equals the starting position, so events that lie before it are not fired when a
        // state is entered midway; the fresh flag adds those lying exactly on it.
        run.PreviousNormalized = normalized;
        run.CurrentFresh = true;
        CallEnter(run, layerIndex, state, normalized);
    }

    private void CallEnter(LayerPlayback run, int layerIndex, AnimatorState state, float normalized)
    {
        var behaviours = run.Behaviours[state.Index];
        if (behaviours.Length == 0)
        {
            return;
        }

        var info = Info(state, normalized);
        for (var b = 0; b < behaviours.Length; b++)
        {
            // The try block surrounds each call on its own, so the behaviours after a failing one
            // still run.
            try
            {
                behaviours[b].OnStateEnter(this, info, layerIndex);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{behaviours[b].GetType().Name} on state '{state.Name}' of '{Name}' failed on enter");
            }
        }
    }

    private void CallUpdate(LayerPlayback run, int layerIndex, AnimatorState state, float normalized)
    {
        var behaviours = run.Behaviours[state.Index];
        if (behaviours.Length == 0)
        {
            return;
        }

        var info = Info(state, normalized);
        for (var b = 0; b < behaviours.Length; b++)
        {
            try
            {
                behaviours[b].OnStateUpdate(this, info, layerIndex);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{behaviours[b].GetType().Name} on state '{state.Name}' of '{Name}' failed on update");
            }
        }
    }

    private void Exit(LayerPlayback run, int layerIndex, AnimatorState state, float normalized)
    {
        var behaviours = run.Behaviours[state.Index];
        if (behaviours.Length == 0)
        {
            return;
        }

        var info = Info(state, normalized);
        for (var b = 0; b < behaviours.Length; b++)
        {
            try
            {
                behaviours[b].OnStateExit(this, info, layerIndex);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{behaviours[b].GetType().Name} on state '{state.Name}' of '{Name}' failed on exit");
            }
        }
    }

    private void FireEvents(AnimatorState state, float previous, float now, bool fresh)
    {
        var events = state.Events;
        // Nothing fires when the position moved backwards. If it stood still, only a state's first
        // step can fire, for marks exactly at its starting position.
        if (events.Count == 0 || now < previous || (now == previous && !fresh))
        {
            return;
        }

        for (var e = 0; e < events.Count; e++)
        {
            var mark = events[e];
            if (!state.Loop)
            {
                // The step covers the times after previous up to and including now, so a mark on
                // the border between two frames fires once. On the first step previous itself
                // counts too.
                if ((mark.NormalizedTime > previous || (fresh && mark.NormalizedTime == previous)) && mark.NormalizedTime <= now)
                {
                    Fire(state, mark);
                }

                continue;
            }

            var pass = FirstPass(mark.NormalizedTime, previous, fresh);
            // For mark 0.5, a step from 0.4 to 2.6 fires at 0.5, 1.5 and 2.5. All passes of one
            // mark come before the next mark's, so a long step does not interleave them by time.
            // Passes beyond the limit are dropped, not saved for the next frame.
            for (var n = 0; n < MaximumEventPassesPerFrame && pass <= now; n++, pass++)
            {
                Fire(state, mark);
            }
        }
    }

    private void Fire(AnimatorState state, AnimationEvent mark)
    {
        try
        {
            // A callback takes precedence; the function name is used only when there is none.
            if (mark.Callback is not null)
            {
                mark.Callback(this);
            }
            else if (mark.FunctionName is not null && !SceneObject.SendMessage(mark.FunctionName, mark.Argument))
            {
                controller!.WarnOnce("event:" + mark.FunctionName, $"Animation event '{mark.FunctionName}' of state '{state.Name}' on '{Name}' has no receiver.");
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Animation event of state '{state.Name}' on '{Name}' failed");
        }
    }

    private void ApplyClips()
    {
        // Layers are written in order, each blending over what the earlier ones left on the
        // object, so later layers have the last word.
        for (var l = 0; l < playback!.Length; l++)
        {
            var run = playback[l];
            if (!run.Started || run.Current is null)
            {
                continue;
            }

            var weight = l == 0 ? 1f : run.Weight;
            if (weight <= 0f)
            {
                continue;
            }

            if (run.Current.Clip is { } clip)
            {
                Binding(clip).Apply(ClipTime(run.Current, clip, run.Normalized), weight);
            }

            if (run.Next?.Clip is { } nextClip)
            {
                // The next clip is laid over the current one, which keeps its full layer weight.
                // After 0.1 s of a 0.4 s fade, blend is 0.25, so a blended property driven by both
                // clips on layer 0 ends up 75% current and 25% next.
                var blend = run.TransitionDuration <= 0f ? 1f : Math.Clamp(run.TransitionElapsed / run.TransitionDuration, 0f, 1f);
                Binding(nextClip).Apply(ClipTime(run.Next, nextClip, run.NextNormalized), weight * blend);
            }
        }
    }

    private ClipBinding Binding(AnimationClip clip)
    {
        bindings ??= [];
        // One binding per clip, shared by the states and layers that use it.
        if (!bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, SceneObject);
            bindings.Add(clip, binding);
        }

        return binding;
    }

    private static float ClipTime(AnimatorState state, AnimationClip clip, float normalized)
    {
        // A looping state uses only the fraction: position 2.25 in a clip of 2 s gives 0.5 s, and
        // exactly 1 gives the start again. Other states hold the end of the clip. The clip is
        // stretched to fit the state, since position 1 means the clip's full length whatever the
        // state's length is.
        var fraction = state.Loop ? normalized - MathF.Floor(normalized) : MathF.Min(normalized, 1f);
        return fraction * clip.Length;
    }

    /// <summary>
    /// The speed reported is the state's own, without the animator's speed or a speed parameter.
    /// </summary>
    private static AnimatorStateInfo Info(AnimatorState state, float normalized) =>
        new(state.Name, state.NameHash, normalized, state.Length, state.Speed, state.Loop);

    private int Find(string name, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            WarnNoController();
            return -1;
        }

        var index = controller!.FindParameter(name);
        return Check(index, type, name);
    }

    private int Find(int id, AnimatorParameterType type)
    {
        if (!EnsureBound())
        {
            WarnNoController();
            return -1;
        }

        var index = controller!.FindParameter(id);
        // Handled here and not in Check because an unknown hash has no name to show in the
        // message.
        if (index < 0)
        {
            if (controller.FirstMissing(id))
            {
                Log.Warning($"Animator on '{Name}': controller '{controller.Name}' has no parameter with hash {id}.");
            }

            return -1;
        }

        return Check(index, type, controller.Parameters[index].Name);
    }

    private int Check(int index, AnimatorParameterType type, string name)
    {
        if (index < 0)
        {
            if (controller!.FirstMissing(name))
            {
                Log.Warning($"Animator on '{Name}': controller '{controller.Name}' has no parameter '{name}'.");
            }

            return -1;
        }

        var actual = controller!.Parameters[index].Type;
        // A trigger may be read and written as a bool because both are kept in the same array. No
        // other types are converted, so asking for an int as a float fails.
        var fits = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (!fits)
        {
            if (controller.FirstMismatch(name))
            {
                Log.Warning($"Animator on '{Name}': parameter '{name}' of '{controller.Name}' is a {actual}, not a {type}.");
            }

            return -1;
        }

        return index;
    }

    private void WarnNoController()
    {
        // Logged once per animator; the flag is not reset when a controller is set and later
        // removed.
        if (!warnedNoController)
        {
            warnedNoController = true;
            Log.Warning($"The animator on '{Name}' has no controller.");
        }
    }
}
