/*
 * Tests how the device settles screen size and orientation. The theory calls FitScreen on a bare
 * DeviceServices with chosen permissions, size and prior orientation; the fact steps a headless
 * host and watches requests change the world's screen. In both, size and reported orientation are
 * checked together, because a request can change one without the other.
 */
using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests.Device;

/// <summary>
/// A fixed request wins over the allowed flags: LandscapeLeft with only portrait allowed still
/// turns 540 by 960 into 960 by 540. A square screen keeps its size, and only the orientation
/// changes.
/// </summary>
public sealed class OrientationTests
{
    // Allowed orientations as four letters: portrait, upside down, landscape left, landscape right.
    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, "P...", 540, 960, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight, "P...", 540, 960, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, "....", 960, 540, DeviceOrientation.LandscapeLeft, 540, 960, DeviceOrientation.PortraitUpsideDown)]
    [InlineData(ScreenOrientation.Portrait, "....", 540, 960, DeviceOrientation.FaceUp, 540, 960, DeviceOrientation.Portrait)]
    [InlineData(ScreenOrientation.LandscapeLeft, "....", 700, 700, DeviceOrientation.Portrait, 700, 700, DeviceOrientation.LandscapeLeft)]
    // Automatic rotation keeps the user's shape and shows an allowed orientation of it.
    [InlineData(ScreenOrientation.AutoRotation, "PULR", 960, 540, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.AutoRotation, "PU.R", 960, 540, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.AutoRotation, "PULR", 960, 540, DeviceOrientation.LandscapeRight, 960, 540, DeviceOrientation.LandscapeRight)]
    [InlineData(ScreenOrientation.AutoRotation, ".U..", 540, 960, DeviceOrientation.Portrait, 540, 960, DeviceOrientation.PortraitUpsideDown)]
    // ...and turns only when its shape has no allowed orientation.
    [InlineData(ScreenOrientation.AutoRotation, "..LR", 540, 960, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.AutoRotation, "P...", 960, 540, DeviceOrientation.LandscapeLeft, 540, 960, DeviceOrientation.Portrait)]
    [InlineData(ScreenOrientation.AutoRotation, "....", 960, 540, DeviceOrientation.Portrait, 960, 540, DeviceOrientation.LandscapeLeft)]
    public void The_screen_fits_the_requested_orientation(
        ScreenOrientation requested, string allowed, int width, int height, DeviceOrientation before,
        int expectedWidth, int expectedHeight, DeviceOrientation expectedOrientation)
    {
        // Orientation holds the state before fitting. For "PU.R" at 960 by 540, the shape is
        // landscape and only landscape right is allowed in it, so the size stays and Portrait
        // becomes LandscapeRight.
        var device = new DeviceServices(Path.GetTempPath(), Path.GetTempPath())
        {
            AllowPortrait = allowed[0] == 'P',
            AllowPortraitUpsideDown = allowed[1] == 'U',
            AllowLandscapeLeft = allowed[2] == 'L',
            AllowLandscapeRight = allowed[3] == 'R',
            RequestedOrientation = requested,
            Orientation = before,
        };

        // Must come before the next check, since FitScreen itself updates Orientation.
        Assert.Equal((expectedWidth, expectedHeight), device.FitScreen(width, height));
        Assert.Equal(expectedOrientation, device.Orientation);
    }

    [Fact]
    public void The_headless_screen_turns_on_request_and_leaves_a_scripted_orientation_alone_otherwise()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // Without options the host's screen is 540 by 960.
        host.Step();
        Assert.Equal((540, 960), (world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));

        // The result is read only after a step; the safe area must follow the new size as well.
        world.Device.RequestedOrientation = ScreenOrientation.LandscapeRight;
        host.Step();
        Assert.Equal((960, 540), (world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        Assert.Equal(DeviceOrientation.LandscapeRight, world.Device.Orientation);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 960, 540), world.Device.SafeArea);

        // A device laid flat is not turned back by the host while the game asks for nothing new.
        world.Device.Orientation = DeviceOrientation.FaceUp;
        // Three steps, so that a host which corrected the orientation on a later frame would be
        // caught.
        host.Step(3);
        Assert.Equal(DeviceOrientation.FaceUp, world.Device.Orientation);

        // A new request takes over again, even from FaceUp.
        world.Device.RequestedOrientation = ScreenOrientation.Portrait;
        host.Step();
        Assert.Equal((540, 960), (world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        Assert.Equal(DeviceOrientation.Portrait, world.Device.Orientation);
    }
}
