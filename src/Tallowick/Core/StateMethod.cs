namespace Tallowick;

/// <summary>What a filter does with its object once it has decided.</summary>
public enum StateMethod
{
    Disable = 0,
    Destroy = 1,
    None = 2,
}
