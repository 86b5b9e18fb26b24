namespace Engine.Replays;

/// <summary>Why a replay cannot be played.</summary>
public enum ReplayProblem
{
    /// <summary>The file is missing or cannot be read.</summary>
    Unreadable,

    /// <summary>The file is not a replay at all.</summary>
    NotAReplay,

    /// <summary>A replay of a format this game does not read.</summary>
    OtherFormat,

    /// <summary>Recorded by another version of the game.</summary>
    OtherGameVersion,

    /// <summary>Recorded with other content.</summary>
    OtherContent,

    /// <summary>The file ends early.</summary>
    Truncated,

    /// <summary>The file's contents do not hold together.</summary>
    Damaged,
}
