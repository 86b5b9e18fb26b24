/*
 * Holds an animator's parameters and layers, and turns the names used by states and transitions
 * into list indices. The Add methods append to the lists and raise Version through Changed, as the
 * layers do when their states or any-state transitions change. Validate then walks the layers,
 * checks conditions and float parameters, and writes the indices into the states and transitions,
 * so it has to run after the last change and before those indices are read. The First methods
 * remember which mistakes were already reported, behind one shared lock.
 */
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// The definition an animator plays: parameters with their defaults and one or more layers of states and
/// transitions. Built once in code and shared by every animator that uses it; per-object state lives in
/// the <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorParameter> parameters = [];
    private readonly List<AnimatorLayer> layers = [];
    /// <summary>
    /// Both dictionaries map to positions in parameters. Entries are only appended, so an index
    /// stays valid once handed out.
    /// </summary>
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterById = [];
    /// <summary>
    /// Also the lock object for the four sets below, since HashSet does not support concurrent
    /// writes.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingNames = new(StringComparer.Ordinal);
    private readonly HashSet<int> missingIds = [];
    private readonly HashSet<string> mismatchedNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingStates = new(StringComparer.Ordinal);
    /// <summary>
    /// Version that last passed Validate. Version starts at 0, so -1 makes the first call do the
    /// full check.
    /// </summary>
    private int checkedVersion = -1;

    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorLayer(this, BaseLayerName, 0));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>
    /// The constructor adds this layer and nothing here removes layers, so index 0 exists for the
    /// controller's whole life.
    /// </summary>
    public AnimatorLayer BaseLayer => layers[0];

    /// <summary>Grows with every change, so animators playing it rebuild themselves.</summary>
    internal int Version { get; private set; }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The count before the append becomes the layer's index. The base layer holds 0, so the
        // first layer added here gets 1.
        var layer = new AnimatorLayer(this, name, layers.Count) { Weight = weight };
        layers.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, float length = AnimatorState.DefaultLength, bool loop = false, AnimationClip? clip = null) =>
        BaseLayer.AddState(name, length, loop, clip);

    /// <summary>Adds a transition from any state of the base layer.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination) => destination.Layer.AddAnyStateTransition(destination);

    public bool HasParameter(string name) => parameterByName.ContainsKey(name);

    /// <summary>The parameter's index, or -1.</summary>
    public int FindParameter(string name) => parameterByName.TryGetValue(name, out var index) ? index : -1;

    /// <summary>
    /// Looks up by the parameter's hashed Id instead of its name; AddParameter refuses colliding
    /// hashes, so an id leads to at most one parameter.
    /// </summary>
    public int FindParameter(int id) => parameterById.TryGetValue(id, out var index) ? index : -1;

    public AnimatorLayer? FindLayer(string name)
    {
        // Compares ordinally, so case matters, and the lowest index wins when layers share a name.
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].Name == name)
            {
                return layers[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Checks that every layer has a state and every condition names a parameter of a fitting type, and
    /// resolves names to indices. Mistakes here are programming errors and throw.
    /// </summary>
    public void Validate()
    {
        // Nothing changed since the last successful pass, so repeated calls cost one comparison.
        if (checkedVersion == Version)
        {
            return;
        }

        for (var l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            // DefaultState falls back to the first state, so null here means the layer is empty
            // and would have nothing to start in.
            if (layer.DefaultState is null)
            {
                throw new InvalidOperationException($"Animator controller '{Name}': layer '{layer.Name}' has no states.");
            }

            for (var t = 0; t < layer.AnyStateTransitions.Count; t++)
            {
                Resolve(layer.AnyStateTransitions[t]);
            }

            for (var s = 0; s < layer.States.Count; s++)
            {
                var state = layer.States[s];
                // Becomes -1 when the state names no such parameter, so check for that before
                // indexing Parameters.
                state.SpeedParameterIndex = ResolveFloat(state, state.SpeedParameter);
                state.TimeParameterIndex = ResolveFloat(state, state.TimeParameter);
                for (var t = 0; t < state.Transitions.Count; t++)
                {
                    Resolve(state.Transitions[t]);
                }
            }
        }

        // Reached only when nothing threw. After a failure the old value stays, and the next call
        // checks everything again.
        checkedVersion = Version;
    }

    /// <summary>
    /// Call this after any edit that affects validation; without a new Version, Validate returns
    /// early and the resolved indices go stale.
    /// </summary>
    internal void Changed() => Version++;

    /// <summary>True the first time a name is reported, so each mistake is logged once.</summary>
    internal bool FirstWarning(string key)
    {
        lock (warned)
        {
            return warned.Add(key);
        }
    }

    // Separate sets keep the per-call checks free of string building: a missing name may be set every frame.
    internal bool FirstMissing(string name)
    {
        lock (warned)
        {
            return missingNames.Add(name);
        }
    }

    internal bool FirstMissing(int id)
    {
        lock (warned)
        {
            return missingIds.Add(id);
        }
    }

    internal bool FirstMismatch(string name)
    {
        lock (warned)
        {
            return mismatchedNames.Add(name);
        }
    }

    internal bool FirstMissingState(string name)
    {
        lock (warned)
        {
            return missingStates.Add(name);
        }
    }

    internal void WarnOnce(string key, string message)
    {
        // The lock is released before logging, so a slow log call does not hold up other
        // reporters. The message is built by the caller even when it is then dropped.
        if (FirstWarning(key))
        {
            Log.Warning(message);
        }
    }

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterByName.ContainsKey(name))
        {
            throw new ArgumentException($"Animator controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        }

        var parameter = new AnimatorParameter(name, type, defaultFloat, defaultInt, defaultBool);
        // Tried before the name is registered, so a hash collision throws with the lists and
        // dictionaries unchanged. The count is the index the parameter is about to get: with two
        // parameters present, the new one is stored under 2.
        if (!parameterById.TryAdd(parameter.Id, parameters.Count))
        {
            throw new ArgumentException($"Parameter '{name}' has the same hash as '{parameters[parameterById[parameter.Id]].Name}'; rename one.", nameof(name));
        }

        parameterByName.Add(name, parameters.Count);
        parameters.Add(parameter);
        Changed();
        return parameter;
    }

    private void Resolve(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        // With neither a condition nor an exit time, nothing would decide when the transition is
        // taken.
        if (conditions.Count == 0 && !transition.HasExitTime)
        {
            throw new InvalidOperationException($"Animator controller '{Name}': transition {transition} has neither a condition nor an exit time.");
        }

        // Runs parallel to the conditions. If "speed" is parameter 0 and "grounded" is parameter
        // 1, conditions on grounded and then speed give [1, 0].
        var indices = new int[conditions.Count];
        for (var c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            var index = FindParameter(condition.Parameter);
            if (index < 0)
            {
                throw new InvalidOperationException($"Animator controller '{Name}': transition {transition} tests unknown parameter '{condition.Parameter}'.");
            }

            var type = parameters[index].Type;
            // A trigger may be tested with True or Trigger but not with False, and numeric modes
            // accept only float and int. A mode outside the enum fits nothing and throws below.
            var fits = condition.Mode switch
            {
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                AnimatorConditionMode.Equal or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                AnimatorConditionMode.True => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.False => type is AnimatorParameterType.Bool,
                AnimatorConditionMode.Trigger => type is AnimatorParameterType.Trigger,
                _ => false,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"Animator controller '{Name}': transition {transition} tests {type} parameter '{condition.Parameter}' with {condition.Mode}.");
            }

            indices[c] = index;
        }

        // Assigned only once every condition has passed, so a throw leaves the transition's
        // earlier indices in place.
        transition.ConditionParameters = indices;
    }

    private int ResolveFloat(AnimatorState state, string? parameter)
    {
        if (parameter is null)
        {
            return -1;
        }

        var index = FindParameter(parameter);
        // An int parameter is refused as well; no conversion to float takes place.
        if (index < 0 || parameters[index].Type != AnimatorParameterType.Float)
        {
            throw new InvalidOperationException($"Animator controller '{Name}': state '{state.Name}' needs float parameter '{parameter}'.");
        }

        return index;
    }
}
