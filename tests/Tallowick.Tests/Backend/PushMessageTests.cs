/*
 * Sends push messages through a live service into a running game and checks what the player and
 * the desktop each get to see. The main test signs in, posts to the service's admin endpoint
 * through QueueAsync, and steps the world until MessageEventHandler has counted the message.
 * Window focus then decides whether RecordingNotifier is called as well. Signing in comes first
 * because messages are addressed by AccountManager.UserId. The parser is checked separately,
 * straight on strings.
 */
using System.Net.Http.Json;
using Engine.Device;
using Tallowick.Backend;
using Tallowick.Notifications;

namespace Tallowick.Tests.Backend;

/// <summary>Push messages from the real service reaching the running game, and the desktop when it is in the background.</summary>
public sealed class PushMessageTests
{
    [Fact]
    public async Task A_message_for_the_player_arrives_on_the_main_thread_and_is_shown_only_while_the_game_is_in_the_background()
    {
        await using var service = await LiveService.StartAsync();
        using var world = new BackendWorld(service.Address);
        var notifier = new RecordingNotifier();
        world.Test.World.Device.Notifier = notifier;
        Assert.True(world.RunUntil(() => AccountManager.IsLoggedIn), "the player never signed in");
        var handler = world.Test.World.CreateObject("Push").AddComponent<MessageEventHandler>();
        world.Step();

        await QueueAsync(service, AccountManager.UserId!, "In play", "Seen in the game");
        Assert.True(world.RunUntil(() => handler.ReceivedCount == 1, 5000), "the first message never arrived");
        Assert.Equal("In play", handler.LastMessage!.Title);
        // Received but not shown: with the window in focus the message stays inside the game.
        Assert.Equal(0, handler.ShownCount);

        // The window goes to the background; the world's own focus events are tested with the engine.
        handler.OnApplicationFocus(false);
        await QueueAsync(service, AccountManager.UserId!, "Gift ready", "Your free gift is waiting");
        Assert.True(world.RunUntil(() => handler.ReceivedCount == 2, 5000), "the second message never arrived");
        Assert.Equal(1, handler.ShownCount);
        // The handler has counted the message as shown, but the notifier's own record is polled
        // for up to five seconds, so the check does not need the call to have finished in that
        // same frame.
        Assert.True(SpinWait.SpinUntil(() => notifier.Shown.Count == 1, TimeSpan.FromSeconds(5)));
        Assert.Equal(("Gift ready", "Your free gift is waiting"), notifier.Shown.First());

        // The stream ends with its component, so nothing keeps listening after the game is gone.
        world.Test.World.Destroy(handler.SceneObject);
        world.Step();
    }

    /// <summary>
    /// Bad input has to give null, since an exception would fail the row too. The second row lacks
    /// the body, the third has a number where the id should be text, and the last two are no JSON
    /// object at all.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"1\",\"title\":\"T\",\"body\":\"B\",\"sent_at\":\"2026-12-24T18:00:00+00:00\"}", true)]
    [InlineData("{\"id\":\"1\",\"title\":\"T\"}", false)]
    [InlineData("{\"id\":1,\"title\":\"T\",\"body\":\"B\"}", false)]
    [InlineData("[1,2]", false)]
    [InlineData("not json", false)]
    public void Only_a_well_formed_message_event_is_read(string data, bool read)
    {
        Assert.Equal(read, PushMessageStream.ParseMessage(data) is not null);
    }

    private static async Task QueueAsync(LiveService service, string userId, string title, string body)
    {
        using var http = new HttpClient { BaseAddress = service.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/push") { Content = JsonContent.Create(new { userId, title, body }) };
        request.Headers.Add("X-Admin-Key", service.AdminKey);
        using var answer = await http.SendAsync(request, TestContext.Current.CancellationToken);
        // Checked here so that a refused post fails at once with its status code, not later as a
        // message that never arrived.
        Assert.Equal(System.Net.HttpStatusCode.Accepted, answer.StatusCode);
    }

    private sealed class RecordingNotifier : ISystemNotifier
    {
        /// <summary>
        /// A concurrent queue, so that one thread can add a message while the test polls the count
        /// from another.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<(string Title, string Body)> Shown { get; } = new();

        public Task<uint> ShowAsync(string title, string body, CancellationToken cancellationToken = default)
        {
            Shown.Enqueue((title, body));
            return Task.FromResult((uint)Shown.Count);
        }

        public Task CloseAsync(uint id, CancellationToken cancellationToken = default) => Task.CompletedTask;
    }
}
