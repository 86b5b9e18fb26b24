using Engine.Rendering;

namespace Tallowick.Scoring;

/// <summary>One rank of a <see cref="Ranking"/>: the scores from the previous rank's limit up to (not including) its own.</summary>
public sealed class Rank
{
    public string name = string.Empty;

    /// <summary>The first score value that no longer belongs to this rank.</summary>
    public int upperLimit;

    public Sprite? icon;

    /// <summary>The rank's position in its ranking.</summary>
    public int Index { get; internal set; }

    public override string ToString() => name + " (" + Index + ")";
}
