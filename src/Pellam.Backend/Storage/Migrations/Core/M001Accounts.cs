/*
 * Creates the users table and the sign-in tables whose user_id points at it. MigrationRunner runs
 * the statements in the order given, so users has to come first: PostgreSQL refuses a reference to
 * a table that does not exist yet. SQLite enforces these references only because
 * Database.OpenAsync turns foreign keys on for each connection.
 */
namespace Pellam.Backend.Storage.Migrations.Core;

/// <summary>Users, the devices and accounts that sign in as them, refresh tokens and the shared secrets.</summary>
internal static class M001Accounts
{
    /// <summary>
    /// A user can have many devices but at most one account, since user_id is UNIQUE in accounts
    /// and only indexed in devices. Refresh tokens sharing a family_id can be found together
    /// through their index.
    /// </summary>
    public static readonly Migration Step = new(
        1,
        "users, devices, accounts, refresh tokens, secrets",
        """
        CREATE TABLE users (
            id TEXT NOT NULL PRIMARY KEY,
            created_at BIGINT NOT NULL
        )
        """,
        // A device id is a secret of the device: only its hash is kept.
        """
        CREATE TABLE devices (
            device_hash TEXT NOT NULL PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users (id),
            created_at BIGINT NOT NULL
        )
        """,
        "CREATE INDEX devices_by_user ON devices (user_id)",
        """
        CREATE TABLE accounts (
            email TEXT NOT NULL PRIMARY KEY,
            user_id TEXT NOT NULL UNIQUE REFERENCES users (id),
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL
        )
        """,
        """
        CREATE TABLE refresh_tokens (
            token_hash TEXT NOT NULL PRIMARY KEY,
            family_id TEXT NOT NULL,
            user_id TEXT NOT NULL REFERENCES users (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT NULL,
            revoked_at BIGINT NULL
        )
        """,
        "CREATE INDEX refresh_tokens_by_family ON refresh_tokens (family_id)",
        "CREATE INDEX refresh_tokens_by_user ON refresh_tokens (user_id)",
        """
        CREATE TABLE secrets (
            name TEXT NOT NULL PRIMARY KEY,
            value TEXT NOT NULL
        )
        """);
}
