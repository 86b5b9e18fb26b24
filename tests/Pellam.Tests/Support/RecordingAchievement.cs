namespace Pellam.Tests.Support;

/// <summary>An achievement that records the calls the level flow makes on it.</summary>
public sealed class RecordingAchievement : IAchievementProgress
{
    public int Value { get; private set; }

    public List<string> Calls { get; } = [];

    public void AddPoints(int points)
    {
        Value += points;
        Calls.Add("add " + points);
    }

    public void SetPoints(int points)
    {
        Value = points;
        Calls.Add("set " + points);
    }
}
