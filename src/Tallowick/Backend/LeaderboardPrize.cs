using Engine.Rendering;

namespace Tallowick.Backend;

/// <summary>A prize tier as the displays show it.</summary>
public sealed class LeaderboardPrize : ILeaderboardPrize
{
    public string? PrizeCriteria { get; set; }

    public string? PrizeName { get; set; }

    public Sprite? PrizeIcon { get; set; }

    /// <summary>The object the tier gives (an entity's asset name).</summary>
    public string? ObjectId { get; set; }
}
