/// <summary>An achievement whose progress is a number the level flow advances or sets.</summary>
public interface IAchievementProgress
{
    /// <summary>Adds to the achievement's value.</summary>
    void AddPoints(int points);

    /// <summary>Sets the achievement's value.</summary>
    void SetPoints(int points);
}
