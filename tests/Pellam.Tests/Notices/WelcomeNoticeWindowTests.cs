/*
 * Runs the game window against a local service that serves a notice and its picture from a
 * temporary folder, then judges the result from a screenshot. The notice goes from the folder
 * through the service to the panel in the menu. One callback watches the frames, times the
 * screenshot and ends the run; the other checks the image. The locals shotAt and title carry what
 * the first callback saw to the second.
 */
using System.Text.Json.Nodes;
using Engine.Rendering;
using Pellam.Tests.Support;
using Tallowick.Notifications;
using Screenshot = Pellam.Tests.Support.Screenshot;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Notices;

public sealed class WelcomeNoticeWindowTests
{
    // A bound only: the run ends soon after its screenshot is written.
    private const int Frames = 3000;
    private const int ShotDelay = 120;

    /// <summary>A 8 by 4 red PNG.</summary>
    private const string RED_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAECAYAAACzzX7wAAAAFklEQVQI12P8z8DwnwEPYGIgAChXAAAEoAIGqeUtXAAAAABJRU5ErkJggg==";

    [Fact]
    public async Task The_menu_shows_the_services_welcome_notice_with_its_picture_and_the_time_left()
    {
        var folder = Directory.CreateTempSubdirectory("pellam-notice-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "images"));
            File.WriteAllBytes(Path.Combine(folder, "images", "notice.png"), Convert.FromBase64String(RED_PNG));
            // The port is picked first because the notice's picture address contains it, and the
            // service must then listen on that same port.
            var port = LiveService.FreePort();
            var notice = new JsonObject
            {
                ["id"] = "winter",
                ["endsAt"] = DateTimeOffset.UtcNow.AddDays(2).ToString("O"),
                ["welcomeImage"] = $"http://127.0.0.1:{port}/images/notice.png",
                ["localizedTitle"] = new JsonArray { new JsonObject { ["language"] = "English", ["text"] = "Winter festival" } },
                ["localizedTexts"] = new JsonArray { new JsonObject { ["language"] = "English", ["text"] = "Double coins all week." } },
            };
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), new JsonObject { ["WelcomeNotice"] = new JsonArray { notice } }.ToJsonString());
            await using var service = await LiveService.StartAsync(port, folder);

            // Stays -1 until the picture is seen, then holds the frame of the screenshot: a
            // picture first seen at frame 200 gives a shot at 320 and an end at 350.
            var shotAt = -1;
            string? title = null;
            var skip = GameWindowRun.Run(
                Frames,
                (world, frame, output) =>
                {
                    if (shotAt < 0 && world.FindObjectOfType<RemoteWelcomeNotice>() is { currentIndex: >= 0, rawImage.SceneObject.ActiveSelf: true } panel)
                    {
                        // Late enough for the loading screen, which may still be fading out, to be gone.
                        shotAt = frame + ShotDelay;
                        title = panel.title?.Text;
                    }
                    else if (frame == shotAt)
                    {
                        world.Rendering.RequestScreenshot(Path.Combine(output, "notice.png"));
                    }
                    else if (shotAt > 0 && frame == shotAt + 30)
                    {
                        world.Quit();
                    }
                },
                output =>
                {
                    // Checked first, so a picture that never showed is reported as such and not as
                    // a missing screenshot file.
                    Assert.True(shotAt > 0, "the notice's picture never showed");
                    Assert.Equal("Winter festival", title);
                    using var shot = new Screenshot(Path.Combine(output, "notice.png"));
                    Assert.True(shot.Near(270, 370, new Color(1f, 0f, 0f), 12), "the downloaded picture is not drawn");
                    Assert.True(shot.Count(100, 190, 440, 255, Screenshot.IsWhite) > 200, "the title is not written");
                    // Counts yellowish pixels, strong in red and green and weak in blue; the
                    // wording of the time left is not compared.
                    Assert.True(shot.Count(100, 640, 440, 700, pixel => pixel.R > 200 && pixel.G > 150 && pixel.B < 120) > 50, "the time left is not shown");
                },
                GameScenes.Menu,
                service.Address);
            if (skip is not null)
            {
                Assert.Skip(skip);
            }
        }
        finally
        {
            // Leaving the try block disposes the service first, so the folder is deleted after its
            // user is done with it.
            Directory.Delete(folder, recursive: true);
        }
    }
}
