/*
 * Drives toggles, sliders and a dropdown through simulated mouse input in a headless world and
 * checks the values, events and anchors that result. Two helpers, one for a toggle group and one
 * for a slider, build the widgets and run a frame before handing them over. The tests then tap,
 * press or drag by screen position through UiFixture, which steps the host after each input
 * change. Listeners are attached after the setup, so the recorded lists hold only changes the test
 * itself causes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToggleAndSliderTests
{
    private static (UiFixture Ui, ToggleGroup Group, Toggle[] Toggles) Group(bool allowSwitchOff)
    {
        var ui = new UiFixture();
        var group = ui.Canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < toggles.Length; i++)
        {
            // Tops fall at 100, 300 and 500 with a height of 150, which leaves gaps of 50, so a
            // tap at one centre cannot land on a neighbour.
            toggles[i] = ui.AddWidget<Toggle>("Toggle " + i, new RectF(100, 100 + i * 200, 150, 150));
            var check = ui.Add("Check", new RectF(25, 25, 100, 100), toggles[i].SceneObject).AddComponent<UiImage>();
            toggles[i].Graphic = check;
            toggles[i].Group = group;
        }

        ui.Host.Step();
        return (ui, group, toggles);
    }

    /// <summary>
    /// Taps take screen positions, so reading the laid-out rectangle keeps them on target when the
    /// sizes in Group change.
    /// </summary>
    private static Vector2 CentreOf(Toggle toggle) => toggle.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

    [Fact]
    public void AGroupKeepsExactlyOneOnWhenItMayNotSwitchOff()
    {
        var (ui, group, toggles) = Group(allowSwitchOff: false);
        var changes = new List<string>();
        for (var i = 0; i < toggles.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas; without this copy each
            // listener would report 3, the value after the loop.
            var index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        // Nothing has been tapped yet: the group itself has turned on its first toggle by the time
        // the helper returns.
        Assert.True(toggles[0].IsOn);
        ui.Tap(CentreOf(toggles[2]));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Tapping the toggle that is already on must neither turn it off nor raise an event, so
        // this tap leaves no entry in changes.
        ui.Tap(CentreOf(toggles[2]));
        Assert.True(toggles[2].IsOn);
        toggles[1].IsOn = true;

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal([false, true, false], toggles.Select(t => t.Graphic!.Enabled));
        // Each switch reports the toggle going off before the one coming on, whether it came from
        // a tap or from setting IsOn in code.
        Assert.Equal(["0:False", "2:True", "2:False", "1:True"], changes);
        Assert.Same(toggles[1], group.ActiveToggle);
    }

    [Fact]
    public void AGroupThatAllowsSwitchOffLetsTheLastOneGo()
    {
        var (ui, group, toggles) = Group(allowSwitchOff: true);

        Assert.False(group.AnyTogglesOn());
        ui.Tap(CentreOf(toggles[1]));
        ui.Tap(CentreOf(toggles[0]));
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
        ui.Tap(CentreOf(toggles[0]));
        Assert.False(group.AnyTogglesOn());
    }

    private static (UiFixture Ui, Slider Slider) MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var ui = new UiFixture();
        var slider = ui.AddWidget<Slider>("Slider", new RectF(100, 100, 800, 100));
        var track = ui.Add("Track", new RectF(0, 0, 800, 100), slider.SceneObject);
        var fill = ui.Add("Fill", new RectF(0, 0, 800, 100), track);
        // Add pins a rectangle to the parent's top-left with a fixed size. Stretched anchors and a
        // zero SizeDelta make the fill's extent depend on its anchors alone, which is what the
        // slider tests read back.
        UiRect.Of(fill).AnchorMin = Vector2.Zero;
        UiRect.Of(fill).AnchorMax = Vector2.One;
        UiRect.Of(fill).SizeDelta = Vector2.Zero;
        fill.AddComponent<UiImage>();
        var handle = ui.Add("Handle", new RectF(0, 0, 40, 100), track);
        handle.AddComponent<UiImage>();
        slider.FillRect = UiRect.Of(fill);
        slider.HandleRect = UiRect.Of(handle);
        slider.Direction = direction;
        ui.Host.Step();
        return (ui, slider);
    }

    /// <summary>
    /// The lower bound of 0 is the slider's default, as only MaxValue is set. 2.4 and 2.6 show
    /// rounding to the nearest whole number, -3 and 12 show clamping, and NaN must end as 0 rather
    /// than be stored.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void WholeNumbersRoundAndTheRangeClamps(float set, float expected)
    {
        var (_, slider) = MakeSlider();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void PressingTheTrackJumpsAndDraggingFollowsInWholeSteps()
    {
        var (ui, slider) = MakeSlider();
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track starts at x = 100 and is 800 wide, so 0.26 of it on a range of 4 is 1.04,
        // which rounds to 1.
        ui.Press(new Vector2(100 + 800 * 0.26f, 150));
        Assert.Equal(1, slider.Value);
        // The pointer passes 0.42, 0.58, 0.74 and 0.9 of the track, or 1.68, 2.32, 2.96 and 3.6 on
        // the range. These round to 2, 2, 3 and 4, and the repeated 2 raises no second event.
        ui.MoveTo(new Vector2(100 + 800 * 0.9f, 150), steps: 4);
        ui.Release();

        Assert.Equal(4, slider.Value);
        Assert.Equal([1f, 2f, 3f, 4f], values);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
        slider.SetValueWithoutNotify(0);
        Assert.Equal(4, values.Count);
    }

    [Fact]
    public void AReversedSliderGrowsFromTheOtherEnd()
    {
        var (ui, slider) = MakeSlider(SliderDirection.RightToLeft);

        // A quarter from the left is three quarters from the right, where this direction starts,
        // so the value is 0.75 and the fill covers 0.25 to 1.
        ui.Tap(new Vector2(100 + 800 * 0.25f, 150));

        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(0.25f, slider.FillRect!.AnchorMin.X, 2);
    }

    [Fact]
    public void ADropdownOpensAListAndChoosingSetsTheValue()
    {
        var ui = new UiFixture();
        var dropdown = ui.AddWidget<Dropdown>("Dropdown", new RectF(100, 100, 600, 100));
        dropdown.CaptionText = ui.Add("Caption", new RectF(0, 0, 600, 100), dropdown.SceneObject).AddComponent<UiText>();
        dropdown.AddOptions(["English", "German", "French"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        ui.Host.Step();

        ui.Tap(new Vector2(300, 150));
        Assert.True(dropdown.IsExpanded);
        // The dropdown's lower edge is at y = 200 and the list opens below it, so 2.5 item heights
        // further down is the middle of the third row, index 2.
        ui.Tap(new Vector2(300, 200 + dropdown.ItemHeight * 2.5f));
        Assert.False(dropdown.IsExpanded);
        ui.Host.Step();

        Assert.Equal([2], chosen);
        Assert.Equal("French", dropdown.CaptionText.Text);
        ui.Tap(new Vector2(300, 150));
        // This point lies outside both the dropdown and its list: the tap must close the list
        // without choosing, so chosen keeps its single entry.
        ui.Tap(new Vector2(1000, 1800));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
    }
}
