/*
 * Runs full screen switching in a real window on a virtual display. A handler called after each
 * frame acts as a timetable: it moves the window, sends keys, and notes sizes and positions at
 * fixed frame numbers. The assertions come mostly after the window has closed, from those notes,
 * the stored setting and a screenshot. Keys go through KeysOverWindow, which adds scripted presses
 * to the window's own input.
 */
using Engine.Core;
using Engine.Input;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Tests.Demo;
using Engine.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace Pellam.Tests.Settings;

public sealed class FullScreenWindowTests
{
    /// <summary>
    /// F11 through the window's own input fills the virtual screen (1280 x 1024) and the scene is drawn over
    /// all of it; Alt+Enter gives the window back its size and place.
    /// </summary>
    [Fact]
    public void F11_fills_the_screen_and_Alt_Enter_restores_the_window()
    {
        // The call returns null when a display is available and otherwise a text saying what is
        // wrong, which becomes the reason for the skip.
        if (VirtualScreen.EnsureDisplay() is { } problem)
        {
            Assert.Skip(problem);
        }

        var folder = Directory.CreateTempSubdirectory("pellam-full-screen-").FullName;
        var shot = Path.Combine(folder, "full.png");
        try
        {
            var world = new GameWorld(new WorldOptions { DataPath = folder, Seed = 1 });
            (int Width, int Height) before = default, full = default, after = default;
            System.Numerics.Vector2 placeBefore = default, placeAfter = default;
            var storedWhileFull = 0;
            // Run ends after 40 frames, which leaves room beyond the last entry of the timetable
            // at frame 32.
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = 40 }))
            {
                window.Open(world);
                // Must follow Open, since the input source wrapped here is the one the world has
                // once the window is open.
                var keys = new KeysOverWindow(world.Input.Source!);
                world.Input.Source = keys;
                GameBoot.Compose(world, new GameBootOptions { DataPath = folder, Seed = 1 });
                DemoScene.Open(world);
                var control = new SceneObject("Full Screen").AddComponent<FullScreenControl>();
                world.Scenes.KeepAcrossLoads(control.SceneObject);
                var frame = 0;
                window.FrameFinished += _ =>
                {
                    switch (++frame)
                    {
                        case 4:
                            // Moves the window to a chosen place two frames before it is measured,
                            // so the later comparison tests a real return to that place.
                            RL.SetWindowPosition(90, 40);
                            break;
                        case 6:
                            before = (RL.GetScreenWidth(), RL.GetScreenHeight());
                            placeBefore = RL.GetWindowPosition();
                            keys.Tap(KeyCode.F11);
                            break;
                        // Nine frames after F11, so the new size has time to take effect before it
                        // is read and the screenshot is requested.
                        case 15:
                            full = (RL.GetScreenWidth(), RL.GetScreenHeight());
                            storedWhileFull = world.Settings.GetInt(FullScreenControl.PREFS_KEY, -1);
                            world.Rendering.RequestScreenshot(shot);
                            break;
                        case 20:
                            // Alt goes down a frame before Enter and up a frame after it, so Enter
                            // is polled while Alt is held.
                            keys.Hold(KeyCode.LeftAlt);
                            break;
                        case 21:
                            keys.Tap(KeyCode.Enter);
                            break;
                        case 22:
                            keys.Release(KeyCode.LeftAlt);
                            break;
                        case 32:
                            after = (RL.GetScreenWidth(), RL.GetScreenHeight());
                            placeAfter = RL.GetWindowPosition();
                            break;
                    }
                };
                window.Run(world);
                Assert.False(window.IsFullScreen);
            }

            Assert.Equal((540, 960), before);
            Assert.Equal((1280, 1024), full);
            Assert.Equal(1, storedWhileFull);
            Assert.Equal(before, after);
            Assert.Equal(placeBefore, placeAfter);
            // The fallback of -1 means a 0 here was really stored when the window was restored.
            Assert.Equal(0, world.Settings.GetInt(FullScreenControl.PREFS_KEY, -1));

            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 1024), (image.Width, image.Height));

                // The scene covers the whole screen: sky in the top corners, ground along the bottom.
                AssertNear(DemoScene.Sky, RL.GetImageColor(image, 10, 10));
                AssertNear(DemoScene.Sky, RL.GetImageColor(image, 1270, 10));
                // In a 1280 x 1024 image this point is 10 pixels from the right edge and 5 from
                // the bottom, so a scene drawn only at the old 540 x 960 would miss it.
                AssertNear(DemoScene.Ground, RL.GetImageColor(image, 1270, 1019));
            }
            finally
            {
                // The image lives in native memory, which the garbage collector does not free, so
                // it is unloaded even when an assertion fails.
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertNear(Engine.Rendering.Color expected, Raylib_cs.Color actual)
    {
        // Adds up the differences of the three channels and allows 12 in all: 4 off in each still
        // passes, while 13 off in one fails.
        var distance = Math.Abs(expected.R8 - actual.R) + Math.Abs(expected.G8 - actual.G) + Math.Abs(expected.B8 - actual.B);
        Assert.True(distance <= 12, $"expected about #{expected.R8:X2}{expected.G8:X2}{expected.B8:X2}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    /// <summary>The window's input with keys pressed by the test on top, as if typed on its keyboard.</summary>
    private sealed class KeysOverWindow(IInputSource window) : IInputSource
    {
        private readonly ScriptedInput script = new();
        /// <summary>
        /// Kept from poll to poll, so the script's held keys are gathered apart from the window's
        /// before the two are merged.
        /// </summary>
        private readonly RawInput scripted = new();

        public void Tap(KeyCode key)
        {
            // Press and release are both queued before the next poll, so a tap needs no later call
            // to let the key go.
            script.PressKey(key);
            script.ReleaseKey(key);
        }

        public void Hold(KeyCode key) => script.PressKey(key);

        public void Release(KeyCode key) => script.ReleaseKey(key);

        public void Poll(RawInput raw)
        {
            window.Poll(raw);
            // The press and release lists are emptied before each poll, or old events would be
            // added to the raw input again every frame.
            scripted.KeyPresses.Clear();
            scripted.KeyReleases.Clear();
            script.Poll(scripted);
            for (var i = 0; i < raw.KeysHeld.Length; i++)
            {
                // Merging with "or" keeps a key held if either the window or the script holds it,
                // so the script cannot release a real key.
                raw.KeysHeld[i] |= scripted.KeysHeld[i];
            }

            raw.KeyPresses.AddRange(scripted.KeyPresses);
            raw.KeyReleases.AddRange(scripted.KeyReleases);
        }
    }
}
