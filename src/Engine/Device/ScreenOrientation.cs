namespace Engine.Device;

/// <summary>
/// What the screen is set to show: one fixed orientation, or <see cref="AutoRotation"/>, which follows the
/// device among the orientations it is allowed. Numbered as stored settings keep them.
/// </summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
