namespace Tallowick.UI;

/// <summary>
/// A busy indicator that several jobs can show at once: it stays up until every job that showed it has
/// hidden it again.
/// </summary>
public sealed class ActivityIndicatorDisplay : DisplayBehaviour
{
    /// <summary>The jobs that showed the indicator and have not hidden it yet.</summary>
    public int activityCount;

    public override void Show()
    {
        activityCount++;

        // Also when it is still on but hiding: the pending deactivation must not take it away from the new job.
        if (!IsShowing)
        {
            base.Show();
        }
    }

    public override void Hide()
    {
        var before = activityCount;
        activityCount--;
        if (before <= 1)
        {
            activityCount = 0;
            base.Hide();
        }
    }
}
