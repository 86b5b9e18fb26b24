using Tallowick.Achievements;

/// <summary>Lets the level flow advance a framework value achievement.</summary>
public sealed class AchievementProgress(ValueAchievement achievement) : IAchievementProgress
{
    public ValueAchievement Achievement { get; } = achievement;

    public void AddPoints(int points) => Achievement.AddPoints(points);

    public void SetPoints(int points) => Achievement.SetPoints(points);
}
