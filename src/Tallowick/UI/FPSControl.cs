using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// The frame-rate setting: the application's target frame rate, kept in the stored setting "TargetFPS"
/// and restored when loaded. Bound to toggles for a low (30) or high (60) rate.
/// </summary>
public sealed class FPSControl : Component
{
    public const string PREFS_KEY = "TargetFPS";

    /// <summary>The engine's "no target" rate: as fast as the display allows.</summary>
    public const int DEFAULT_FPS = -1;

    public const int LOW_FPS = 30;
    public const int HIGH_FPS = 60;

    /// <summary>Target default fps, until the player chose one.</summary>
    public int defaultFPS = HIGH_FPS;

    /// <summary>The application's target frame rate; setting it also stores it.</summary>
    public int TargetFPS
    {
        get => World.Time.TargetFrameRate;
        set
        {
            World.Time.TargetFrameRate = value;
            PersistentData.SetInt(PREFS_KEY, value);
        }
    }

    /// <summary>Sets the target frame rate back to the stored one (the default when none is stored).</summary>
    public void Revert() => World.Time.TargetFrameRate = PersistentData.GetInt(PREFS_KEY, defaultFPS);

    public void ToggleLowFPS(bool enabled) => TargetFPS = enabled ? LOW_FPS : HIGH_FPS;

    public void ToggleHighFPS(bool enabled) => TargetFPS = enabled ? HIGH_FPS : LOW_FPS;

    protected override void OnCreate() => Revert();
}
