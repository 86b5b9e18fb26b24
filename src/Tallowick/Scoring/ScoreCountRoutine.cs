using System.Collections;

namespace Tallowick.Scoring;

/// <summary>
/// The count of a <see cref="ScoreDisplay"/> from the value it shows to its score's value. Each display
/// keeps one and begins it again for every count, so a score that changes often costs nothing.
/// </summary>
internal sealed class ScoreCountRoutine(ScoreDisplay display) : IEnumerator
{
    private int initial;
    private bool countingUp;
    private double elapsed;
    private bool shownOnce;

    public object? Current => null;

    public ScoreCountRoutine Begin(int from, int to)
    {
        initial = from;
        countingUp = from < to;
        elapsed = 0;
        shownOnce = false;
        return this;
    }

    public bool MoveNext()
    {
        var target = display.Score?.Value ?? display.DisplayScore;
        if (shownOnce && display.DisplayScore == target)
        {
            display.EndCount();
            return false;
        }

        shownOnce = true;
        elapsed += display.World.Time.DeltaTime;
        var duration = display.animationTime;

        // Without a duration the count is over at once (and never divides by zero).
        var progress = duration > 0 ? Math.Min(elapsed / duration, 1.0) : 1.0;
        int shown;
        if (progress >= 1.0)
        {
            // Exactly the target: large values are not all representable on the way there.
            shown = target;
        }
        else
        {
            var value = initial + ((double)target - initial) * progress;
            shown = (int)Math.Clamp(countingUp ? Math.Ceiling(value) : Math.Floor(value), int.MinValue, int.MaxValue);
        }

        display.ShowCount(shown);
        return true;
    }

    public void Reset()
    {
    }
}
