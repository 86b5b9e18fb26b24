/*
 * Runs RemoteWelcomeNotice against a live local service that reads its remote configuration from a
 * temporary folder. The configuration file is written first, then the service is started, then a
 * BackendWorld connects to it and Panel builds the notice with its texts, picture and completion
 * counter. From there a test calls CheckWelcomeMessage and ShowNextWelcomeNotice and watches the
 * panel and the counter, using RunUntil wherever an answer has to arrive over the network.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Backend;
using Tallowick.Notifications;
using Tallowick.Tests.Backend;
using Tallowick.Tests.Timing;
using Tallowick.Timing;

namespace Tallowick.Tests.Notifications;

/// <summary>The welcome notices from the service's remote configuration, shown in turn with their pictures.</summary>
public sealed class WelcomeNoticeTests
{
    /// <summary>An 8 by 4 red PNG.</summary>
    public const string PNG_8X4 = "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAECAYAAACzzX7wAAAAFklEQVQI12P8z8DwnwEPYGIgAChXAAAEoAIGqeUtXAAAAABJRU5ErkJggg==";

    [Fact]
    public async Task Notices_show_in_turn_skipping_ended_and_empty_ones_and_a_later_check_skips_one_that_ended_meanwhile()
    {
        var now = DateTime.UtcNow;
        var folder = Directory.CreateTempSubdirectory("pellam-notices-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "images"));
            File.WriteAllBytes(Path.Combine(folder, "images", "c.png"), Convert.FromBase64String(PNG_8X4));
            // The port is chosen before the service starts because the picture's address in notice
            // C has to contain it.
            var port = LiveService.FreePort();
            // Only B and C can be shown: A ended yesterday, D has no texts and the last entry is
            // null. B has no end and no picture, while C has both.
            Configure(folder, new JsonArray
            {
                Notice("A", now.AddDays(-1), null, ("English", "Ended")),
                Notice("B", null, null, ("German", "Hallo"), ("English", "Hello")),
                Notice("C", now.AddHours(1), $"http://127.0.0.1:{port}/images/c.png", ("English", "Festival")),
                Notice("D", now.AddHours(1), null),
                null,
            });
            await using var service = await LiveService.StartAsync(port, folder);
            using var world = new BackendWorld(service.Address);
            var panel = Panel(world, out var completions);

            // Asked before the configuration is active: the notices wait for it.
            panel.CheckWelcomeMessage();
            Assert.False(panel.SceneObject.ActiveSelf);
            Assert.True(world.RunUntil(() => panel.SceneObject.ActiveSelf), "no notice was shown");
            // English is picked although German comes first in the list. A time value of -1 marks
            // a notice without an end, and its timer display stays hidden.
            Assert.Equal(("Hello", "Hello text", -1f), (panel.title!.Text, panel.text!.Text, panel.TimeValue));
            Assert.False(panel.timerDisplay!.ActiveSelf);

            panel.ShowNextWelcomeNotice();
            Assert.Equal("Festival", panel.title.Text);
            Assert.True(panel.timerDisplay.ActiveSelf);
            // C ends 3600 seconds after a moment taken before the service started, so the value
            // can only be lower by now; the lower bound leaves ten minutes for a slow machine.
            Assert.InRange(panel.TimeValue, 3000f, 3600f);
            // The text is there at once, but the picture is downloaded and its object is switched
            // on only when it has arrived.
            Assert.True(world.RunUntil(() => panel.rawImage!.SceneObject.ActiveSelf), "the picture never arrived");
            Assert.Equal((8, 4), (panel.rawImage!.Sprite!.Texture!.Width, panel.rawImage.Sprite.Texture.Height));

            // D and the null entry are passed over, so moving on from C finishes the round and
            // hides the panel.
            panel.ShowNextWelcomeNotice();
            Assert.Equal(1, completions[0]);
            Assert.False(panel.SceneObject.ActiveSelf);

            // Two hours on, C has ended: a new check shows B and then completes.
            WallClock.Current = new ManualWallClock(now.AddHours(2));
            // The configuration is active by now, so B shows within the call and no frames need to
            // run. C ended an hour before the new time and is skipped.
            panel.CheckWelcomeMessage();
            Assert.Equal("Hello", panel.title.Text);
            panel.ShowNextWelcomeNotice();
            Assert.Equal(2, completions[0]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first column is the stored value, with null meaning that the key is absent. An absent,
    /// empty or null list is normal and logs nothing; the last two rows are cut-off JSON and an
    /// object without a proper list, which log an error. The check completes in all five cases.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("[]", false)]
    [InlineData("null", false)]
    [InlineData("{\"id\": 1", true)]
    [InlineData("{\"id\": \"not a list\"}", true)]
    public async Task A_missing_empty_null_or_unreadable_notice_list_completes_at_once(string? value, bool logged)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-notices-").FullName;
        try
        {
            var config = new JsonObject();
            if (value is not null)
            {
                // Stored as a JSON string, not as nested JSON, so that even a broken list can
                // travel inside a valid configuration file.
                config["WelcomeNotice"] = value;
            }

            File.WriteAllText(Path.Combine(folder, "remote-config.json"), config.ToJsonString());
            await using var service = await LiveService.StartAsync(folder: folder);
            using var world = new BackendWorld(service.Address);
            var panel = Panel(world, out var completions);
            panel.CheckWelcomeMessage();
            Assert.True(world.RunUntil(() => completions[0] == 1), "the check never completed");
            Assert.False(panel.SceneObject.ActiveSelf);
            Assert.Equal(logged, world.Logged(LogLevel.Error, "welcome notices"));
        }
        finally
        {
            // The service and the world are declared inside the try block, so they are disposed
            // before their folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_the_service_a_check_completes_at_once()
    {
        using var world = new BackendWorld(null);
        var panel = Panel(world, out var completions);
        // No frame runs between this call and the check, so completion must be reported from
        // within the call.
        panel.CheckWelcomeMessage();
        Assert.Equal(1, completions[0]);
    }

    [Theory]
    [InlineData("French", "Bonjour")]
    [InlineData("English", "Hallo")]
    [InlineData("", "Hallo")]
    public void The_text_is_the_players_language_else_the_first_given(string language, string expected)
    {
        // The null entry comes first on purpose: the fallback has to be the first real text, so a
        // language that is not in the list gives German.
        List<RemoteWelcomeNoticeData.LocalizedText?> texts = [null, new() { Language = "German", Text = "Hallo" }, new() { Language = "French", Text = "Bonjour" }];
        Assert.Equal(expected, RemoteWelcomeNotice.ChooseFor(texts, language));
        Assert.Equal(string.Empty, RemoteWelcomeNotice.ChooseFor([], language));
    }

    private static RemoteWelcomeNotice Panel(BackendWorld world, out int[] completions)
    {
        var root = world.Test.World.CreateObject("Welcome Notice");
        var panel = root.AddComponent<RemoteWelcomeNotice>();
        panel.title = world.Test.World.CreateObject("Title", root).AddComponent<UiText>();
        panel.text = world.Test.World.CreateObject("Text", root).AddComponent<UiText>();
        panel.rawImage = world.Test.World.CreateObject("Image", root).AddComponent<UiImage>();
        panel.timerDisplay = world.Test.World.CreateObject("Ends In", root);
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the listener and the caller share.
        var counted = new int[1];
        panel.onComplete.AddListener(() => counted[0]++);
        completions = counted;
        world.Step();
        return panel;
    }

    private static void Configure(string folder, JsonArray notices) =>
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), new JsonObject { ["WelcomeNotice"] = notices }.ToJsonString());

    /// <summary>
    /// The same words fill the title and, with " text" added, the body. Without any titles both
    /// arrays are empty, which makes a notice with nothing to show. The "O" format keeps the UTC
    /// mark, so the end time is not read as local time.
    /// </summary>
    private static JsonObject Notice(string id, DateTime? endsAt, string? image, params (string Language, string Title)[] titles)
    {
        var title = new JsonArray();
        var text = new JsonArray();
        foreach (var (language, words) in titles)
        {
            title.Add(new JsonObject { ["language"] = language, ["text"] = words });
            text.Add(new JsonObject { ["language"] = language, ["text"] = words + " text" });
        }

        return new JsonObject
        {
            ["id"] = id,
            ["endsAt"] = endsAt?.ToString("O"),
            ["welcomeImage"] = image,
            ["localizedTitle"] = title,
            ["localizedTexts"] = text,
        };
    }
}
