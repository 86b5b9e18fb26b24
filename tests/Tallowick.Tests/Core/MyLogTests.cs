/*
 * Checks the in-game log console: which lines it keeps, how it formats them and how its panel and
 * button behave. xUnit creates the class anew for each test, so every test gets its own started
 * TestWorld, disposed afterwards. Consoles are attached through AddConsole. Lines enter through
 * Log, are collected into entries shared by static members of MyLog, and show up in the panel's
 * text after a Host.Step.
 */
using System.Numerics;
using Engine.Device;
using Engine.Logging;
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.Tests.UI;

namespace Tallowick.Tests.Core;

public sealed class MyLogTests : IDisposable
{
    private readonly TestWorld test = new();

    public MyLogTests() => test.StartGame();

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_console_keeps_the_last_entries_and_an_exception_adds_its_trace_as_a_second_entry()
    {
        var console = AddConsole();
        for (var i = 1; i <= 40; i++)
        {
            Log.Info("line " + i);
        }

        var entries = MyLog.Entries;
        Assert.Equal(30, entries.Length);
        Assert.Equal("\n [Log] : line 11", entries[0]);
        Assert.Equal("\n [Log] : line 40", entries[^1]);
        // Each entry brings its own leading line break, so joining them without a separator gives
        // the full text.
        Assert.Equal(string.Concat(entries), MyLog.myLog);

        Log.Warning("low fuel");
        Log.Error("no basket");
        Log.Exception(Thrown(), "Level failed");

        entries = MyLog.Entries;
        // The exception fills two places, message and then trace, so three calls add four entries.
        // That puts the warning fourth from the end, while the total stays at 30.
        Assert.Equal(30, entries.Length);
        Assert.Equal("\n [Warning] : low fuel", entries[^4]);
        Assert.Equal("\n [Error] : no basket", entries[^3]);
        Assert.Equal("\n [Exception] : Level failed: System.InvalidOperationException: boom", entries[^2]);
        Assert.StartsWith("\n", entries[^1]);
        Assert.Contains(nameof(Thrown), entries[^1]);
        Assert.Equal("Level failed: System.InvalidOperationException: boom", console.output);
        Assert.Contains(nameof(Thrown), console.stack);
    }

