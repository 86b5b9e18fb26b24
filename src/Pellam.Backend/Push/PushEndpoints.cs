using System.Text.Json;
using Pellam.Backend.Admin;
using Pellam.Backend.Auth;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Push;

/// <summary>
/// <c>GET /push/stream</c>: a player's running game listens for its messages as server-sent events.
/// <c>POST /admin/push</c> (this machine and the admin key only) queues a message for a player.
/// </summary>
public static class PushEndpoints
{
    public const int MAX_TITLE_LENGTH = 120;
    public const int MAX_BODY_LENGTH = 1000;

    /// <summary>How often a stream looks for new messages.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    /// <summary>How often an idle stream sends a comment, so proxies and the game see it is alive.</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(15);

    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/push/stream", StreamAsync);
        var admin = endpoints.MapGroup("/admin");
        admin.AddEndpointFilter(async (invocation, next) =>
        {
            AdminEndpoints.RequireAdmin(invocation.HttpContext);
            return await next(invocation);
        });
        admin.MapPost("/push", QueueAsync);
        return endpoints;
    }

    private static async Task QueueAsync(HttpContext context, PushStore store)
    {
        using var body = await RequestBody.ReadObjectAsync(context);
        var root = body.RootElement;
        var userId = RequiredText(root, "userId", 200);
        var title = RequiredText(root, "title", MAX_TITLE_LENGTH);
        var text = RequiredText(root, "body", MAX_BODY_LENGTH);
        var id = await store.QueueAsync(userId, title, text, context.RequestAborted)
            ?? throw new ApiException(FunctionErrorCode.NotFound, "There is no player with that user id.");
        context.Response.StatusCode = StatusCodes.Status202Accepted;
        await context.Response.WriteAsJsonAsync(new { id }, context.RequestAborted);
    }

    private static async Task StreamAsync(HttpContext context, PushStore store, IHostApplicationLifetime lifetime)
    {
        var userId = CurrentUser.Require(context);
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        // A stream ends when the game goes away or the service stops, so a shutdown never waits on it.
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        var stopping = ending.Token;
        await response.WriteAsync(": connected\n\n", stopping);
        await response.Body.FlushAsync(stopping);
        // Pauses are real time whatever clock the service keeps its dates by.
        var lastSent = Environment.TickCount64;
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var messages = await store.TakeAsync(userId, stopping);
                foreach (var message in messages)
                {
                    await response.WriteAsync(EventText(message), stopping);
                }

                var idle = Environment.TickCount64 - lastSent >= (long)KeepAliveInterval.TotalMilliseconds;
                if (messages.Count == 0 && idle)
                {
                    await response.WriteAsync(": keep-alive\n\n", stopping);
                }

                if (messages.Count > 0 || idle)
                {
                    await response.Body.FlushAsync(stopping);
                    lastSent = Environment.TickCount64;
                }

                await Task.Delay(PollInterval, stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The game went away; the messages it did not take stay queued.
        }
    }

    /// <summary>One server-sent event: its id and one line of JSON, so no text can break the event's framing.</summary>
    internal static string EventText(PushMessage message) =>
        "id: " + message.Id + "\nevent: message\ndata: " +
        JsonSerializer.Serialize(new { id = message.Id, title = message.Title, body = message.Body, sent_at = DateTimeOffset.FromUnixTimeMilliseconds(message.CreatedAt) }) +
        "\n\n";

    private static string RequiredText(JsonElement root, string member, int maxLength)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text)
        {
            throw ApiException.Invalid($"\"{member}\" must be a non-empty string.");
        }

        if (text.Length > maxLength)
        {
            throw ApiException.Invalid($"\"{member}\" is longer than {maxLength} characters.");
        }

        return StoredText.Check(text, member);
    }
}
