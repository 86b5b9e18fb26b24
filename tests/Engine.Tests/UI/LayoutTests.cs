/*
 * Checks the geometry of the UI against numbers worked out by hand: canvas scale, anchored
 * rectangles, the safe area, and the shapes of partly filled images. Rectangles are set in
 * reference units of a 1080 by 1920 canvas with y upward, while ScreenRect answers in pixels from
 * the top left. The first test calls the scale function directly, and the others read results from
 * objects in a fixture world.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Fit takes the smaller of the two ratios and Fill the larger: 1920 / 1080 is 1.7778 and 1080
    /// / 1920 is 0.5625. The match mode at 0.5 gives their geometric mean, here the root of 2 × 1.
    /// A screen of size zero falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Fit, 0.5f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fit, 0.5625f)]
    [InlineData(1920, 1080, CanvasScaleMode.Fill, 1.7777778f)]
    [InlineData(2160, 1920, CanvasScaleMode.MatchWidthOrHeight, 1.4142135f)]
    [InlineData(0, 0, CanvasScaleMode.Fit, 1f)]
    public void TheCanvasScalesFromThePortraitReference(int width, int height, CanvasScaleMode mode, float expected)
    {
        var scale = Canvas.ComputeScale(new Vector2(width, height), new Vector2(1080, 1920), mode, 0.5f, 1f);

        Assert.Equal(expected, scale, 4);
    }

    [Fact]
    public void AnchorsPivotAndScaleResolveToScreenPixels()
    {
        var ui = new UiFixture(540, 960);
        var panel = UiRect.Of(ui.World.CreateObject("Panel", ui.Canvas.SceneObject));
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0.5f);
        panel.OffsetMin = new Vector2(40, 20);
        panel.OffsetMax = new Vector2(-40, -20);
        var badge = UiRect.Of(ui.World.CreateObject("Badge", panel.SceneObject));
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 100);

        // At scale 0.5 the panel spans 40 to 1040 by 20 to 940 units, which is 20 to 520 by 10 to
        // 470 pixels from the bottom. Its top is therefore 960 - 470 = 490. The badge hangs in the
        // panel's top right corner.
        Assert.Equal(new RectF(20, 490, 500, 460), panel.ScreenRect);
        Assert.Equal(new RectF(470, 490, 50, 50), badge.ScreenRect);

        panel.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        // Halving the panel shrinks it about its centre at (270, 720), and the badge shrinks with
        // it to 25 pixels.
        Assert.Equal(new RectF(145, 605, 250, 230), panel.ScreenRect);
        Assert.Equal(new RectF(370, 605, 25, 25), badge.ScreenRect);

        ui.World.Rendering.ScreenWidth = 1080;
        ui.World.Rendering.ScreenHeight = 1920;
        panel.Transform.LocalScale = Vector2.One;
        // No frame runs after the screen size changes, so the rectangle must be worked out afresh
        // when read. At scale 1 the panel's right edge is 1040 and its top is 1920 - 940 = 980.
        Assert.Equal(new RectF(940, 980, 100, 100), badge.ScreenRect);
    }

    [Fact]
    public void TheSafeAreaFitterFollowsTheDevicesSafeArea()
    {
        var ui = new UiFixture(1080, 1920);
        var safe = ui.World.CreateObject("Safe", ui.Canvas.SceneObject);
        safe.AddComponent<SafeAreaFitter>();
        ui.World.Device.SafeArea = new Vector4(0, 100, 1080, 1720);
        // The fitter applies the new area while a frame runs, so the step must come before the
        // read.
        ui.Host.Step();

        Assert.Equal(new RectF(0, 100, 1080, 1720), UiRect.Of(safe).ScreenRect);
    }

    [Fact]
    public void RadialFillsMakeFansAndLinearFillsCrop()
    {
        var ui = new UiFixture();
        var image = ui.Add("Image", new RectF(0, 0, 200, 200)).AddComponent<UiImage>();
        image.FillMethod = ImageFillMethod.Radial;
        image.FillOrigin = ImageFillOrigin.Top;
        image.FillAmount = 0.25f;
        Span<Vector2> points = stackalloc Vector2[UiImage.MaximumFanPoints];

        var count = image.BuildRadialFan(points);

        // Clockwise from the top a quarter reaches the right edge; the fan winds the other way.
        Assert.Equal([new(100, 100), new(200, 100), new(200, 0), new(100, 0)], points[..count].ToArray().Select(Round));
        image.FillAmount = 0;
        // An empty fill yields no points at all, not a fan without area.
        Assert.Equal(0, image.BuildRadialFan(points));
        image.FillAmount = 1;
        image.Sprite = Sprite.Circle;
        Assert.Equal(38, image.BuildRadialFan(points));

        image.FillMethod = ImageFillMethod.Vertical;
        image.FillOrigin = ImageFillOrigin.Bottom;
        image.FillAmount = 0.25f;
        Assert.True(image.TryGetLinearFill(out var area, out var textureArea));
        // A quarter from the bottom keeps the last 50 of 200 pixels, and the texture is cropped by
        // the same share, so the picture is cut and not squeezed.
        Assert.Equal(new RectF(0, 150, 200, 50), area);
        Assert.Equal(new RectF(0, 0.75f, 1, 0.25f), textureArea);
    }

    /// <summary>
    /// Takes float error off the fan's points so that they can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
