/*
 * Covers how ApplicationUtilities chooses, toggles, saves and restores the screen orientation.
 * Tests build settings with the Setting and Utilities helpers, act on a utilities object, then
 * read the result from the world's device, the rendering size or PersistentData. Launch behaviour
 * is checked by storing a value, calling Restart on the first world and starting the game in the
 * second. The event, LastScreenOrientation and PersistentData are reached through static members,
 * so a value is put in place before the call that reads it.
 */
using Engine.Device;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class ApplicationUtilitiesTests
{
    /// <summary>
    /// These are constants because attribute arguments must be compile-time values; the short names
    /// keep the data rows readable as a table.
    /// </summary>
    private const ScreenOrientation P = ScreenOrientation.Portrait;
    private const ScreenOrientation U = ScreenOrientation.PortraitUpsideDown;
    private const ScreenOrientation L = ScreenOrientation.LandscapeLeft;
    private const ScreenOrientation R = ScreenOrientation.LandscapeRight;
    private const ScreenOrientation Auto = ScreenOrientation.AutoRotation;

    // Allowed orientations as four letters: portrait, upside down, landscape left, landscape right.
    [Theory]
    [InlineData("..LR", L, new[] { R, L, R })]
    [InlineData("PULR", L, new[] { R, U, L })]
    [InlineData("PULR", P, new[] { R, U, L })]
    [InlineData(".UL.", P, new[] { U, L, U })]
    [InlineData("..L.", P, new[] { L, L })]
    [InlineData("P...", P, new[] { P, P })]
    [InlineData("....", R, new[] { R })]
    [InlineData("PULR", Auto, new[] { Auto })]
    public void The_toggle_cycles_through_the_allowed_orientations_and_never_picks_portrait(string allowed, ScreenOrientation start, ScreenOrientation[] expected)
    {
        // The setting's own mode is portrait in each row, so the outcome depends on the allowed
        // flags and the orientation passed in. With "PULR" the cycle is L to R to U and back to L,
        // and a start in P also goes to R. When portrait is the sole allowed orientation, or
        // nothing is allowed, the current one comes back unchanged, as does AutoRotation.
        var setting = Setting("s", P, allowed);
        var seen = new List<ScreenOrientation>();
        var current = start;
        foreach (var _ in expected)
        {
            // Each answer is fed back in as the next start, which is what proves a cycle instead
            // of isolated steps.
            current = setting.NextOrientation(current);
            seen.Add(current);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_saved_toggle_turns_the_screen_and_the_next_launch_starts_in_it()
    {
        using var test = new TestWorld();
        test.StartGame();
        var utilities = Utilities(saveOrientation: true, Setting("landscape", L, "..LR"));
        // Selecting the setting puts the screen in landscape left, the starting point from which
        // the toggle goes to landscape right. Selection raises the event too, so the handler is
        // attached afterwards and the count of 1 belongs to the toggle alone.
        utilities.SetOrientationSetting("landscape");
        var changes = 0;
        ApplicationUtilities.onOrientationChanged += () => changes++;

        utilities.ToggleDeviceOrientation();
        test.Host.Step();

        Assert.Equal(1, changes);
        // The orientation is stored as the number of its enum member, the same form the next
        // launch reads back.
        Assert.Equal((int)R, PersistentData.GetInt(ApplicationUtilities.ORIENTATION_KEY, 0));
        Assert.Equal((960, 540), (test.World.Rendering.ScreenWidth, test.World.Rendering.ScreenHeight));
        Assert.Equal(DeviceOrientation.LandscapeRight, test.World.Device.Orientation);

        // Restart gives a second world that still sees the stored preference. No setting is
        // selected in it, so the landscape right request can come only from the saved value.
        using var relaunched = test.Restart();
        relaunched.StartGame();
        Assert.Equal(R, relaunched.World.Device.RequestedOrientation);
        Assert.Equal((960, 540), (relaunched.World.Rendering.ScreenWidth, relaunched.World.Rendering.ScreenHeight));
    }

    [Fact]
    public void A_stored_landscape_left_starts_the_next_launch_in_landscape_left()
    {
        using var first = new TestWorld();
        // The number is written directly, without a toggle, so this test exercises the reading
        // side alone: 3 must be understood as landscape left.
        PersistentData.SetInt(ApplicationUtilities.ORIENTATION_KEY, 3);

        using var test = first.Restart();
        test.StartGame();

        Assert.Equal(L, test.World.Device.RequestedOrientation);
        Assert.Equal(DeviceOrientation.LandscapeLeft, test.World.Device.Orientation);
        Assert.Equal((960, 540), (test.World.Rendering.ScreenWidth, test.World.Rendering.ScreenHeight));
        // Startup also records the restored orientation here, the value AutoLockOrientation relies
        // on.
        Assert.Equal(3, ApplicationManager.LastScreenOrientation);
    }

    [Fact]
    public void Without_saving_the_toggle_stores_nothing()
    {
        using var test = new TestWorld();
        test.StartGame();
        var utilities = Utilities(saveOrientation: false, Setting("landscape", L, "..LR"));
        utilities.SetOrientationSetting("landscape");

        utilities.ToggleDeviceOrientation();

        // The toggle still turns the screen from left to right; saveOrientation decides only
        // whether the choice is kept.
        Assert.Equal(R, test.World.Device.RequestedOrientation);
        // HasKey is asked instead of reading a number, because a read with a default could not
        // tell a missing key from a stored default.
        Assert.False(PersistentData.HasKey(ApplicationUtilities.ORIENTATION_KEY));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    [InlineData(null)]
    public void A_stored_value_that_is_no_screen_orientation_is_ignored_with_a_warning(int? stored)
    {
        using (var first = new TestWorld())
        {
            // The null row stands for a value of the wrong type: text is stored under the key that
            // normally holds a number. The other rows store numbers that match no orientation.
            if (stored is int value)
            {
                PersistentData.SetInt(ApplicationUtilities.ORIENTATION_KEY, value);
            }
            else
            {
                PersistentData.SetString(ApplicationUtilities.ORIENTATION_KEY, "sideways");
            }

            using var test = first.Restart();
            test.StartGame();

            // A rejected value leaves the launch in portrait at 540 by 960, and the warning names
            // the key so the bad entry can be found.
            Assert.Equal(P, test.World.Device.RequestedOrientation);
            Assert.Equal((540, 960), (test.World.Rendering.ScreenWidth, test.World.Rendering.ScreenHeight));
            Assert.True(test.Logged(LogLevel.Warning, ApplicationUtilities.ORIENTATION_KEY));
        }
    }

    [Fact]
    public void Choosing_a_setting_applies_its_locks_and_mode_and_an_unknown_name_only_raises_the_event()
    {
        using var test = new TestWorld();
        test.StartGame();
        var device = test.World.Device;
        var utilities = Utilities(false, Setting("portrait", P, "P..."), Setting("free", Auto, ".ULR"));
        var changes = 0;
        // Attached before either selection, so both calls are counted.
        ApplicationUtilities.onOrientationChanged += () => changes++;

        utilities.SetOrientationSetting("free");
        Assert.Equal(Auto, device.RequestedOrientation);
        Assert.Equal((false, true, true, true), (device.AllowPortrait, device.AllowPortraitUpsideDown, device.AllowLandscapeLeft, device.AllowLandscapeRight));
        Assert.Equal("free", utilities.CurrentOrientation.key);

        // The request is moved away from "free" by hand. If the unknown name applied the current
        // setting again, AutoRotation would replace this value and the check below would fail.
        device.RequestedOrientation = L;
        utilities.SetOrientationSetting("missing");
        // One event comes from "free" and one from "missing": the event is raised even when no
        // setting matches, while mode, locks and current setting stay as they were.
        Assert.Equal(2, changes);
        Assert.Equal(L, device.RequestedOrientation);
        Assert.Equal((false, true, true, true), (device.AllowPortrait, device.AllowPortraitUpsideDown, device.AllowLandscapeLeft, device.AllowLandscapeRight));
        Assert.Equal("free", utilities.CurrentOrientation.key);
    }

    [Fact]
    public void The_first_read_of_the_current_setting_applies_the_first_settings_locks_or_allows_nothing()
    {
        using var test = new TestWorld();
        var device = test.World.Device;

        // Nothing has been selected, so the read itself falls back to the first setting and copies
        // its flags to the device: "PU.." gives true, true, false, false.
        Assert.Equal("portrait", Utilities(false, Setting("portrait", P, "PU.."), Setting("other", L, "..LR")).CurrentOrientation.key);
        Assert.Equal((true, true, false, false), (device.AllowPortrait, device.AllowPortraitUpsideDown, device.AllowLandscapeLeft, device.AllowLandscapeRight));

        // The property is read only for its side effect. With no settings to fall back on, all
        // four flags are turned off, including the two the previous read had turned on.
        _ = Utilities(false).CurrentOrientation;
        Assert.Equal((false, false, false, false), (device.AllowPortrait, device.AllowPortraitUpsideDown, device.AllowLandscapeLeft, device.AllowLandscapeRight));
    }

    [Theory]
    [InlineData(1, P)]
    [InlineData(4, R)]
    [InlineData(5, Auto)]
    [InlineData(0, Auto)]
    public void Auto_lock_locks_the_screen_to_the_last_usable_device_orientation(int last, ScreenOrientation expected)
    {
        using var test = new TestWorld();
        var utilities = Utilities(false, Setting("all", P, "PULR"));
        // Set directly in place of a real device turn. 1 and 4 lock to portrait and landscape
        // right, while 5 and 0 give no fixed orientation to lock to and end in AutoRotation.
        ApplicationManager.LastScreenOrientation = last;

        utilities.AutoLockOrientation("all");

        Assert.Equal(expected, test.World.Device.RequestedOrientation);
        // Landscape right stays allowed even in the row that locks to portrait, so locking changes
        // the requested orientation without narrowing the setting's flags.
        Assert.True(test.World.Device.AllowLandscapeRight);
    }

    [Fact]
    public void Settings_load_from_content_and_an_unknown_mode_fails_the_load()
    {
        var types = AssetTypeRegistry.CreateDefault();
        // Flags left out of the JSON must load as false: "menu" names only allowPortrait and is
        // expected to equal "P...".
        using (var content = new ContentFolder(("app.json", """
            { "type": "ApplicationUtilities", "assets": [ { "name": "Utilities", "saveOrientation": true, "orientationSettings": [
              { "key": "game", "mode": "LandscapeLeft", "allowLandscapeLeft": true, "allowLandscapeRight": true },
              { "key": "menu", "mode": "AutoRotation", "allowPortrait": true } ] } ] }
            """)))
        {
            using var test = new TestWorld(contentPath: content.Path, assetTypes: types);
            var utilities = Assert.Single(AssetManager.LoadAll<ApplicationUtilities>());
            Assert.True(utilities.saveOrientation);
            // The expected settings are separate instances, so this comparison depends on
            // OrientationSetting being equal by content.
            Assert.Equal(
                [Setting("game", L, "..LR"), Setting("menu", Auto, "P...")],
                utilities.orientationSettings);
        }

        using var broken = new ContentFolder(("app.json", """
            { "type": "ApplicationUtilities", "assets": [ { "name": "Utilities", "orientationSettings": [ { "key": "x", "mode": "FaceUp" } ] } ] }
            """));
        // Startup is held back so that the load error is thrown by the explicit Run call inside
        // the assertion, not while the world is being built.
        using var failing = new TestWorld(contentPath: broken.Path, runStartup: false);
        Assert.Throws<AssetLoadException>(() => TallowickStartup.Run(failing.World, types));
    }

    /// <summary>
    /// Each flag looks for its own letter at a fixed position, so the text needs at least four
    /// characters and their order matters: "..LR" allows both landscapes, whereas "LR.." would
    /// allow nothing.
    /// </summary>
    private static OrientationSetting Setting(string key, ScreenOrientation mode, string allowed) => new()
    {
        key = key,
        mode = mode,
        allowPortrait = allowed[0] == 'P',
        allowPortraitUpsideDown = allowed[1] == 'U',
        allowLandscapeLeft = allowed[2] == 'L',
        allowLandscapeRight = allowed[3] == 'R',
    };

    /// <summary>
    /// Passing no settings gives an empty array, not null, which the fallback test uses.
    /// </summary>
    private static ApplicationUtilities Utilities(bool saveOrientation, params OrientationSetting[] settings) =>
        new() { Name = "Utilities", saveOrientation = saveOrientation, orientationSettings = settings };
}
