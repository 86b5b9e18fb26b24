namespace Engine.Animation;

/// <summary>
/// A mark at a normalised time of a state: when the state passes it (every loop for a looping state) the
/// animator calls <see cref="Callback"/>, or sends <see cref="FunctionName"/> to the components of its object.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, string? functionName, object? argument, Action<Animator>? callback)
    {
        NormalizedTime = normalizedTime;
        FunctionName = functionName;
        Argument = argument;
        Callback = callback;
    }

    public float NormalizedTime { get; }

    public string? FunctionName { get; }

    /// <summary>Passed to the method called by name, when it takes one parameter.</summary>
    public object? Argument { get; }

    public Action<Animator>? Callback { get; }
}
