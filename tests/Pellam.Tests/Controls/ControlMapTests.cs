/*
 * Tests how keys and gamepad buttons are bound to actions: on the controls screen, in the stored
 * settings and in play. Simulated input goes through the host while the static ControlMap shows
 * the resulting bindings. Tests about storage give GameSceneWorld a temporary folder, and building
 * another world on that folder stands for a relaunch. The helpers at the end open the screen and
 * press its buttons, stepping frames so that input is noticed.
 */
using Engine.Input;
using Engine.Logging;
using Pellam.Tests.Game;

namespace Pellam.Tests.Controls;

public sealed class ControlMapTests
{
    [Fact]
    public void Rebinding_on_the_controls_screen_swaps_a_key_in_use_and_is_kept_across_a_relaunch_until_reset()
    {
        // The three worlds below share this folder, which is how bindings pass from one launch to
        // the next.
        var folder = Directory.CreateTempSubdirectory("pellam-controls-").FullName;
        try
        {
            // The block disposes this world before the next one opens the same folder.
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                var controls = OpenControls(game);
                Assert.Equal("Space", Label(controls.keyLabels, ControlAction.Throw));
                Assert.Equal("A", Label(controls.padLabels, ControlAction.Throw));

                Press(game, controls.keyButtons, ControlAction.Throw);
                Assert.True(controls.IsListening);
                Assert.Equal("Press a key...", Label(controls.keyLabels, ControlAction.Throw));
                Tap(game, KeyCode.W);
                Assert.False(controls.IsListening);
                Assert.Equal("W", Label(controls.keyLabels, ControlAction.Throw));

                // Up is aim left's: the two swap, and the screen says where aim left went.
                Press(game, controls.keyButtons, ControlAction.AimLeft);
                // Up belongs to aim up. Aim left takes it and aim up receives Left, the key aim
                // left gives away, so neither action ends up without a key.
                Tap(game, KeyCode.Up);
                Assert.Equal(KeyCode.Up, ControlMap.KeyOf(ControlAction.AimLeft));
                Assert.Equal(KeyCode.Left, ControlMap.KeyOf(ControlAction.AimUp));
                Assert.Equal("Aim up now uses Left arrow", controls.messageText!.Text);

                Press(game, controls.padButtons, ControlAction.Pause);
                Assert.Equal("Press a button...", Label(controls.padLabels, ControlAction.Pause));
                // South is the throw button, so the swap works for the pad as well: pause gets
                // South and throw gets Start.
                game.Host.Input.PressGamepadButton(GamepadButton.South);
                game.Host.Step();
                game.Host.Input.ReleaseGamepadButton(GamepadButton.South);
                game.Host.Step();
                Assert.Equal(GamepadButton.South, ControlMap.ButtonOf(ControlAction.Pause));
                Assert.Equal(GamepadButton.Start, ControlMap.ButtonOf(ControlAction.Throw));
                Assert.Equal("A", Label(controls.padLabels, ControlAction.Pause));
            }

            using (var relaunched = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                Assert.Equal(KeyCode.W, ControlMap.KeyOf(ControlAction.Throw));
                Assert.Equal(KeyCode.Up, ControlMap.KeyOf(ControlAction.AimLeft));
                Assert.Equal(KeyCode.Left, ControlMap.KeyOf(ControlAction.AimUp));
                Assert.Equal(GamepadButton.South, ControlMap.ButtonOf(ControlAction.Pause));
                var controls = OpenControls(relaunched);
                Assert.Equal("W", Label(controls.keyLabels, ControlAction.Throw));
                controls.resetButton!.Press();
                Assert.Equal("Space", Label(controls.keyLabels, ControlAction.Throw));
                Assert.Equal("The usual controls are back", controls.messageText!.Text);
            }

            // A third launch shows that the reset was stored too, and not only applied to the
            // running game.
            using var reset = new GameSceneWorld(folder, scene: GameScenes.Menu);
            foreach (var action in ControlMap.Actions)
            {
                Assert.Equal(ControlMap.DefaultKey(action), ControlMap.KeyOf(action));
                Assert.Equal(ControlMap.DefaultButton(action), ControlMap.ButtonOf(action));
            }
        }
        finally
        {
            // The last world has already been disposed when this runs, as its scope ends with the
            // try block.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void While_a_key_is_awaited_the_press_that_asked_is_not_taken_reserved_keys_are_refused_and_Escape_cancels_without_unpausing()
    {
        using var game = new GameSceneWorld();
        var thrower = game.Director.player!.thrower!;
        // Pausing only means something once a run is in progress, so up to 600 frames are allowed
        // for the thrower to be loaded.
        Assert.True(game.Host.RunUntil(() => thrower.Loaded && game.Director.Playing, 600));
        game.Director.Pause();
        var controls = OpenControls(game);

        // Enter pressed the focused key button: in the rest of that frame, that same Enter is not the new key.
        game.Host.Input.PressKey(KeyCode.Enter);
        game.Host.Step();
        controls.ListenForKey(ControlAction.Pause);
        // OnFrame is called by hand to play the rest of the frame in which Enter went down. If
        // that press were taken, listening would already have ended below.
        controls.OnFrame();
        game.Host.Input.ReleaseKey(KeyCode.Enter);
        game.Host.Step();
        Assert.True(controls.IsListening);

        Tap(game, KeyCode.F11);
        // A refused key leaves the screen listening, so the player can try another one at once.
        Assert.True(controls.IsListening);
        Assert.Equal("F11 cannot be used here", controls.messageText!.Text);

        // Escape is also the pause key here. It must end the listening without being bound and
        // without reaching the paused game.
        Tap(game, KeyCode.Escape);
        Assert.False(controls.IsListening);
        Assert.Equal(KeyCode.Escape, ControlMap.KeyOf(ControlAction.Pause));
        Assert.True(game.Director.Paused, "the Escape that cancelled also resumed the run");
        Assert.Equal("Escape", Label(controls.keyLabels, ControlAction.Pause));

        // The pad's Back cancels a button that is awaited; a pad button is no key.
        controls.ListenForButton(ControlAction.Throw);
        game.Host.Step();
        Assert.Equal("No gamepad is connected\nEscape or Back cancels", controls.messageText.Text);
        game.Host.Input.PressGamepadButton(GamepadButton.Back);
        game.Host.Step();
        Assert.False(controls.IsListening);
        Assert.Equal(GamepadButton.South, ControlMap.ButtonOf(ControlAction.Throw));
    }

    /// <summary>
    /// KeyCode.None marks a row that uses the gamepad button instead of a key.
    /// </summary>
    public static TheoryData<string, KeyCode, GamepadButton> PauseInputs => new()
    {
        { "Escape", KeyCode.Escape, GamepadButton.None },
        { "Start", KeyCode.None, GamepadButton.Start },
        { "P after rebinding", KeyCode.P, GamepadButton.None },
    };

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void The_pause_key_or_button_pauses_the_run_and_resumes_it(string name, KeyCode key, GamepadButton button)
    {
        using var game = new GameSceneWorld();
        var thrower = game.Director.player!.thrower!;
        Assert.True(game.Host.RunUntil(() => thrower.Loaded && game.Director.Playing, 600), name);
        if (key == KeyCode.P)
        {
            ControlMap.Bind(ControlAction.Pause, KeyCode.P);
            // Once pause has moved to P, the old key must no longer do anything.
            Tap(game, KeyCode.Escape);
            Assert.False(game.Director.Paused, "Escape still pauses after the pause moved to P");
        }

        for (var i = 0; i < 2; i++)
        {
            if (key != KeyCode.None)
            {
                Tap(game, key);
            }
            else
            {
                game.Host.Input.PressGamepadButton(button);
                game.Host.Step();
                game.Host.Input.ReleaseGamepadButton(button);
                game.Host.Step();
            }

            // The first press has to pause the run (i is 0) and the second has to resume it.
            Assert.Equal(i == 0, game.Director.Paused);
        }
    }

    /// <summary>
    /// Names of stored entries with values that cannot be used, such as an unknown name, a key that
    /// is already taken or a reserved key.
    /// </summary>
    public static TheoryData<string, string> UnusableStoredControls => new()
    {
        { "ControlKeyThrow", "Banana" },
        { "ControlKeyThrow", "Up" }, // aim up's already
        { "ControlKeyThrow", "F11" },
        { "ControlButtonPause", "Guide" },
        { "ControlButtonPause", "99" },
    };

    [Theory]
    [MemberData(nameof(UnusableStoredControls))]
    public void Stored_controls_that_cannot_be_used_give_every_action_its_default_with_a_warning(string entry, string value)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-controls-").FullName;
        var warnings = new List<string>();
        void Capture(LogLine line)
        {
            if (line.Level == LogLevel.Warning)
            {
                warnings.Add(line.Message);
            }
        }

        // Subscribed before the world is built, because the stored controls are read, and the
        // warning written, while it starts.
        Log.LineWritten += Capture;
        try
        {
            // A valid binding, A for aim left, is stored beside the bad entry to show how much is
            // thrown away with it.
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"format\":1,\"entries\":{\"ControlKeyAimLeft\":{\"string\":\"A\"},\"" + entry + "\":{\"string\":\"" + value + "\"}}}");
            using var game = new GameSceneWorld(folder, scene: GameScenes.Menu);
            foreach (var action in ControlMap.Actions)
            {
                Assert.Equal(ControlMap.DefaultButton(action), ControlMap.ButtonOf(action));
            }

            // Keys and buttons fall back separately. With "Banana" as the throw key, aim left
            // loses its A and returns to Left. With "Guide" as the pause button, the keys are
            // untouched and the A stays.
            var keysKept = entry.StartsWith(ControlMap.BUTTON_PREFIX, StringComparison.Ordinal);
            Assert.Equal(keysKept ? KeyCode.A : KeyCode.Left, ControlMap.KeyOf(ControlAction.AimLeft));
            Assert.Equal(KeyCode.Space, ControlMap.KeyOf(ControlAction.Throw));
            Assert.Contains(warnings, w => w.Contains("default", StringComparison.Ordinal));
        }
        finally
        {
            // The log event is static and outlives the test, so a handler left behind would go on
            // collecting lines from later tests.
            Log.LineWritten -= Capture;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Goes the player's way, through the settings screen to its controls button, with 20 frames
    /// after each step for the screen to open.
    /// </summary>
    private static ControlsScreen OpenControls(GameSceneWorld game)
    {
        Assert.True(SettingsScreen.OpenAny());
        var settings = SettingsScreen.Live!;
        game.Host.Step(20);
        settings.controlsButton!.Press();
        game.Host.Step(20);
        var controls = settings.controls!;
        Assert.True(controls.IsOpen);
        return controls;
    }

    private static void Press(GameSceneWorld game, Engine.UI.Button[] buttons, ControlAction action)
    {
        // The screen's arrays are indexed by the action's numeric value, so their order has to
        // match the ControlAction enum. Label relies on the same order.
        buttons[(int)action].Press();
        game.Host.Step();
    }

    /// <summary>
    /// Press and release get a frame each. Without the release the key would still be held, and a
    /// second tap would not be a new press.
    /// </summary>
    private static void Tap(GameSceneWorld game, KeyCode key)
    {
        game.Host.Input.PressKey(key);
        game.Host.Step();
        game.Host.Input.ReleaseKey(key);
        game.Host.Step();
    }

    private static string Label(Engine.UI.UiText[] labels, ControlAction action) => labels[(int)action].Text;
}
