namespace Pellam.Backend.Storage.Migrations.Core;

/// <summary>The game profile of each user: nickname, the cloud save document and its version.</summary>
internal static class M002Profiles
{
    public static readonly Migration Step = new(
        2,
        "profiles",
        """
        CREATE TABLE profiles (
            user_id TEXT NOT NULL PRIMARY KEY REFERENCES users (id),
            nickname TEXT NULL,
            extra_data TEXT NOT NULL,
            version_number INTEGER NOT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL
        )
        """);
}
