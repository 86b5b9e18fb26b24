/*
 * Switches full screen by F11, by Alt+Enter and by the settings button, checking the device's
 * state and the label after the switches. A second world on the same folder then shows that the
 * last choice was stored.
 */
using Engine.Input;
using Pellam.Tests.Game;

namespace Pellam.Tests.Settings;

public sealed class FullScreenTests
{
    [Fact]
    public void F11_Alt_Enter_and_the_settings_choice_switch_full_screen_and_the_choice_is_kept_for_the_next_launch()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-full-screen-").FullName;
        try
        {
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                var device = game.World.Device;
                Assert.False(device.FullScreen);
                Assert.True(SettingsScreen.OpenAny());
                var settings = SettingsScreen.Live!;
                game.Host.Step(20);
                Assert.Equal("Off", settings.fullScreenLabel!.Text);

                Tap(game, KeyCode.F11);
                Assert.True(device.FullScreen);
                Assert.Equal("On", settings.fullScreenLabel.Text);

                // Enter alone is no toggle; with Alt held it is.
                Tap(game, KeyCode.Enter);
                Assert.True(device.FullScreen);
                // Alt is held across the whole tap, so it is down in the frame where Enter
                // arrives.
                game.Host.Input.PressKey(KeyCode.RightAlt);
                Tap(game, KeyCode.Enter);
                game.Host.Input.ReleaseKey(KeyCode.RightAlt);
                Assert.False(device.FullScreen);

                settings.fullScreenButton!.Press();
                Assert.True(device.FullScreen);
                Assert.Equal("On", settings.fullScreenLabel.Text);
            }

            using var relaunched = new GameSceneWorld(folder, scene: GameScenes.Menu);
            // The settings button left full screen on, so the relaunch must start that way, unlike
            // the first launch, which started windowed.
            Assert.True(relaunched.World.Device.FullScreen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps once with the key down and once after its release, so the next tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(GameSceneWorld game, KeyCode key)
    {
        game.Host.Input.PressKey(key);
        game.Host.Step();
        game.Host.Input.ReleaseKey(key);
        game.Host.Step();
    }
}
