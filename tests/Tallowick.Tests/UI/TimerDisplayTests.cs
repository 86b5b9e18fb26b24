/*
 * Feeds countdown timers to TimerDisplay and TimerSliderDisplay and checks the text, animator
 * value, image fill and slider they drive. A timer is given its time and then reset, which loads
 * the value the displays read; it counts down only after StartTimer. The display is wired to it
 * inside the Live callback, and the host is stepped before anything is read.
 */
using Engine.Animation;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;
using CountdownTimer = Tallowick.Timing.Timer;

namespace Tallowick.Tests.UI;

public sealed class TimerDisplayTests
{
    [Fact]
    public void A_timer_display_shows_the_time_left_in_minutes_and_seconds_and_hands_it_to_the_animator()
    {
        using var test = new TestWorld();
        test.StartGame();
        // Eight frames of a quarter second make exactly 2 seconds, taking 90 down to 88. The
        // display, one frame behind, sees 88.25 and still shows 01:28 because the fraction is
        // dropped.
        test.Host.FrameSeconds = 0.25f;
        var timer = new CountdownTimer { time = 90 };
        timer.ResetTimer();
        var controller = new AnimatorController("Clock");
        controller.AddFloat("Time");
        controller.AddState("Idle");
        TimerDisplay display = null!;
        Live(test.World, "Clock", o =>
        {
            o.AddComponent<UiText>();
            o.AddComponent<Animator>().Controller = controller;
            display = o.AddComponent<TimerDisplay>();
            display.timer = timer;
            display.setAnimatorValue = true;
        });
        test.Host.Step();
        Assert.Equal("01:30", display.display!.Text);

        timer.StartTimer();
        test.Host.Step(8);

        Assert.Equal("01:28", display.display.Text);
        // Displays run before the timer's own step in a frame, so they show the value a frame old.
        Assert.InRange(display.GetComponent<Animator>()!.GetFloat("Time"), timer.TimeValue, timer.TimeValue + 0.25f);
    }

    [Fact]
    public void A_display_of_a_reference_that_is_no_timer_reports_it_and_stays_empty()
    {
        using var test = new TestWorld();
        test.StartGame();
        TimerDisplay display = null!;
        Live(test.World, "Clock", o =>
        {
            o.AddComponent<UiText>();
            display = o.AddComponent<TimerDisplay>();
            // The field accepts an object that is no timer; the Timer property then stays null,
            // and the display has to get through several frames without one.
            display.timer = test.World.CreateObject("Not a timer");
        });
        test.Host.Step(3);

        Assert.Null(display.Timer);
        Assert.Equal(string.Empty, display.display!.Text);
        Assert.True(test.Logged(Engine.Logging.LogLevel.Error, "Cannot convertNot a timer to ITimer"));
    }

    /// <summary>
    /// The display's own maximum is used: 5 giving 0.5 puts it at 10, so 20 would be 2 and is held
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(20f, 1f)]
    public void A_timer_slider_shows_the_time_as_a_fraction_of_its_maximum(float left, float fraction)
    {
        using var test = new TestWorld();
        test.StartGame();
        var timer = new CountdownTimer { time = left };
        timer.ResetTimer();
        TimerSliderDisplay display = null!;
        Live(test.World, "Bar", o =>
        {
            o.AddComponent<UiImage>();
            o.AddComponent<Slider>();
            display = o.AddComponent<TimerSliderDisplay>();
            display.timerObject = timer;
        });

        test.Host.Step();

        Assert.Equal(fraction, display.GetComponent<UiImage>()!.FillAmount, 4);
        Assert.Equal(fraction, display.GetComponent<Slider>()!.Value, 4);
    }

    [Theory]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    public void Seconds_beyond_a_time_span_are_kept_within_one(float seconds)
    {
        // TimeSpan.FromSeconds throws on both inputs, an overflow for the huge value and an
        // argument error for NaN, so merely getting a span back is part of the check.
        var span = TimerDisplay.ToTimeSpan(seconds);

        Assert.True(span >= TimeSpan.Zero);
    }
}
