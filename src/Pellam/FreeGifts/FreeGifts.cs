/// <summary>The names free gifts share with analytics, stored settings and the remote configuration.</summary>
public static class FreeGifts
{
    /// <summary>Raised with the gift's position when a free gift is granted.</summary>
    public const string ANALYTICS_PREFIX = "rewardedAd_watched_gifts_";

    /// <summary>The remote value: seconds the first wait is shortened by.</summary>
    public const string TIMER_PUNCH_KEY = "FreeGiftTimerPunch";

    /// <summary>Stored integer: 1 once the first wait was shortened.</summary>
    public const string TUTORIAL_PREFS_KEY = "FreeGiftTutorial";
}
