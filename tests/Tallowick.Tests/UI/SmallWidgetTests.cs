/*
 * Checks the small interface widgets: speed-driven alpha, world-anchored labels, tints, health
 * displays, aspect fitting and mask cutouts. Apart from the plain alpha calculation, each test
 * sets up a started world, changes an object the widget watches, steps the host and reads the
 * result, since the widgets pick up changes during a frame. The two layout tests start from
 * UiKit.Game because they need a canvas, and they dispose the world it returns.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class SmallWidgetTests
{
    [Theory]
    [InlineData(4f, 0.6f)]
    [InlineData(8f, 1.4f)]
    [InlineData(0f, -0.2f)]
    public void Image_alpha_follows_speed_on_an_unclamped_line(float speed, float alpha)
    {
        // Alpha is 0.2 + 0.8 * (speed - 2) / 4. Speed 4 lies halfway and gives 0.6; speed 8 lies
        // at 1.5 and gives 1.4; speed 0 lies at -0.5 and gives -0.2, so neither end is cut off.
        var fade = new ImageAlphaVelocity { minSpeed = 2, maxSpeed = 6, minAlpha = 0.2f, maxAlpha = 1f };

        Assert.Equal(alpha, fade.AlphaFor(speed), 4);
    }

    [Fact]
    public void Image_alpha_is_set_each_frame_from_the_monitored_object_s_speed()
    {
        using var test = new TestWorld();
        test.StartGame();
        var gift = test.World.CreateObject("Gift");
        ImageAlphaVelocity fade = null!;
        Live(test.World, "Trail", o =>
        {
            o.AddComponent<UiImage>();
            fade = o.AddComponent<ImageAlphaVelocity>();
            fade.target = gift;
            fade.maxSpeed = 10f;
        });
        test.Host.Step();

        // Scaling by FrameSeconds makes this 5 units per second whatever the frame length. The
        // move must fall between two steps so that one frame sees all of it; half of maxSpeed 10
        // then gives alpha 0.5.
        gift.Transform.Position += new Vector2(5f * test.Host.FrameSeconds, 0);
        test.Host.Step();

        Assert.Equal(0.5f, fade.image!.Color.A, 2);
    }

    [Fact]
    public void A_lazy_world_element_stays_where_it_was_and_fades_as_the_camera_moves_away()
    {
        using var test = new TestWorld();
        test.StartGame();
        var camera = test.World.CreateObject("Camera").AddComponent<Camera>();
        var carrier = test.World.CreateObject("Carrier");
        LazyWorldUI lazy = null!;
        var label = Live(test.World, "Label", o =>
        {
            o.Transform.LocalPosition = new Vector2(1, 2);
            o.AddComponent<CanvasGroup>();
            lazy = o.AddComponent<LazyWorldUI>();
        }, carrier);
        test.Host.Step();

        // A plain child would be carried along to (11, 2). The label must instead be back at (1,
        // 2) after the step, while the camera's own move brings its alpha down to a half.
        carrier.Transform.Position = new Vector2(10, 0);
        camera.Transform.Position = new Vector2(1.5f, 0);
        test.Host.Step();
        Assert.Equal(new Vector2(1, 2), label.Transform.Position);
        Assert.Equal(0.5f, label.GetComponent<CanvasGroup>()!.Alpha, 4);

        camera.Transform.Position = new Vector2(0, -4);
        test.Host.Step();
        // Compared without a tolerance: far away, the alpha rests at exactly 0 and does not go
        // negative. The camera moved vertically this time, so the fade is not tied to the x axis.
        Assert.Equal(0f, lazy.Alpha);
    }

    [Fact]
    public void Rainbow_tints_colour_the_active_children_in_turn_and_follow_changes()
    {
        using var test = new TestWorld();
        test.StartGame();
        var row = test.World.CreateObject("Row");
        var tiles = new UiImage[4];
        for (var i = 0; i < tiles.Length; i++)
        {
            tiles[i] = test.World.CreateObject("Tile " + i, row).AddComponent<UiImage>();
        }

        var tint = row.AddComponent<RainbowTint>();
        tint.colorTints = [Color.Red, Color.Green, Color.Blue];
        tint.Apply();
        // Four tiles share three tints, so the fourth starts again at red. No frame has run since
        // the tints were set; Apply alone does the colouring.
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Red], Colors(tiles));

        // An inactive tile uses up no tint. The active ones are now tiles 0, 2 and 3, so tile 2
        // moves from blue to green and tile 3 from red to blue, without another call to Apply.
        tiles[1].SceneObject.SetActive(false);
        test.Host.Step();
        Assert.Equal(Color.Green, tiles[2].Color);
        Assert.Equal(Color.Blue, tiles[3].Color);
    }

    [Fact]
    public void Hearts_show_health_and_hide_at_full_health_when_asked()
    {
        using var test = new TestWorld();
        test.StartGame();
        var healthy = new Sprite(ShapeKind.Circle);
        var lost = new Sprite(ShapeKind.RingOutline);
        var hero = test.World.CreateObject("Hero");
        var health = hero.AddComponent<HealthSource>();
        health.MaxHealth = 3;
        health.Health = 3;
        var hearts = new UiImage[3];
        HealthBar bar = null!;
        Live(test.World, "Hearts", o =>
        {
            for (var i = 0; i < hearts.Length; i++)
            {
                hearts[i] = test.World.CreateObject("Heart " + i, o).AddComponent<UiImage>();
            }

            // The bar is never handed the HealthSource; its only link to it is the hero passed to
            // Live below.
            bar = o.AddComponent<HealthBar>();
            bar.hearts = hearts;
            bar.healthySprite = healthy;
            bar.lostSprite = lost;
            bar.hideAtFullHealth = true;
        }, hero);
        // No step has run since Live returned, so the bar must hide its hearts as it comes alive,
        // not a frame later.
        Assert.All(hearts, heart => Assert.False(heart.Enabled));

        health.Health = 1;
        test.Host.Step();

        Assert.All(hearts, heart => Assert.True(heart.Enabled));
        // Hearts fill from index 0: with health 1 of 3, the first is healthy and the other two are
        // lost.
        Assert.Equal([healthy, lost, lost], Array.ConvertAll(hearts, heart => heart.Sprite));
    }

    [Fact]
    public void A_health_slider_follows_health_and_hides_at_full_health_when_asked()
    {
        using var test = new TestWorld();
        test.StartGame();
        var hero = test.World.CreateObject("Hero");
        var health = hero.AddComponent<HealthSource>();
        health.MaxHealth = 4;
        health.Health = 4;
        Slider slider = null!;
        Live(test.World, "Health", o =>
        {
            slider = o.AddComponent<Slider>();
            o.AddComponent<HealthDisplay>().hideAtFullHealth = true;
        }, hero);
        // This display hides through the alpha of a CanvasGroup, not by disabling widgets. The
        // test adds no such group, so one must come with the components it does add.
        Assert.Equal(0f, slider.GetComponent<CanvasGroup>()!.Alpha);

        health.Health = 2;
        test.Host.Step();

        Assert.Equal((4f, 2f), (slider.MaxValue, slider.Value));
        Assert.Equal(1f, slider.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The aspect multiplies the controlling side in both modes. The tile starts at 80 by 100, so
    /// height gives a width of 100 * 1.5 = 150, and width gives a height of 80 * 1.5 = 120.
    /// </summary>
    [Theory]
    [InlineData(AspectFitMode.HeightControlsWidth, 150f, 100f)]
    [InlineData(AspectFitMode.WidthControlsHeight, 80f, 120f)]
    public void Children_are_given_their_other_side_by_the_aspect(AspectFitMode mode, float width, float height)
    {
        var (test, canvas) = UiKit.Game();
        // A deconstructed tuple cannot be declared with using, so the world gets a second variable
        // that disposes it.
        using var _ = test;
        var row = UiKit.Rect(test.World, canvas, "Row", new RectF(0, 0, 1000, 300));
        var tile = UiKit.Rect(test.World, row, "Tile", new RectF(0, 0, 80, 100));
        var fitter = row.AddComponent<AspectContentSizeFitter>();
        fitter.mode = mode;
        fitter.aspect = 1.5f;

        test.Host.Step();

        Assert.Equal(new Vector2(width, height), UiRect.Of(tile).LayoutRect.Size);
    }

    [Fact]
    public void A_mask_cutout_lifts_its_mask_to_the_top_and_keeps_it_over_its_element()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        var panel = UiKit.Rect(test.World, canvas, "Panel", new RectF(100, 200, 600, 800));
        var mask = UiKit.Rect(test.World, panel, "Mask", new RectF(0, 0, 10, 10));
        var hole = Live(test.World, "Hole", o =>
        {
            UiKit.Place(o, new RectF(50, 60, 200, 100));
            o.AddComponent<MaskCutout>().mask = mask;
        }, panel);
        // The mask began as a child of the panel; bringing the cutout to life moves it directly
        // under the canvas, as its first child.
        Assert.Same(canvas.Transform, mask.Transform.Parent);
        Assert.Equal(0, mask.Transform.GetSiblingIndex());

        // Only the hole is moved, so the mask can match it only by being placed again in the next
        // frame. The areas are compared on screen because the two rectangles now have different
        // parents.
        UiRect.Of(hole).AnchoredPosition += new Vector2(40, 0);
        test.Host.Step();

        AssertSameArea(UiRect.Of(hole).ScreenRect, UiRect.Of(mask).ScreenRect);
        // The mask no longer sits under the panel, so destroying the hole would leave it behind
        // unless the cutout removed it too.
        test.World.Destroy(hole);
        test.Host.Step();
        Assert.True(mask.IsDestroyed);
    }

    /// <summary>
    /// Compares to two decimals, since the two rectangles reach screen space through different
    /// parents and float results may differ slightly.
    /// </summary>
    private static void AssertSameArea(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static Color[] Colors(UiImage[] images) => Array.ConvertAll(images, image => image.Color);
}
