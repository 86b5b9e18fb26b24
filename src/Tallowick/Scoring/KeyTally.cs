namespace Tallowick.Scoring;

/// <summary>One key's tally in a <see cref="KeyScoring"/>: whole points or fractional points, fixed when it is first added.</summary>
internal struct KeyTally
{
    public bool IsFloat;
    public int IntValue;
    public float FloatValue;

    /// <summary>The tally as whole points; fractional tallies are truncated.</summary>
    public readonly long AsWholePoints => IsFloat ? (long)Math.Clamp(FloatValue, long.MinValue, long.MaxValue) : IntValue;
}
