using System.Numerics;
using Engine.Rendering;

/// <summary>The rank badges: a disc for the first rank, then shapes with more corners as the ranks rise.</summary>
public static class RankArt
{
    /// <summary>Corners of each rank's badge after the first (a disc).</summary>
    private static readonly int[] Corners = [3, 4, 5, 6, 8];

    public static Sprite Badge(int rankIndex)
    {
        if (rankIndex <= 0)
        {
            return Sprite.Circle;
        }

        var corners = Corners[Math.Min(rankIndex - 1, Corners.Length - 1)];
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            // Counter-clockwise from the top, inside the unit square centred on the origin.
            var angle = (MathF.PI * 0.5f) + (i * MathF.Tau / corners);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.5f;
        }

        return Sprite.Polygon(points);
    }

    /// <summary>Gives every rank of the ranking its badge.</summary>
    public static void Attach(Tallowick.Scoring.Ranking ranking)
    {
        for (var i = 0; i < ranking.ranks.Length; i++)
        {
            ranking.ranks[i].icon ??= Badge(i);
        }
    }
}
