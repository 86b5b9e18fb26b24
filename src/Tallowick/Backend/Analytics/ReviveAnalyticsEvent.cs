using Engine.Scenes;

namespace Tallowick.Backend.Analytics;

/// <summary>Reports a revive.</summary>
public sealed class ReviveAnalyticsEvent : Component
{
    public AnalyticsEventTracker? reviveEvent;

    /// <summary>What the scene chooses to report with the revive; nothing fills it here.</summary>
    public string levelText = string.Empty;

    public void OnRevive() => reviveEvent?.TriggerEvent();
}
