using Engine.Scenes;

namespace Tallowick.Backend.Analytics;

/// <summary>Reports <see cref="screenName"/> as the current screen whenever it is enabled while the player is signed in.</summary>
public sealed class AnalyticsScreenTracker : Component
{
    public string screenName = string.Empty;

    public string screenClass = string.Empty;

    protected override void OnEnable()
    {
        if (AccountManager.IsLoggedIn)
        {
            AnalyticsReports.SetCurrentScreen(screenName, screenClass);
        }
    }
}
