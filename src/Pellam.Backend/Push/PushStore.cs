using Dapper;
using Pellam.Backend.Storage;

namespace Pellam.Backend.Push;

/// <summary>
/// The queue of push messages in the database, so every instance of the service sees the same queue. A
/// message is handed to one stream only: the stream that marks it delivered is the one that sends it.
/// </summary>
public sealed class PushStore(Database database, TimeProvider clock)
{
    /// <summary>The most messages one poll hands to a stream.</summary>
    public const int BATCH = 20;

    /// <summary>Queues a message for <paramref name="userId"/>; false when there is no such player.</summary>
    public async Task<string?> QueueAsync(string userId, string title, string body, CancellationToken cancellation)
    {
        var id = Guid.NewGuid().ToString("N");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var added = await database.WriteAsync(connection => connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO push_messages (id, user_id, title, body, created_at, delivered_at)
            SELECT @id, id, @title, @body, @now, NULL FROM users WHERE id = @userId
            """,
            new { id, userId, title, body, now },
            cancellationToken: cancellation)), cancellation);
        return added == 1 ? id : null;
    }

    /// <summary>Takes the waiting messages of <paramref name="userId"/>, oldest first, marking them delivered.</summary>
    public async Task<IReadOnlyList<PushMessage>> TakeAsync(string userId, CancellationToken cancellation)
    {
        var waiting = await database.ReadAsync(async connection => (await connection.QueryAsync<PushMessage>(new CommandDefinition(
            """
            SELECT id, title, body, created_at FROM push_messages
            WHERE user_id = @userId AND delivered_at IS NULL
            ORDER BY created_at, id
            LIMIT @limit
            """,
            new { userId, limit = BATCH },
            cancellationToken: cancellation))).AsList(), cancellation);
        if (waiting.Count == 0)
        {
            return waiting;
        }

        var taken = new List<PushMessage>(waiting.Count);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var message in waiting)
        {
            // Two streams of one player (two windows, two instances) may see the same message: one wins it.
            var marked = await database.WriteAsync(connection => connection.ExecuteAsync(new CommandDefinition(
                "UPDATE push_messages SET delivered_at = @now WHERE id = @id AND delivered_at IS NULL",
                new { now, id = message.Id },
                cancellationToken: cancellation)), cancellation);
            if (marked == 1)
            {
                taken.Add(message);
            }
        }

        return taken;
    }
}
