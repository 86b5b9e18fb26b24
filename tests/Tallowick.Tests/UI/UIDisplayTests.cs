/*
 * Checks how UIDisplay formats values into its character buffer, passes them to text widgets and
 * types text out frame by frame. Each test works on a component made live in its own world, mostly
 * through the Display helper, and compares the widget's text with the display's buffer, length or
 * animation state. Formatting takes effect within the call, while typing needs the host to be
 * stepped.
 */
using Engine.Logging;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class UIDisplayTests
{
    /// <summary>
    /// The cases follow .NET composite formatting: 41.6 rounds to 42, a width of 6 puts two spaces
    /// before 12.3, a width of -4 pads on the right, and doubled braces print as single ones.
    /// </summary>
    [Theory]
    [InlineData(UIDisplay.DefaultFormat, 3.14159f, "3.14")]
    [InlineData("{0:0}m", 41.6f, "42m")]
    [InlineData("x{0}", 3f, "x3")]
    [InlineData("{0,6:0.0}", 12.34f, "  12.3")]
    [InlineData("{0,-4}|", 3f, "3   |")]
    [InlineData("{{{0}}}", 3f, "{3}")]
    public void A_number_is_formatted_into_the_text(string format, float value, string shown)
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, format);

        display.SetDisplayText(value);

        Assert.Equal(shown, text.Text);
        Assert.Equal(shown, display.Text.ToString());
        Assert.Equal(shown.Length, display.Length);
    }

    [Fact]
    public void A_shorter_value_pads_the_buffer_with_nul_characters_up_to_its_capacity()
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, "{0}");

        display.SetDisplayText(12345);
        Assert.Equal("12345", display.Buffer[..5].ToString());
        // One character replaces five, so the old 2345 must be overwritten with NUL characters, or
        // it would linger in the buffer.
        display.SetDisplayText(7);

        Assert.Equal("7", text.Text);
        Assert.Equal(UIDisplay.DefaultCapacity, display.Buffer.Length);
        Assert.Equal('7', display.Buffer[0]);
        Assert.All(display.Buffer[1..].ToArray(), c => Assert.Equal(UIDisplay.NULL_CHAR, c));
        Assert.Equal(1, display.Length);
    }

    [Fact]
    public void Texts_longer_than_the_capacity_still_show_whole()
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, "{0}");

        display.SetDisplayText("A rather long message");
        // Twelve digits follow a 21-character message, so this also shows that no tail of the
        // longer text is left behind.
        display.SetDisplayText(123456789012L);

        Assert.Equal("123456789012", text.Text);
    }

    /// <summary>
    /// Three ways to fail: a number pattern that TimeSpan does not accept, an index with no
    /// argument, and a brace that is never closed.
    /// </summary>
    [Theory]
    [InlineData("{0:0.00}")]
    [InlineData("{1}")]
    [InlineData("{0")]
    public void A_format_that_does_not_fit_the_value_is_reported_once_and_the_value_still_shows(string format)
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, format);

        display.SetDisplayText(TimeSpan.FromSeconds(75));
        // The second value meets the same bad format: it appears in its own default form, 00:01:16
        // for 76 seconds, and the error count stays at 1.
        display.SetDisplayText(TimeSpan.FromSeconds(76));

        Assert.Equal("00:01:16", text.Text);
        Assert.Equal(1, test.Count(LogLevel.Error));
    }

    [Fact]
    public void Animated_text_types_out_one_more_character_each_frame()
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, "{0}");
        test.Host.Step();

        display.AnimateText("Hello");
        // The first character is visible as soon as AnimateText returns, so the list starts at 1
        // before any step. The fifth step finds all five shown and lifts the limit, which reads as
        // -1.
        var visible = new List<int> { text.MaxVisibleCharacters };
        for (var i = 0; i < 5; i++)
        {
            test.Host.Step();
            visible.Add(text.MaxVisibleCharacters);
        }

        Assert.Equal([1, 2, 3, 4, 5, -1], visible);
        Assert.Equal("Hello", text.Text);
        Assert.False(display.Animating);
    }

    [Fact]
    public void Jumping_or_switching_the_display_off_shows_the_whole_text()
    {
        using var test = new TestWorld();
        var (display, text) = Display(test, "{0}");
        test.Host.Step();

        display.AnimateText(123456);
        test.Host.Step();
        display.AnimateJump();
        Assert.Equal(-1, text.MaxVisibleCharacters);
        Assert.False(display.Animating);

        display.AnimateText("Typed");
        // Switched off in the middle of typing, the display must lift the limit itself, or the
        // text would stay cut short.
        display.SceneObject.SetActive(false);
        Assert.Equal(-1, text.MaxVisibleCharacters);
    }

    [Fact]
    public void A_second_text_widget_shows_the_same_text()
    {
        using var test = new TestWorld();
        UIDisplay display = null!;
        // This widget sits on a separate object, so the display reaches it only through
        // styledDisplay.
        var styled = test.World.CreateObject("Shadow").AddComponent<UiText>();
        Live(test.World, "Score", o =>
        {
            o.AddComponent<UiText>();
            display = o.AddComponent<UIDisplay>();
            display.styledDisplay = styled;
        });

        display.SetDisplayText(2.5f);

        Assert.Equal("2.50", styled.Text);
    }

    /// <summary>
    /// Builds a live display with the given format. The display's own text field is read only after
    /// Live returns, because the component fills it in itself; nothing here assigns it.
    /// </summary>
    internal static (UIDisplay Display, UiText Text) Display(TestWorld test, string format)
    {
        UIDisplay display = null!;
        Live(test.World, "Readout", o =>
        {
            o.AddComponent<UiText>();
            display = o.AddComponent<UIDisplay>();
            display.format = format;
        });
        return (display, display.display!);
    }
}
