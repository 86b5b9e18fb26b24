/*
 * Plays the game scene in a real window, once with standard marks and once with colour-safe ones,
 * and judges the screenshots by their pixels. The per-frame callback is a small state machine:
 * `stage` says which step comes next and `due` the frame on which it happens, so each scene has
 * time to settle before its picture is requested. The steps leave screen areas and dot positions
 * in captured locals, and the second callback reads these together with the saved pictures. An
 * area therefore has to be recorded in the same step as the screenshot it belongs to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Pellam.Tests.Support;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Pellam.Tests.Game;

/// <summary>The real window draws the forces a throw meets and an aim line that stands out from the sky.</summary>
public sealed class ZoneWindowTests
{
    /// <summary>
    /// Frames between moving to a zone and photographing it: a move on frame 40 is captured on
    /// frame 130.
    /// </summary>
    private const int SettleFrames = 90;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_draws_the_wind_the_suction_and_a_high_contrast_aim_line(bool colourSafe)
    {
        var stage = 0;
        // Each step but the last sets the next due frame. A step that forgot to would stall the
        // run, because frames that differ from `due` return early.
        var due = 40;
        Rect wind = default, swirl = default;
        var dots = new List<(Vector2 Dot, Vector2 Sky)>();
        // The prefix keeps the pictures of the two cases apart when `Keep` copies both runs into
        // one folder.
        string Shot(string name) => (colourSafe ? "colour-safe-" : string.Empty) + name + ".png";
        var skip = GameWindowRun.Run(
            600,
            (world, frame, folder) =>
            {
                if (frame != due || world.FindObjectOfType<GameDirector>() is not { map: { } map, player: { } player } director)
                {
                    if (frame == due)
                    {
                        // When the director, map or player is not there yet, the step moves on by
                        // one frame, from 40 to 41 for example. Without this the equality test
                        // would never match again.
                        due++;
                    }

                    return;
                }

                var camera = world.Rendering.MainCamera!;
                switch (stage)
                {
                    case 0:
                        AccessibilityOptions.SetColourSafe(world, colourSafe);
                        AdvanceTo(map, player, "Breeze");
                        due = frame + SettleFrames;
                        break;
                    case 1:
                        var box = map.currentPart!.SceneObject.GetComponentInChildren<WindZone2D>()!.GetComponent<BoxCollider2D>()!.Bounds;
                        // Project the area before `AdvanceTo` moves the map on, since
                        // `currentPart` would then be the part of the next zone.
                        wind = Rect.Of(camera, box.Min, box.Max);
                        world.Rendering.RequestScreenshot(Path.Combine(folder, Shot("wind")));
                        AdvanceTo(map, player, "Pull");
                        due = frame + SettleFrames;
                        break;
                    case 2:
                        var zone = map.currentPart!.SceneObject.GetComponentInChildren<SuctionZone>()!;
                        var radius = zone.GetComponent<CircleCollider2D>()!.Radius;
                        // One radius to each side of the centre gives the square around the
                        // circle.
                        swirl = Rect.Of(camera, zone.Transform.Position - new Vector2(radius), zone.Transform.Position + new Vector2(radius));
                        world.Rendering.RequestScreenshot(Path.Combine(folder, Shot("suction")));

                        // Hold a throw, aimed up and to the right, so the aim line is drawn.
                        VirtualInputRegistry.SetAxis("Horizontal", 0.35f);
                        // The pull has a length of about 0.83, well over the 0.5 from which the
                        // preview is fully opaque, so a weak throw does not fade the line.
                        VirtualInputRegistry.SetAxis("Vertical", 0.75f);
                        VirtualInputRegistry.SetButtonDown("Fire1");
                        due = frame + 12;
                        break;
                    case 3:
                        // The dots the reveal shows at this moment.
                        var line = player.throwDisplay!.lineRenderer!;
                        // Both end points are left out: a line of 10 points gives i from 1 to 8,
                        // at gradient positions 1/9 to 8/9.
                        for (var i = 1; i < line.Points.Count - 1; i++)
                        {
                            var point = line.Points[i];
                            // Dots the reveal has not fully uncovered would look faint for a
                            // reason other than their colour, so they are not measured.
                            if (line.Gradient.Evaluate((float)i / (line.Points.Count - 1)).A < 0.9f)
                            {
                                continue;
                            }

                            // The sky sample lies 0.45 units up and to the right of its dot. Both
                            // are stored as screen positions now, to match the picture requested
                            // in this same step.
                            dots.Add((camera.WorldToScreen(point), camera.WorldToScreen(point + new Vector2(0.45f, 0.45f))));
                        }

                        world.Rendering.RequestScreenshot(Path.Combine(folder, Shot("aim")));
                        due = frame + 3;
                        break;
                    case 4:
                        VirtualInputRegistry.SetButtonUp("Fire1");
                        world.Device.Quit();
                        break;
                }

                stage++;
            },
            folder =>
            {
                // Copy before the first assertion, so the pictures are there to look at when a
                // check fails.
                Keep(folder);
                // Stage 4 is reached once the aim picture has been requested; before that the
                // areas or dots could still be empty.
                Assert.True(stage >= 4, $"the run stopped at stage {stage}");
                // The standard marks are dark streaks and a purple swirl; the colour-safe ones orange arrowheads and black rings.
                using (var shot = new Screenshot(Path.Combine(folder, Shot("wind"))))
                {
                    // Dark streaks are found by luminance: below 0.07 means a grey of 74 or
                    // darker.
                    var streakPixels = colourSafe
                        ? shot.Count(wind.Left, wind.Top, wind.Right, wind.Bottom, static c => c.R > 190 && c.G is > 120 and < 190 && c.B < 70)
                        : shot.Count(wind.Left, wind.Top, wind.Right, wind.Bottom, static c => Luminance(c) < 0.07f);
                    Assert.True(streakPixels > 40, $"no wind marks drawn in {wind} ({streakPixels} pixels)");
                }

                using (var shot = new Screenshot(Path.Combine(folder, Shot("suction"))))
                {
                    // Purple means that red and blue both stand clearly above green: (120, 80,
                    // 130) counts, a grey does not.
                    var swirlPixels = colourSafe
                        ? shot.Count(swirl.Left, swirl.Top, swirl.Right, swirl.Bottom, static c => c.R < 25 && c.G < 25 && c.B < 25)
                        : shot.Count(swirl.Left, swirl.Top, swirl.Right, swirl.Bottom, static c => c.R > c.G + 30 && c.B > c.G + 40);
                    Assert.True(swirlPixels > 20, $"no suction swirl drawn in {swirl} ({swirlPixels} pixels)");
                }

                using (var shot = new Screenshot(Path.Combine(folder, Shot("aim"))))
                {
                    // Without this minimum an empty list would pass the last check, as 0 >= 0.
                    Assert.True(dots.Count >= 2, $"the aim line showed {dots.Count} dots to look at");
                    var clear = 0;
                    foreach (var (dot, sky) in dots)
                    {
                        var best = 0f;
                        var background = Luminance(shot.At((int)sky.X, (int)sky.Y));
                        // The best pixel of a 13 by 13 square counts, so the projected point need
                        // not hit the middle of the drawn dot.
                        for (var dy = -6; dy <= 6; dy++)
                        {
                            for (var dx = -6; dx <= 6; dx++)
                            {
                                best = MathF.Max(best, Contrast(Luminance(shot.At((int)dot.X + dx, (int)dot.Y + dy)), background));
                            }
                        }

                        if (best >= 4.5f)
                        {
                            clear++;
                        }
                    }

                    // Four fifths of the dots are enough: 8 of 10, but both of 2.
                    Assert.True(clear >= dots.Count * 0.8f, $"only {clear} of {dots.Count} aim dots stand out from the sky by 4.5:1");
                }
            },
            GameScenes.Game);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    /// <summary>Moves the run along to the first part of the named zone, as passed levels would.</summary>
    private static void AdvanceTo(MapGenerator map, PlayerController player, string zone)
    {
        // The cap of 40 moves ends the search when no part carries the name. A map already in the
        // zone is not moved.
        for (var i = 0; i < 40 && map.currentPart?.zoneName != zone; i++)
        {
            map.PlayNext();
        }

        player.PlayNext();
    }

    /// <summary>Relative luminance of a pixel, from 0 (black) to 1 (white).</summary>
    private static float Luminance(Raylib_cs.Color c)
    {
        // Undoes the sRGB encoding, so that the weights apply to linear light. Small values take
        // the straight branch: 10 / 255 is about 0.039 and becomes 0.003.
        static float Channel(byte value)
        {
            var v = value / 255f;
            return v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }

        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    /// <summary>
    /// The lighter value goes on top, so the argument order does not matter. The ratio runs from 1
    /// for equal values to 21 for white on black.
    /// </summary>
    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>Copies the screenshots for a person to look at when PELLAM_SHOTS names a folder.</summary>
    private static void Keep(string folder)
    {
        if (Environment.GetEnvironmentVariable("PELLAM_SHOTS") is { Length: > 0 } target)
        {
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(folder, "*.png"))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            }
        }
    }

    private readonly record struct Rect(int Left, int Top, int Right, int Bottom)
    {
        /// <summary>
        /// World and screen may run in opposite directions vertically, so the corners are sorted
        /// again after projection. Left and top stop at 0 for areas that begin off screen: (-20,
        /// 300) and (200, 100) give 0, 100, 200, 300.
        /// </summary>
        public static Rect Of(Engine.Rendering.Camera camera, Vector2 min, Vector2 max)
        {
            var a = camera.WorldToScreen(min);
            var b = camera.WorldToScreen(max);
            return new Rect((int)MathF.Max(0, MathF.Min(a.X, b.X)), (int)MathF.Max(0, MathF.Min(a.Y, b.Y)), (int)MathF.Max(a.X, b.X), (int)MathF.Max(a.Y, b.Y));
        }
    }
}
