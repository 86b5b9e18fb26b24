/*
 * Walks the game's screens and popups without a real window and checks their layout. InterfaceTour
 * supplies the steps, each of which opens and closes one screen, and InterfaceAudit judges what is
 * laid out in between. The first test repeats the tour in each language; the second checks that
 * the development console's button leaves the main screens free. Both write the settings file
 * before building the world, since orientation and text size are taken from it at launch, and both
 * collect their findings so that one failure lists them together.
 */
using Engine.Core;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick.Localization;

namespace Pellam.Tests.Screens;

public sealed class InterfaceFitTests
{
    [Theory]
    [InlineData(GameScenes.Menu, false, TextSize.Normal)]
    [InlineData(GameScenes.Menu, true, TextSize.Normal)]
    [InlineData(GameScenes.Game, false, TextSize.Normal)]
    [InlineData(GameScenes.Game, true, TextSize.Normal)]
    [InlineData(GameScenes.Menu, false, TextSize.Large)]
    [InlineData(GameScenes.Game, true, TextSize.Large)]
    [InlineData(GameScenes.Menu, false, TextSize.Larger)]
    [InlineData(GameScenes.Menu, true, TextSize.Larger)]
    [InlineData(GameScenes.Game, false, TextSize.Larger)]
    [InlineData(GameScenes.Game, true, TextSize.Larger)]
    public void Every_screen_and_popup_fits_its_text_and_keeps_its_buttons_apart_in_every_language(string scene, bool landscape, TextSize textSize)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-fit-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), InterfaceTour.SettingsFile(landscape, textSize));
            using var game = new GameSceneWorld(folder, scene: scene);
            // Lets the scene come to rest before the first language is set and the first step
            // opened.
            game.Host.Step(InterfaceTour.SETTLE_FRAMES);
            var problems = new List<string>();
            // Made into a list because the same steps are gone through again for each language.
            var steps = scene == GameScenes.Menu ? InterfaceTour.MenuSteps().ToList() : InterfaceTour.GameSteps().ToList();
            foreach (var language in InterfaceTour.Languages)
            {
                // Set between steps, when no screen of the tour is open, so the next one opens in
                // the new language.
                Localization.SetLanguage(language);
                foreach (var step in steps)
                {
                    step.Open(game.World);
                    // The audit reads positions and sizes, so opening movements must have ended
                    // first.
                    game.Host.Step(InterfaceTour.SETTLE_FRAMES);
                    // Put in front of a finding so that it can be traced to its language,
                    // orientation and step.
                    var where = $"{language} {(landscape ? "landscape" : "portrait")} {step.Name}";
                    problems.AddRange(InterfaceAudit.Problems(game.World, where));
                    problems.AddRange(InterfaceAudit.LeftoverTexts(game.World, where, language));
                    step.Close(game.World);
                    // The screen must be gone before the next step opens, or its texts and buttons
                    // would be audited along with the next ones.
                    game.Host.Step(InterfaceTour.SETTLE_FRAMES);
                }
            }

            // Guards the test itself: if the stored orientation were ignored, the tour would have
            // passed or failed for the wrong layout.
            Assert.True(game.World.Rendering.ScreenWidth > game.World.Rendering.ScreenHeight == landscape, "the launch did not open in the stored orientation");
            // The enum value serves as the index into the table of scales, so the two must keep
            // the same order.
            Assert.Equal(AccessibilityOptions.TEXT_SCALES[(int)textSize], game.World.UI.TextScale);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(GameScenes.Menu, false)]
    [InlineData(GameScenes.Menu, true)]
    [InlineData(GameScenes.Game, false)]
    [InlineData(GameScenes.Game, true)]
    public void The_log_console_button_covers_no_counter_or_button_of_the_start_screen_or_the_run(string scene, bool landscape)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-console-").FullName;
        // The flag is static and outlives this test, so its old value is kept and put back in the
        // finally block.
        var wasDevelopment = Tallowick.MyLog.DevelopmentRun;
        try
        {
            // Set before the world is built, so the console and its button are there to be found.
            Tallowick.MyLog.DevelopmentRun = true;
            File.WriteAllText(Path.Combine(folder, "settings.json"), InterfaceTour.SettingsFile(landscape));
            using var game = new GameSceneWorld(folder, scene: scene);
            game.Host.Step(InterfaceTour.SETTLE_FRAMES);
            var console = game.World.FindObjectOfType<Tallowick.MyLog>()!;
            var button = console.ToggleButton!;
            // Measured once, before any step opens, and then used for all the steps.
            var area = button.SceneObject.GetComponent<Engine.UI.UiImage>()!.Rect.ScreenRect;
            var covered = new List<string>();
            // The development console sits over everything; it must leave the screens the game is played on free.
            var steps = (scene == GameScenes.Menu ? InterfaceTour.MenuSteps() : InterfaceTour.GameSteps())
                .Where(step => step.Name is "menu" or "hud" or "game-over").ToList();
            foreach (var step in steps)
            {
                step.Open(game.World);
                game.Host.Step(InterfaceTour.SETTLE_FRAMES);
                var canvases = new List<Engine.UI.Canvas>();
                game.World.FindObjectsOfType(canvases);
                foreach (var canvas in canvases)
                {
                    // Builds the canvas's element list for the screen as it stands now; the loop
                    // below reads that list.
                    canvas.BuildElements();
                    foreach (var element in canvas.Elements)
                    {
                        var graphic = element.Graphic;
                        // Passes over what is too faint to be seen, and the console button with
                        // its own parts, which would otherwise count as covered by itself.
                        if (element.Alpha < InterfaceAudit.VISIBLE_ALPHA || graphic.Transform.IsChildOf(button.Transform) || graphic.SceneObject == button.SceneObject)
                        {
                            continue;
                        }

                        // A text counts only where its letters are, so an empty margin may reach
                        // under the button. A graphic that is itself a button counts with its
                        // whole rectangle, since that can be pressed. Anything else gets an empty
                        // rectangle and so may lie beneath.
                        var drawn = graphic is Engine.UI.UiText text ? InterfaceAudit.Inked(text)
                            : graphic.SceneObject.GetComponent<Engine.UI.Button>() is not null ? graphic.Rect.ScreenRect
                            : Engine.UI.RectF.Empty;
                        if (InterfaceAudit.Overlap(drawn, area))
                        {
                            // Names the step and the object, so the list in the failure shows what
                            // to move.
                            covered.Add(step.Name + ": " + graphic.SceneObject.Name);
                        }
                    }
                }

                step.Close(game.World);
                game.Host.Step(InterfaceTour.SETTLE_FRAMES);
            }

            Assert.Empty(covered);
        }
        finally
        {
            Tallowick.MyLog.DevelopmentRun = wasDevelopment;
            Directory.Delete(folder, recursive: true);
        }
    }
}
