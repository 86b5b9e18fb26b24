/*
 * Checks the display that follows a score and writes it as text, either at once or by counting
 * towards it over its animation time. `Game` starts a world and `Display` puts a score at its
 * first value, attaches a display and runs one frame. After that a test changes the score, steps
 * the host, and compares the number shown, the text and whether the counting routine still runs.
 * The display reacts to a change inside `SetPoints`, so several checks come before any frame has
 * run.
 */
using Engine.Audio;
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scoring;

public sealed class ScoreDisplayTests
{
    [Theory]
    [InlineData(3, 10, 4, 7)]
    [InlineData(10, 3, 9, 6)]
    public void Counting_rounds_toward_the_new_value_and_reaches_it_in_the_animation_time(int from, int to, int firstShown, int shownAtOneSecond)
    {
        using var test = Game();
        var (display, text, score) = Display(test, from, animate: true);
        var shown = new List<int>();

        score.SetPoints(to);
        // Taken before any frame: the count has already made its first move, from 3 to 4 or from
        // 10 to 9.
        shown.Add(display.DisplayScore);
        for (var frame = 1; frame < 120; frame++)
        {
            test.Host.Step();
            shown.Add(display.DisplayScore);
        }

        Assert.Equal(firstShown, shown[0]);
        // About halfway, close to 6.5 in both cases. Rounding goes toward the target, so counting
        // up shows 7 and counting down shows 6.
        Assert.Equal(shownAtOneSecond, shown[59]);
        Assert.Equal(to, shown[^1]);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.True(from < to ? shown[i] >= shown[i - 1] : shown[i] <= shown[i - 1], $"the count turned back at frame {i}");
        }

