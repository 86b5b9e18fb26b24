/*
 * Checks how an entity's data reaches the UI through EntityInfoDisplay and EntityStatDisplay. A
 * test builds a TestWorld, puts the display component on a scene object, passes an entity to
 * ShowEntityInfo and reads back the text, colour, fill or active state. Rocket supplies an entity
 * whose paint colour sits on its parent, and StatBar builds a bar bound to the Power key. Bar
 * tests start the game first, because an animated bar counts over host steps.
 */
using Engine.Rendering;
using Engine.UI;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityInfoDisplayTests
{
    /// <summary>
    /// The Type case expects "Vehicles" from a parent named "(Kind) Vehicles", so the bracketed
    /// prefix must not show. A key with no data gives empty text, not an error string or a leftover
    /// value.
    /// </summary>
    [Theory]
    [InlineData(DisplayType.Name, "", "Rocket")]
    [InlineData(DisplayType.Description, "", "Fast and loud")]
    [InlineData(DisplayType.Type, "", "Vehicles")]
    [InlineData(DisplayType.Value, "Speed", "2.5")]
    [InlineData(DisplayType.Value, "Seats", "3")]
    [InlineData(DisplayType.Value, "Missing", "")]
    public void An_info_display_writes_the_chosen_piece_as_text(DisplayType type, string key, string expected)
    {
        using var test = new TestWorld();
        var label = test.World.CreateObject("Label").AddComponent<UiText>();
        var display = label.SceneObject.AddComponent<EntityInfoDisplay>();
        display.type = type;
        display.displayKey = key;

        display.ShowEntityInfo(Rocket());

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Colour_data_tints_the_image_from_its_starting_colour_and_a_flag_switches_the_object()
    {
        using var test = new TestWorld();
        var imageObject = test.World.CreateObject("Icon");
        var image = imageObject.AddComponent<UiImage>();
        // The starting colour must be set before the first ShowEntityInfo call, because later
        // tints are worked out from it.
        image.Color = new Color(0.5f, 1f, 1f);
        var tint = imageObject.AddComponent<EntityInfoDisplay>();
        tint.type = DisplayType.Color;
        tint.displayKey = "Paint";
        var flag = test.World.CreateObject("Boost").AddComponent<EntityInfoDisplay>();
        flag.type = DisplayType.Enable;
        flag.displayKey = "Boost";

        tint.ShowEntityInfo(Rocket());
        flag.ShowEntityInfo(Rocket());
        // The tint multiplies channel by channel: (0.5, 1, 1) times the paint (1, 0.5, 0) gives
        // (0.5, 0.5, 0). Paint is stored only on Rocket's parent, so this also covers the parent
        // lookup.
        Assert.Equal(new Color(0.5f, 0.5f, 0f), image.Color);
        // Rocket has no Boost data at all, and a missing flag counts as off.
        Assert.False(flag.SceneObject.ActiveSelf);

        // This entity has no Paint, so the image must return to its starting colour. Multiplying
        // onto the previous result would leave the old tint behind.
        tint.ShowEntityInfo(EntityTests.MakeEntity(7, "Plain", data: [new DynamicValueData("Boost", true)]));
        flag.ShowEntityInfo(EntityTests.MakeEntity(7, "Plain", data: [new DynamicValueData("Boost", true)]));
        Assert.Equal(new Color(0.5f, 1f, 1f), image.Color);
        Assert.True(flag.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// No maxValue is set here, so the cases rest on the default range of 0 to 100: 150 is held to
    /// 100 and fills 1, 40 fills 0.4, and -5 is held to 0.
    /// </summary>
    [Theory]
    [InlineData(150, false, 1f, "100")]
    [InlineData(40, false, 0.4f, "40")]
    [InlineData(-5, false, 0f, "0")]
    [InlineData(150, true, 1f, "100")]
    public void A_stat_bar_fills_to_the_value_held_between_its_limits(int stat, bool animate, float fill, string text)
    {
        using var test = new TestWorld();
        test.StartGame();
        var (bar, image, label) = StatBar(test, animate);

        bar.ShowEntityInfo(EntityTests.MakeEntity(1, "Rocket", data: [new DynamicValueData("Power", stat)]));
        if (animate)
        {
            // One step must leave the bar part way, which shows that it counts instead of jumping;
            // the 120 further steps are ample for it to finish.
            test.Host.Step();
            Assert.True(bar.Animating);
            Assert.True(image.FillAmount < fill);
            test.Host.Step(120);
        }

        Assert.False(bar.Animating);
        Assert.Equal(fill, image.FillAmount, 3);
        Assert.Equal(text, label.Text);
    }

    /// <summary>
    /// With speed 0 a count would never advance, yet the bar must end at 100. With a maximum of 0
    /// the range has no width, so 150 is held to 0 and the fill must be 0, not the result of 150 /
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, 1f, "100")]
    [InlineData(1f, 0, 0f, "0")]
    public void A_stat_bar_without_speed_or_range_settles_instead_of_counting_forever_or_dividing_by_zero(float speed, int max, float fill, string text)
    {
        using var test = new TestWorld();
        test.StartGame();
        var (bar, image, label) = StatBar(test, animate: true);
        bar.animationSpeed = speed;
        bar.maxValue = max;

        bar.ShowEntityInfo(EntityTests.MakeEntity(1, "Rocket", data: [new DynamicValueData("Power", 150)]));
        test.Host.Step(120);

        Assert.False(bar.Animating);
        Assert.Equal(fill, image.FillAmount, 3);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_stat_bar_for_an_entity_without_the_stat_hides_and_starts_nothing()
    {
        using var test = new TestWorld();
        test.StartGame();
        var (bar, _, _) = StatBar(test, animate: true);

        // Sled has neither data nor a parent, so no lookup can find Power.
        bar.ShowEntityInfo(EntityTests.MakeEntity(1, "Sled"));

        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(bar.Animating);
    }

    [Fact]
    public void A_stat_bar_destroyed_mid_count_stops_counting()
    {
        using var test = new TestWorld();
        test.StartGame();
        var (bar, _, label) = StatBar(test, animate: true);
        bar.ShowEntityInfo(EntityTests.MakeEntity(1, "Rocket", data: [new DynamicValueData("Power", 80)]));
        test.Host.Step();
        Assert.True(bar.Animating);

        test.World.Destroy(bar.SceneObject);
        // The text is read one step after Destroy, so the removal has taken effect before the
        // comparison starts; a count still running would change the label during the next 30
        // steps.
        test.Host.Step();
        var shown = label.Text;
        test.Host.Step(30);

        Assert.False(bar.Animating);
        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// The fill and the label live on objects of their own, not under the bar, so they can still be
    /// read after the bar is hidden or destroyed.
    /// </summary>
    private static (EntityStatDisplay Bar, UiImage Image, UiText Label) StatBar(TestWorld test, bool animate)
    {
        var barObject = test.World.CreateObject("Power Bar");
        var bar = barObject.AddComponent<EntityStatDisplay>();
        bar.key = "Power";
        bar.animate = animate;
        bar.scale = test.World.CreateObject("Fill").AddComponent<UiImage>();
        bar.valueDisplay = test.World.CreateObject("Value").AddComponent<UiText>();
        return (bar, bar.scale, bar.valueDisplay);
    }

    /// <summary>
    /// Speed is a float and Seats an int so that the Value cases format two types, while Paint is
    /// left to the parent to exercise the fallback.
    /// </summary>
    private static Entity Rocket()
    {
        var kind = EntityTests.MakeEntity(1, "(Kind) Vehicles", data: [new DynamicValueData("Paint", new Color(1f, 0.5f, 0f))]);
        var rocket = EntityTests.MakeEntity(2, "(Vehicle) Rocket", parent: kind, data:
        [
            new DynamicValueData("Speed", 2.5f),
            new DynamicValueData("Seats", 3),
        ]);
        rocket.description = "Fast and loud";
        return rocket;
    }
}
