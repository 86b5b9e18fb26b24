namespace Tallowick.Events;

/// <summary>Where a message packet's message goes from its target.</summary>
public enum MessageType
{
    /// <summary>To the target's scene object.</summary>
    DIRECT = 0,

    /// <summary>To the target's scene object and every ancestor.</summary>
    UPWARDS = 1,

    /// <summary>To the target's scene object and every descendant.</summary>
    BROADCAST = 2,
}
