/*
 * Plays the game scene in a real window up to the end screen and checks that the service's banner
 * is drawn there without covering a button. The frame callback moves through fixed stages: connect
 * and consent, fail the run, wait for the banner, measure it and request the picture, then quit.
 * The rectangles it stores are judged in the second callback together with the screenshot.
 */
using Engine.UI;
using Pellam.Tests.Support;
using Tallowick.Backend;
using Tallowick.Events;

namespace Pellam.Tests.Ads;

public sealed class AdWindowTests
{
    /// <summary>
    /// Leaves 28 frames between the consent given in frame 2 and the end of the run.
    /// </summary>
    private const int EndFrame = 30;
    private const int LastFrame = 900;

    [Fact]
    public async Task The_end_screens_banner_from_the_service_is_drawn_clear_of_every_button()
    {
        await using var service = await AdService.StartAsync();
        RectF? banner = null;
        var buttons = new List<(string Name, RectF Rect)>();
        // Stays at -1 until the banner first has a rectangle. After that it holds the frame of the
        // measurement, which the later stages are timed from.
        var shotFrame = -1;
        var skip = GameWindowRun.Run(
            LastFrame,
            (world, frame, folder) =>
            {
                // The service answers in real time; frames of the virtual screen come much faster.
                Thread.Sleep(10);
                if (frame == 2)
                {
                    // The address is set before the ads are connected, and consent comes last
                    // because nothing is requested without it.
                    BackendManager.ServiceAddress = service.BaseAddress;
                    GameAds.Connect(AdSurface.Current!);
                    AdSurface.Current!.consent!.OnAcceptTerms();
                }
                else if (frame == EndFrame)
                {
                    GameTestWorld.Asset<GlobalEvent>("(Game) Fail").InvokeGlobal();
                }
                else if (frame > EndFrame && shotFrame < 0 && AdSurface.Current!.BannerScreenRect is not null)
                {
                    // Give the end screen time to fade in before looking.
                    shotFrame = frame + 30;
                }
                else if (shotFrame > 0 && frame == shotFrame)
                {
                    banner = AdSurface.Current!.BannerScreenRect;
                    var found = new List<Button>();
                    world.FindObjectsOfType(found);
                    foreach (var button in found)
                    {
                        // The banner's own object is left out, since it would overlap itself
                        // completely.
                        if (!ReferenceEquals(button.SceneObject, AdSurface.Current.banner!.SceneObject))
                        {
                            buttons.Add((button.SceneObject.Name, UiRect.Of(button.SceneObject).ScreenRect));
                        }
                    }

                    world.Rendering.RequestScreenshot(Path.Combine(folder, "end.png"));
                }
                else if (shotFrame > 0 && frame == shotFrame + 2)
                {
                    // Quitting two frames after the request leaves time for the screenshot, so
                    // LastFrame is only reached when no banner appears.
                    world.Device.Quit();
                }
            },
            folder =>
            {
                Assert.NotNull(banner);
                var strip = banner.Value;
                // These two names prove that the end screen's buttons were really found. With an
                // empty list the overlap loop would pass without checking anything.
                Assert.Contains(buttons, b => b.Name == "Retry");
                Assert.Contains(buttons, b => b.Name == "Watch For Coins");
                foreach (var (name, rect) in buttons)
                {
                    var overlap = strip.Intersect(rect);
                    // The rectangles are apart if the intersection has no extent in either
                    // direction, so touching edges, with a width of 0, still pass.
                    Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"the banner {strip} covers the button {name} at {rect}");
                }

                using var shot = new Screenshot(Path.Combine(folder, "end.png"));
                File.Copy(Path.Combine(folder, "end.png"), Path.Combine(Path.GetTempPath(), "pellam-ad-end.png"), overwrite: true);
                // The strip's light card fills most of the banner's rectangle.
                var light = shot.Count((int)strip.X, (int)strip.Y, (int)strip.XMax, (int)strip.YMax, c => c.R > 225 && c.G > 230 && c.B > 235);
                // A tenth of the area is enough: a strip of 320 by 50 would need more than 1600
                // light pixels.
                Assert.True(light > strip.Width * strip.Height * 0.1f, $"the banner is not drawn ({light} light pixels in {strip})");
            },
            GameScenes.Game);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }
}
