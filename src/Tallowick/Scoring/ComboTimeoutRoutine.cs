using System.Collections;

namespace Tallowick.Scoring;

/// <summary>
/// The wait of a running combo: checks once a frame whether the combo's time is up and then ends it. It
/// holds no state of its own, so each combo keeps one and restarts it without allocating.
/// </summary>
internal sealed class ComboTimeoutRoutine(ComboScoring combo) : IEnumerator
{
    public object? Current => null;

    public bool MoveNext()
    {
        if (!combo.HasTimedOut)
        {
            return true;
        }

        combo.EndCombo();
        return false;
    }

    public void Reset()
    {
    }
}
