using Tallowick.Entities;
using Tallowick.Timing;

/// <summary>
/// The one way a free gift is given, from the menu's prompt or a shop card: only a locked gift, only once
/// the gift timer has run out, and the timer starts again at once. A second "watched" report, a report
/// after the clock was turned back, or a grant from another place in the meantime finds nothing to give.
/// </summary>
public static class FreeGiftGrant
{
    /// <summary>Unlocks <paramref name="gift"/> and restarts <paramref name="timer"/>; false when nothing was given.</summary>
    public static bool TryGrant(Entity gift, DateTimeTimer? timer)
    {
        if (gift.IsUnlocked() || (timer is not null && timer.TimeValue > 0f))
        {
            return false;
        }

        gift.Unlock();
        timer?.StartTimer();
        return true;
    }
}
