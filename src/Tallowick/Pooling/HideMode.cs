namespace Tallowick.Pooling;

/// <summary>How a pool hides its idle objects.</summary>
public enum HideMode
{
    /// <summary>Idle objects are deactivated.</summary>
    DISABLE = 0,

    /// <summary>Idle objects stay active and are parked at the pool's hide position.</summary>
    POSITION = 1,
}