    [Fact]
    public void Lines_from_worker_threads_reach_the_panel_which_is_rebuilt_only_when_a_line_arrived()
    {
        var console = AddConsole();
        console.Hide(false);
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                Log.Info("worker " + i);
            }
        });
        worker.Start();
        // Both threads log at once, 400 lines in all, so which 30 remain depends on timing. For
        // that reason only the count and the match with the shared text are checked.
        for (var i = 0; i < 200; i++)
        {
            Log.Info("main " + i);
        }

        // The worker must have finished before the step, or a line arriving after it would make
        // the panel differ from myLog.
        worker.Join();
        test.Host.Step();

        var text = PanelText(console);
        Assert.Equal(30, MyLog.Entries.Length);
        Assert.Equal(MyLog.myLog, text.Text);
        // An unchanged version over five idle steps shows that the text was not set again;
        // comparing the text alone would not reveal that.
        var version = text.TextVersion;
        test.Host.Step(5);
        Assert.Equal(version, text.TextVersion);

        Log.Info("one more");
        test.Host.Step();
        Assert.EndsWith("one more", text.Text);
    }

    [Fact]
    public void The_button_at_the_left_edge_shows_and_hides_the_panel_and_stays_there_when_the_screen_turns()
    {
        var console = AddConsole();
        Log.Info("hello");
        test.Host.Step();
        var button = console.ToggleButton!;
        Assert.False(console.Panel!.ActiveSelf);
        Assert.Equal("Show", Label(button));
        Assert.Equal(new RectF(4, 100, 50, 50), UiRect.Of(button.SceneObject).ScreenRect);

        // This is the middle of the button: 4 + 50 / 2 = 29 and 100 + 50 / 2 = 125.
        UiKit.Press(test, new Vector2(29, 125));
        UiKit.Release(test);
        Assert.True(console.Panel.ActiveSelf);
        Assert.Equal("Hide", Label(button));
        // The panel takes the full height and a third of the width: 180 of 540 upright, and 320 of
        // 960 once the screen is turned.
        Assert.Equal(new RectF(0, 0, 180, 960), UiRect.Of(console.Panel).ScreenRect);

        test.World.Device.RequestedOrientation = ScreenOrientation.LandscapeLeft;
        test.Host.Step(2);
        Assert.Equal(new RectF(4, 100, 50, 50), UiRect.Of(button.SceneObject).ScreenRect);
        Assert.Equal(new RectF(0, 0, 320, 540), UiRect.Of(console.Panel).ScreenRect);

        button.Press();
        Assert.False(console.Panel.ActiveSelf);
        Assert.Equal("Show", Label(button));
    }

    [Fact]
    public void Two_consoles_share_the_entries_and_record_each_line_once()
    {
        var first = AddConsole();
        var second = AddConsole();
        // Because the entries are shared, the smaller limit cuts them for both consoles: of five
        // lines, 3 to 5 remain. If each console recorded for itself, lines would appear twice.
        second.maxLines = 3;
        for (var i = 1; i <= 5; i++)
        {
            Log.Info("line " + i);
        }

        Assert.Equal(["\n [Log] : line 3", "\n [Log] : line 4", "\n [Log] : line 5"], MyLog.Entries);

        // Removing one console must not end the recording for the one that is left.
        test.World.Destroy(first.SceneObject);
        test.Host.Step();
        Log.Info("line 6");
        Assert.Equal("\n [Log] : line 6", MyLog.Entries[^1]);
    }

    [Fact]
    public void Secrets_are_masked_before_they_are_shown()
    {
        AddConsole();
        Log.Info("Signed in, token=eyJhbGciOi");

        // The entry itself is already masked, not just its display, and there is exactly one.
        Assert.Equal("\n [Log] : Signed in, token=[redacted]", Assert.Single(MyLog.Entries));
    }

    [Fact]
    public void A_destroyed_console_stops_listening_and_removes_its_canvas()
    {
        var console = AddConsole();
        // The panel's parent is the canvas. It is fetched before the console is destroyed so that
        // its own removal can be checked afterwards.
        var canvas = console.Panel!.Transform.Parent!.SceneObject;
        test.World.Destroy(console.SceneObject);
        test.Host.Step();

        Log.Info("after");

        Assert.Empty(MyLog.Entries);
        Assert.True(canvas.IsDestroyed);
    }

    /// <summary>
    /// Without a stored value the build flag decides; in an ordinary build a stored 1 turns the
    /// console on and 0 leaves it off.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    public void The_console_is_available_in_development_builds_or_when_the_stored_setting_is_on(bool development, int? stored, bool expected)
    {
        if (stored is int value)
        {
            PersistentData.SetInt(MyLog.SHOW_LOG_CONSOLE_KEY, value);
        }

        Assert.Equal(expected, MyLog.IsAvailable(development));
    }

    /// <summary>A console that is available whatever the build configuration, as in a run with the development tools.</summary>
    private MyLog AddConsole()
    {
        // The flag belongs to the type, not to one console, and is set before the component is
        // created.
        MyLog.DevelopmentRun = true;
        var console = test.World.CreateObject("Console").AddComponent<MyLog>();
        return console;
    }

    private static UiText PanelText(MyLog console) => console.Panel!.GetComponentInChildren<UiText>()!;

    private static string Label(Button button) => button.SceneObject.GetComponentInChildren<UiText>()!.Text;

    /// <summary>
    /// Throws and catches the exception because one that is only constructed has no stack trace,
    /// and the tests look for this method's name in it.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException exception)
        {
            return exception;
        }
    }
}
