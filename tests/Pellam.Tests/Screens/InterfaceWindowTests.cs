/*
 * Photographs the game's screens in the real window, in each language, and checks both layout and
 * pixels. A schedule of frame numbers and actions is laid out first; the window run then carries
 * out the action due at each frame: set the language, open a screen, audit and photograph it,
 * close it. When the run is over, the pictures are read back and the icon places noted at the time
 * of the shot are searched for more than one colour. Layout findings and flat icons go into one
 * list, which must be empty at the end.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Pellam.Tests.Support;
using Tallowick.Localization;

namespace Pellam.Tests.Screens;

/// <summary>
/// The real window under the virtual screen, every screen in every language: a picture of each (kept in
/// PELLAM_SCREENS when that names a folder), checked for text that does not fit, overlapping buttons and
/// icons that did not draw.
/// </summary>
public sealed class InterfaceWindowTests
{
    /// <summary>
    /// Frames allowed after opening a screen before it is judged, and after closing it before the
    /// next opens.
    /// </summary>
    private const int SettleFrames = 20;

    [Theory]
    [InlineData(GameScenes.Menu, false, TextSize.Normal)]
    [InlineData(GameScenes.Menu, true, TextSize.Normal)]
    [InlineData(GameScenes.Game, false, TextSize.Normal)]
    [InlineData(GameScenes.Game, true, TextSize.Normal)]
    [InlineData(GameScenes.Menu, true, TextSize.Larger)]
    [InlineData(GameScenes.Game, false, TextSize.Larger)]
    public void Every_screen_draws_its_texts_inside_their_boxes_and_its_icons_in_every_language(string scene, bool landscape, TextSize textSize)
    {
        // The menu tour is shortened here: of the achievement steps only number 5001 is
        // photographed.
        var steps = scene == GameScenes.Menu
            ? InterfaceTour.MenuSteps().Where(step => !step.Name.StartsWith("achievement-", StringComparison.Ordinal) || step.Name == "achievement-5001").ToList()
            : InterfaceTour.GameSteps().ToList();
        var schedule = new List<(int Frame, Action<GameWorld, string> Act)>();
        var shots = new List<(string File, List<RectF> Icons)>();
        var problems = new List<string>();
        // Running frame number of the schedule. The first language is set at 40, the first screen
        // opens at 42, is photographed at 62 and closes at 64, and the next opens at 84, so a step
        // takes 42 frames.
        var frame = 40;
        foreach (var language in InterfaceTour.Languages)
        {
            // The scheduled action runs long after this loop has ended, so it holds on to the
            // language of its own pass.
            var chosen = language;
            schedule.Add((frame, (_, _) => Localization.SetLanguage(chosen)));
            frame += 2;
            foreach (var step in steps)
            {
                var current = step;
                // The text size joins the name only when it is not normal. Without it, the large
                // and normal pictures of one screen would overwrite each other in the folder they
                // are kept in.
                var size = textSize == TextSize.Normal ? string.Empty : "-" + textSize.ToString().ToLowerInvariant();
                var file = $"{scene.ToLowerInvariant()}-{(landscape ? "landscape" : "portrait")}{size}-{language.ToLowerInvariant()}-{step.Name}.png";
                schedule.Add((frame, (world, _) => current.Open(world)));
                frame += SettleFrames;
                schedule.Add((frame, (world, folder) =>
                {
                    // Audit, icon places and picture request share one frame, so they describe the
                    // same state of the screen.
                    problems.AddRange(InterfaceAudit.Problems(world, file));
                    shots.Add((file, VisibleIcons(world)));
                    world.Rendering.RequestScreenshot(Path.Combine(folder, file));
                }
                ));
                // Leaves the screen open two frames longer, so that the requested picture is taken
                // before it closes.
                frame += 2;
                schedule.Add((frame, (world, _) => current.Close(world)));
                frame += SettleFrames;
            }
        }

        // Runs a little past the last action, so the final close is still carried out.
        var skip = GameWindowRun.Run(
            frame + 5,
            (world, at, folder) =>
            {
                foreach (var (when, act) in schedule)
                {
                    // An action runs only in the frame with exactly its number, so the schedule
                    // relies on frames being counted one by one.
                    if (when == at)
                    {
                        act(world, folder);
                    }
                }
            },
            folder =>
            {
                var keep = Environment.GetEnvironmentVariable("PELLAM_SCREENS");
                foreach (var (file, icons) in shots)
                {
                    var path = Path.Combine(folder, file);
                    using var shot = new Screenshot(path);
                    // A picture in the wrong orientation stops the test at once, since the icon
                    // places would mean nothing in it.
                    Assert.True(shot.Width > shot.Height == landscape, $"{file} is {shot.Width} x {shot.Height}");
                    foreach (var icon in icons)
                    {
                        // An icon that did not draw leaves only the plain background behind it,
                        // hence a single colour.
                        if (Colours(shot, icon) < 2)
                        {
                            problems.Add($"{file}: the icon at {icon.X:0},{icon.Y:0} ({icon.Width:0} x {icon.Height:0}) is one flat colour");
                        }
                    }

                    // Copied before the findings are asserted, so the pictures are there to look
                    // at when those fail.
                    if (!string.IsNullOrEmpty(keep))
                    {
                        Directory.CreateDirectory(keep);
                        File.Copy(path, Path.Combine(keep, file), overwrite: true);
                    }
                }

                // Checks that the schedule was worked through: one picture for each step in each
                // language. A run that ended early could otherwise pass with an empty list of
                // findings.
                Assert.Equal(steps.Count * InterfaceTour.Languages.Length, shots.Count);
                Assert.True(problems.Count == 0, string.Join("\n", problems));
            },
            scene,
            prepare: folder => File.WriteAllText(Path.Combine(folder, "settings.json"), InterfaceTour.SettingsFile(landscape, textSize)));
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    /// <summary>
    /// The screen rectangles of the pictures on show (painted sprites, polygon badges, images called "Icon"
    /// or "Badge"), less those an opaque panel drawn later covers whole (a card under a popup).
    /// </summary>
    private static List<RectF> VisibleIcons(GameWorld world)
    {
        var canvases = new List<Canvas>();
        world.FindObjectsOfType(canvases);
        // Puts the canvases in drawing order, lowest first, so that a later element in the joined
        // list lies over an earlier one. Covered depends on this order.
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var drawn = new List<UiElement>();
        foreach (var canvas in canvases)
        {
            canvas.BuildElements();
            drawn.AddRange(canvas.Elements);
        }

        var icons = new List<RectF>();
        for (var i = 0; i < drawn.Count; i++)
        {
            // Leaves out elements that are still faded, as well as anything that is not an image
            // with a sprite.
            if (drawn[i].Alpha < 0.9f || drawn[i].Graphic is not UiImage { Sprite: { } sprite } image)
            {
                continue;
            }

            var name = image.SceneObject.Name;
            // A plain shape without a texture is usually a panel and rightly of one colour, so it
            // counts only if it is a polygon or is called Icon or Badge.
            if (sprite.Texture is null && sprite.Shape != ShapeKind.Polygon && name != "Icon" && name != "Badge")
            {
                continue;
            }

            var area = image.Rect.ScreenRect;
            if (!Covered(drawn, i, area))
            {
                icons.Add(area);
            }
        }

        return icons;
    }

    /// <summary>
    /// Looks only at elements drawn after the given one, and needs a single nearly opaque image
    /// that contains the whole area. For an icon from 10 to 50 across, a panel from 0 to 60 covers
    /// that width, but one from 20 to 60 does not. Two panels that hide it only between them do not
    /// count either.
    /// </summary>
    private static bool Covered(List<UiElement> drawn, int index, RectF area)
    {
        for (var j = index + 1; j < drawn.Count; j++)
        {
            if (drawn[j].Graphic is UiImage cover && cover.DrawColor(drawn[j].Alpha).A >= 0.9f)
            {
                var over = cover.Rect.ScreenRect;
                if (over.X <= area.X && over.Y <= area.Y && over.XMax >= area.XMax && over.YMax >= area.YMax)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Counts the different colours in the area, clipped to the picture and read at every second
    /// pixel both ways. An area wholly outside the picture yields no samples and returns 0, which
    /// the caller reports like a flat icon.
    /// </summary>
    private static int Colours(Screenshot shot, RectF area)
    {
        var seen = new HashSet<int>();
        var left = Math.Max(0, (int)area.X);
        var top = Math.Max(0, (int)area.Y);
        var right = Math.Min(shot.Width, (int)area.XMax);
        var bottom = Math.Min(shot.Height, (int)area.YMax);
        for (var y = top; y < bottom; y += 2)
        {
            for (var x = left; x < right; x += 2)
            {
                var c = shot.At(x, y);
                // Each channel is cut to 16 steps, so slight shading does not pass for a second
                // colour: red 100 and 111 both give 6, while 112 gives 7. The three steps are
                // packed into one number, so (255, 128, 0) becomes 15, 8 and 0, or 3968.
                seen.Add((c.R / 16 << 8) | (c.G / 16 << 4) | (c.B / 16));
            }
        }

        return seen.Count;
    }
}
