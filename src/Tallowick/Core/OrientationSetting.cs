using Engine.Device;

namespace Tallowick;

/// <summary>
/// A named orientation setting: the screen orientation it applies and the orientations automatic rotation
/// (and the orientation toggle) may use while it is in force.
/// </summary>
[Serializable]
public sealed record OrientationSetting
{
    public string key = "Key";

    /// <summary>The screen orientation to apply.</summary>
    public ScreenOrientation mode = ScreenOrientation.AutoRotation;

    public bool allowLandscapeLeft;

    public bool allowLandscapeRight;

    public bool allowPortrait;

    public bool allowPortraitUpsideDown;

    public bool Allows(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.Portrait => allowPortrait,
        ScreenOrientation.PortraitUpsideDown => allowPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => allowLandscapeLeft,
        ScreenOrientation.LandscapeRight => allowLandscapeRight,
        _ => false,
    };

    /// <summary>Lets automatic rotation use exactly the orientations this setting allows.</summary>
    public void ApplyLocks(DeviceServices device)
    {
        ArgumentNullException.ThrowIfNull(device);
        device.AllowLandscapeLeft = allowLandscapeLeft;
        device.AllowLandscapeRight = allowLandscapeRight;
        device.AllowPortrait = allowPortrait;
        device.AllowPortraitUpsideDown = allowPortraitUpsideDown;
    }

    /// <summary>
    /// The orientation a toggle turns to from <paramref name="current"/>: landscape left and portrait go to
    /// landscape right, landscape right to upside down, upside down to landscape left, passing over the ones
    /// this setting does not allow. Portrait is never chosen; with none of the three allowed, and from
    /// automatic rotation, the orientation stays.
    /// </summary>
    public ScreenOrientation NextOrientation(ScreenOrientation current)
    {
        if (current is < ScreenOrientation.Portrait or > ScreenOrientation.LandscapeRight)
        {
            return current;
        }

        var candidate = Following(current);
        for (var i = 0; i < 3; i++)
        {
            if (Allows(candidate))
            {
                return candidate;
            }

            candidate = Following(candidate);
        }

        return current;
    }

    private static ScreenOrientation Following(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.LandscapeRight => ScreenOrientation.PortraitUpsideDown,
        ScreenOrientation.PortraitUpsideDown => ScreenOrientation.LandscapeLeft,
        _ => ScreenOrientation.LandscapeRight,
    };
}
