using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Keeps its rectangle on the device's safe area (free of notches and rounded corners) by setting its
/// anchors from <see cref="Device.DeviceServices.SafeArea"/>, which is in window pixels, y down from the
/// top-left like every screen coordinate. Re-applies whenever the safe area or the screen changes.
/// </summary>
public sealed class SafeAreaFitter : Component, IFrameUpdate
{
    private Vector4 appliedArea = new(-1);
    private Vector2 appliedScreen = new(-1);

    public void ApplySafeArea()
    {
        var world = World;
        var area = world.Device.SafeArea;
        var screen = new Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight);
        appliedArea = area;
        appliedScreen = screen;
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }

        var rect = UiRect.Of(SceneObject);
        var bottom = screen.Y - (area.Y + area.W);
        rect.AnchorMin = new Vector2(area.X / screen.X, bottom / screen.Y);
        rect.AnchorMax = new Vector2((area.X + area.Z) / screen.X, (bottom + area.W) / screen.Y);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    void IFrameUpdate.OnFrame()
    {
        var world = World;
        if (world.Device.SafeArea != appliedArea || world.Rendering.ScreenWidth != appliedScreen.X || world.Rendering.ScreenHeight != appliedScreen.Y)
        {
            ApplySafeArea();
        }
    }

    protected internal override void OnEnable() => ApplySafeArea();
}
