using Engine.Core;

namespace Tallowick.Control.UserInput;

/// <summary>A control with a click callback list that others may add to (the input limiter does).</summary>
public interface IClickSource
{
    CallbackList OnClick { get; }
}
