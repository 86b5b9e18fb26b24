namespace Tallowick.Events;

/// <summary>The type of the one argument a handler's callbacks take; <see cref="None"/> for callbacks without one.</summary>
public enum VariableType
{
    None = -1,
    Bool = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Object = 4,
}
