namespace Tallowick.Backend;

/// <summary>Why a call got no answer from the service.</summary>
public enum BackendFailure
{
    /// <summary>An answer arrived (it may still be an error answer).</summary>
    None,

    /// <summary>The service could not be reached: no connection, refused, reset.</summary>
    Unreachable,

    /// <summary>No answer within the time allowed.</summary>
    TimedOut,

    /// <summary>The call was given up because the game is closing.</summary>
    Cancelled,
}
