namespace Tallowick;

/// <summary>Which tick an <see cref="UpdatingBehaviour"/> does its work on.</summary>
public enum UpdateMethod
{
    EveryFrame = 0,
    EveryPhysicsStep = 1,
    AfterEveryFrame = 2,
    None = 3,
}
