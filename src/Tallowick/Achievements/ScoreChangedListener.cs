/*
 * Feeds a score's rises to a value achievement: OnStart subscribes and takes the current score as
 * baseline, each later rise is added as a difference, and OnDestroy unsubscribes.
 */
using Engine.Scenes;
using Tallowick.Scoring;

namespace Tallowick.Achievements;

/// <summary>Adds every increase of a score to a value achievement; decreases add nothing.</summary>
public sealed class ScoreChangedListener : Component
{
    public Score? score;
    public ValueAchievement? achievement;
    public int lastScoreValue;

    private Action? changed;
    /// <summary>
    /// Kept apart from the public field so that OnDestroy detaches from the right score even if
    /// that field was reassigned.
    /// </summary>
    private Score? subscribedTo;

    protected override void OnStart()
    {
        if (score is null)
        {
            return;
        }

        changed ??= OnScoreChanged;
        score.OnScoreChanged += changed;
        subscribedTo = score;
        lastScoreValue = score.Value;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null && changed is not null)
        {
            subscribedTo.OnScoreChanged -= changed;
        }
    }

    private void OnScoreChanged()
    {
        var value = subscribedTo!.Value;
        if (value > lastScoreValue)
        {
            achievement?.AddPoints(value - lastScoreValue);
        }

        // The baseline follows decreases too: going 10, 4, 7 adds 3 points, although 7 is below
        // the earlier 10.
        lastScoreValue = value;
    }
}