        // The target is shown one frame before the routine ends, hence the extra step.
        test.Host.Step();
        Assert.False(display.scoreAnimation.IsRunning);
    }

    [Theory]
    [InlineData(true, 0, "")]
    [InlineData(false, 0, "0")]
    [InlineData(true, 25, "25")]
    [InlineData(true, -4, "-4")]
    public void A_zero_shows_as_an_empty_text_only_when_asked(bool emptyStringWhenZero, int value, string expected)
    {
        using var test = Game();
        // Starts from 7, which none of the cases use, so each one is a real change that rewrites
        // the text.
        var (display, text, score) = Display(test, 7, animate: false, emptyStringWhenZero);

        score.SetPoints(value);

        Assert.Equal(expected, text.Text);
        Assert.Equal(value, display.DisplayScore);
    }

    [Fact]
    public void A_change_mid_count_counts_on_from_the_value_shown()
    {
        using var test = Game();
        var (display, _, score) = Display(test, 0, animate: true);
        score.SetPoints(100);
        test.Host.RunFor(1);
        var midway = display.DisplayScore;
        // Halfway through a count to 100 is about 50; the wide range leaves room for frame
        // rounding.
        Assert.InRange(midway, 40, 60);

        score.SetPoints(20);

        // The upper bound is the number last shown: a count restarted from the old target would
        // jump up towards 100.
        Assert.InRange(display.DisplayScore, 20, midway);
        test.Host.RunFor(2.1);
        Assert.Equal(20, display.DisplayScore);
        Assert.False(display.scoreAnimation.IsRunning);
    }

    [Fact]
    public void Without_an_animation_time_the_count_shows_the_value_at_once()
    {
        using var test = Game();
        var (display, text, score) = Display(test, 3, animate: true);
        // Set after the display has started, which shows that the time is read when a count
        // begins.
        display.animationTime = 0;

        score.SetPoints(10);
        Assert.Equal("10", text.Text);
        test.Host.Step();

        Assert.False(display.scoreAnimation.IsRunning);
        Assert.Equal(10, display.DisplayScore);
    }

    [Fact]
    public void The_counting_sound_loops_while_counting_and_stops_looping_when_done_or_cut_short()
    {
        using var test = Game();
        var (display, _, score) = Display(test, 0, animate: true);
        var sound = display.SceneObject.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("Tick", new float[500], 1, 1000);
        display.scoreAudio = sound;

        score.SetPoints(50);
        Assert.True(sound.Loop);
        Assert.True(sound.IsPlaying);
        test.Host.RunFor(2.1);
        // Just the looping is checked here, not whether the sound still plays.
        Assert.False(sound.Loop);

        score.SetPoints(80);
        Assert.True(sound.Loop);
        // Cuts the count short in its first frame. The loop has to be switched off here too, since
        // no count is left to reach its end and do it.
        display.SceneObject.SetActive(false);
        Assert.False(sound.Loop);

        // Off the screen the value shows at once, with no count to start.
        score.SetPoints(90);
        Assert.Equal(90, display.DisplayScore);
        Assert.False(display.scoreAnimation.IsRunning);
    }

    [Fact]
    public void An_unchanged_value_neither_bumps_nor_counts()
    {
        using var test = Game();
        var (display, _, score) = Display(test, 5, animate: true);

        // The score stood at 5 before the display started, so starting gives nothing to count
        // either.
        Assert.False(display.scoreAnimation.IsRunning);
        score.SetPoints(5);

        Assert.False(display.scoreAnimation.IsRunning);
    }

    [Fact]
    public void A_display_shows_the_saved_value_of_a_saving_score_when_it_starts()
    {
        using var test = Game();
        var score = new Score { id = 9461 };
        score.SetPoints(12);
        // Assigning `Value` changes the score without storing it, so the saved value stays 12. The
        // display starts from that 12 and counts on to 30.
        score.Value = 30;
        var holder = test.World.CreateObject("Score display");
        var text = holder.AddComponent<UiText>();
        var display = (ScoreDisplay)holder.AddComponent(new ScoreDisplay { score = score, animate = true });

        test.Host.Step();
        Assert.Equal(12, display.DisplayScore);
        test.Host.RunFor(2.1);

        Assert.Equal(30, display.DisplayScore);
        Assert.Equal("30", text.Text);
    }

    [Fact]
    public void A_score_set_on_a_started_display_shows_at_once_and_is_followed_from_then_on()
    {
        using var test = Game();
        var (display, text, first) = Display(test, 3, animate: false);
        var second = new Score { id = 9462, saveOnChange = false };
        second.SetPoints(40);

        display.Score = second;
        Assert.Equal("40", text.Text);
        second.SetPoints(41);
        // Changed last on purpose: a display still listening to the first score would now show 99.
        first.SetPoints(99);

        Assert.Equal("41", text.Text);
    }

    [Fact]
    public void Counting_allocates_nothing()
    {
        using var test = Game();
        var (display, _, score) = Display(test, 0, animate: true);
        // One count first, as long as the texts to come and changed mid-way, so the text buffers and the
        // engine's pool of routine records have grown already.
        score.SetPoints(999_999);
        test.Host.Step(60);
        score.SetPoints(0);
        test.Host.RunFor(2.1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Same course as the warm-up, a count cut off after 60 frames and then one run to its end,
        // with no text longer than those seen there.
        score.SetPoints(123_456);
        test.Host.Step(60);
        score.SetPoints(7);
        test.Host.RunFor(2.1);
        // Taken before the assertions, so whatever they allocate is left out.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(7, display.DisplayScore);
    }

    private static TestWorld Game()
    {
        var test = new TestWorld();
        test.StartGame();
        // Keeps the periodic write of the settings out of the allocation check.
        test.World.SettingsSaveInterval = double.MaxValue;
        return test;
    }

    private static (ScoreDisplay Display, UiText Text, Score Score) Display(TestWorld test, int start, bool animate, bool emptyStringWhenZero = true)
    {
        var score = new Score { id = 9460, saveOnChange = false };
        // Set before the display exists, so the frame below starts it on this value with no count
        // running. With `saveOnChange` off, the score leaves no stored entry behind.
        score.SetPoints(start);
        var holder = test.World.CreateObject("Score display");
        var text = holder.AddComponent<UiText>();
        var display = (ScoreDisplay)holder.AddComponent(new ScoreDisplay { score = score, animate = animate, emptyStringWhenZero = emptyStringWhenZero });
        test.Host.Step();
        return (display, text, score);
    }
}
