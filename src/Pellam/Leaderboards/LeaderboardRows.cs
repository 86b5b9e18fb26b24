using Engine.UI;
using Tallowick.Multiplayer;

/// <summary>The leaderboard's rows; the scrolled content keeps the height of the rows shown, so the list ends at the last row.</summary>
public sealed class LeaderboardRows : LeaderboardDisplay
{
    public override void OnLeaderboardDataUpdate()
    {
        base.OnLeaderboardDataUpdate();
        if (layout is not null)
        {
            var content = UiRect.Of(layout);
            content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, Math.Max(1, ShownRows) * LeaderboardScreenBuilder.RowHeight);
        }
    }
}
