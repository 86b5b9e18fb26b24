using System.Collections;

namespace Tallowick.Scoring;

/// <summary>
/// One fill of a <see cref="RankDisplay"/>'s bar from one value to another over the display's animation
/// time. Each display keeps one and begins it again for every fill, so rank after rank costs nothing.
/// </summary>
internal sealed class RankFillRoutine(RankDisplay display) : IEnumerator
{
    private int from;
    private int to;
    private float timer;
    private bool begun;

    public object? Current => null;

    public RankFillRoutine Begin(int fromValue, int toValue)
    {
        from = fromValue;
        to = toValue;
        timer = 0f;
        begun = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!begun)
        {
            begun = true;
            display.BeginFill();
        }

        var duration = display.animateTime;
        if (timer < duration)
        {
            display.ShowFill(from + ((double)to - from) * (timer / duration));
            timer += display.World.Time.DeltaTime;
            return true;
        }

        // Ending the fill may begin this routine again for the next rank; nothing is touched after it.
        display.EndFill(to);
        return false;
    }

    public void Reset()
    {
    }
}
