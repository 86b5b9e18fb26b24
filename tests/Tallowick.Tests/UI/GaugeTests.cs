/*
 * Checks how fill bars, multi-widget gauges and speed readouts turn a number into something
 * visible. A fill display maps a value to a fraction of its range and then onto an image or a
 * slider. A gauge writes to one widget only, in the order slider, image, needle, text. The speed
 * readout works out its number from the player's movement between frames, so that test has to step
 * the host.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class GaugeTests
{
    /// <summary>
    /// The rows cover a value inside the range, above it and below it, then a range of zero width.
    /// There a division would fail, so 5 in 5..5 counts as empty and 6 as full.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 50f, 0.25f)]
    [InlineData(0f, 200f, 300f, 1f)]
    [InlineData(0f, 200f, -10f, 0f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(5f, 5f, 6f, 1f)]
    public void A_fill_display_fills_its_image_range_by_the_value_s_place_in_the_range(float min, float max, float value, float fraction)
    {
        using var test = new TestWorld();
        FillDisplay fill = null!;
        Live(test.World, "Bar", o =>
        {
            o.AddComponent<UiImage>();
            fill = o.AddComponent<FillDisplay>();
            fill.imageFillMin = 0.2f;
            fill.imageFillMax = 0.6f;
        });

        fill.MinValue = min;
        fill.MaxValue = max;
        fill.Value = value;

        // For 50 in 0..200 the fraction is 0.25, and 0.2 + 0.25 * 0.4 gives a fill of 0.3.
        Assert.Equal(0.2f + fraction * 0.4f, fill.image!.FillAmount, 5);
        // Only the fill is clamped; the stored value stays as set, so 300 reads back as 300.
        Assert.Equal(value, fill.Value);
    }

    [Fact]
    public void A_fill_display_with_a_slider_reads_and_writes_through_it()
    {
        using var test = new TestWorld();
        FillDisplay fill = null!;
        var slider = test.World.CreateObject("Slider").AddComponent<Slider>();
        Live(test.World, "Bar", o =>
        {
            fill = o.AddComponent<FillDisplay>();
            fill.slider = slider;
        });

        fill.MinValue = 10;
        fill.MaxValue = 20;
        fill.Value = 15;

        Assert.Equal((10f, 20f, 15f), (slider.MinValue, slider.MaxValue, slider.Value));
        // Changing the slider directly shows up in the display, so the slider holds the value and
        // there is no second copy to go stale.
        slider.Value = 12;
        Assert.Equal(12f, fill.Value);
        Assert.Equal(10f, fill.MinValue);
    }

    [Fact]
    public void A_gauge_shows_its_value_on_the_first_widget_it_has()
    {
        using var test = new TestWorld();
        var (gauge, parts) = Gauge(test);

        gauge.SetValue(0.5f);
        Assert.Equal(0.5f, parts.Slider.Value);
        // The image keeps its full fill because the slider came first. Each widget removed below
        // hands the value to the next.
        Assert.Equal(1f, parts.Image.FillAmount);

        gauge.slider = null;
        // The image does not receive the raw number: 0.5375 fills exactly half.
        gauge.SetValue(0.5375f);
        Assert.Equal(0.5f, parts.Image.FillAmount, 4);

        gauge.image = null;
        gauge.SetValue(30f);
        // The needle turns by the negated value, so 30 becomes -30.
        Assert.Equal(-30f, parts.Needle.LocalRotation);

        gauge.needle = null;
        gauge.SetValue(7.4f);
        // The text is a whole number padded to two digits, so 7.4 reads 07.
        Assert.Equal("07", parts.Text.Text);
    }

    [Fact]
    public void A_speed_gauge_reads_the_player_s_speed_as_text_or_on_its_dial()
    {
        using var test = new TestWorld();
        test.StartGame();
        var player = test.World.CreateObject("Player");
        player.Tag = "Player";
        SpeedDisplay speed = null!;
        var text = test.World.CreateObject("Speed text").AddComponent<UiText>();
        Live(test.World, "Speed", o =>
        {
            speed = o.AddComponent<SpeedDisplay>();
            speed.targetPlayer = true;
            speed.mode = MultiDisplayMode.Text;
            speed.unitMultiplier = 3.6f;
            speed.text = text;
        });
        test.Host.Step();

        for (var i = 0; i < 3; i++)
        {
            // Moving by 10 times the frame length makes 10 units per second whatever the frame
            // rate. Multiplied by 3.6, that reads 36.
            player.Transform.Position += new Vector2(10f * test.Host.FrameSeconds, 0f);
            test.Host.Step();
        }

        Assert.Equal(10f, speed.Speed, 2);
        Assert.Equal("36", text.Text);

        var image = test.World.CreateObject("Dial").AddComponent<UiImage>();
        speed.mode = MultiDisplayMode.Image;
        speed.text = null;
        speed.image = image;
        player.Transform.Position += new Vector2(10f * test.Host.FrameSeconds, 0f);
        test.Host.Step();
        // The dial works from the plain speed of 10, not from the 36 shown as text.
        Assert.Equal(10f / SpeedDisplay.DefaultMaxDialSpeed, image.FillAmount, 3);
    }

    /// <summary>
    /// Builds a gauge with all four widgets attached and returns them too, so a test can detach one
    /// and still inspect it.
    /// </summary>
    private static (MultiDisplay Gauge, (Slider Slider, UiImage Image, Transform Needle, UiText Text) Parts) Gauge(TestWorld test)
    {
        var slider = test.World.CreateObject("Slider").AddComponent<Slider>();
        var image = test.World.CreateObject("Image").AddComponent<UiImage>();
        var needle = test.World.CreateObject("Needle").Transform;
        var text = test.World.CreateObject("Text").AddComponent<UiText>();
        MultiDisplay gauge = null!;
        Live(test.World, "Gauge", o =>
        {
            gauge = o.AddComponent<MultiDisplay>();
            (gauge.slider, gauge.image, gauge.needle, gauge.text) = (slider, image, needle, text);
        });
        return (gauge, (slider, image, needle, text));
    }
}
