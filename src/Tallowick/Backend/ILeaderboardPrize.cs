using Engine.Rendering;

namespace Tallowick;

/// <summary>One prize tier: who wins it, what it is called and its picture.</summary>
public interface ILeaderboardPrize
{
    string? PrizeCriteria { get; }

    string? PrizeName { get; }

    Sprite? PrizeIcon { get; }
}
