using Pellam.Backend.Storage;

namespace Pellam.Backend.Push;

/// <summary>Messages waiting for a player's running game, and when a game took each.</summary>
internal static class M001PushMessages
{
    public static readonly Migration Step = new(
        1,
        "push messages",
        """
        CREATE TABLE push_messages (
            id TEXT NOT NULL PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users (id),
            title TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            delivered_at BIGINT NULL
        )
        """,
        "CREATE INDEX push_messages_waiting ON push_messages (user_id, delivered_at, created_at)");
}
