using System.Data.Common;
using Dapper;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Auth;

/// <summary>
/// Users and the ways to sign in as one: a device (anonymous) and the service's own account (e-mail and
/// password), which can be linked to the anonymous user so that user's progress is kept.
/// </summary>
public sealed class AccountService(Database database, TokenService tokens, TimeProvider clock)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The user of this device, made at its first sign-in; concurrent first sign-ins get the same user.</summary>
    public Task<TokenPair> SignInDeviceAsync(string deviceId) =>
        database.WriteAsync(async connection =>
        {
            var deviceHash = Secrets.Hash(deviceId);
            var userId = await connection.QuerySingleOrDefaultAsync<string?>(
                "SELECT user_id FROM devices WHERE device_hash = @deviceHash",
                new { deviceHash });
            if (userId is null)
            {
                var made = await CreateUserAsync(connection);
                await connection.ExecuteAsync(
                    "INSERT INTO devices (device_hash, user_id, created_at) VALUES (@deviceHash, @made, @now) ON CONFLICT (device_hash) DO NOTHING",
                    new { deviceHash, made, now = Now });
                userId = await connection.QuerySingleAsync<string>(
                    "SELECT user_id FROM devices WHERE device_hash = @deviceHash",
                    new { deviceHash });
                if (userId != made)
                {
                    // Another sign-in of the same device won the race; the user made here is nobody's.
                    await connection.ExecuteAsync("DELETE FROM users WHERE id = @made", new { made });
                }
            }

            return await tokens.IssueAsync(connection, userId);
        });

    /// <summary>A new user signed in with a new account.</summary>
    public async Task<TokenPair> RegisterAsync(string email, string password)
    {
        var hash = PasswordHashing.Hash(password);
        return await database.WriteAsync(async connection =>
        {
            var userId = await CreateUserAsync(connection);
            if (!await TryAddAccountAsync(connection, email, userId, hash))
            {
                await connection.ExecuteAsync("DELETE FROM users WHERE id = @userId", new { userId });
                throw Claimed();
            }

            return await tokens.IssueAsync(connection, userId);
        });
    }

    /// <summary>The account's user, when the password is right. A wrong password and an unknown address look alike.</summary>
    public async Task<TokenPair> SignInAsync(string email, string password)
    {
        var account = await FindAccountAsync(email);
        if (!PasswordHashing.Verify(password, account?.PasswordHash ?? PasswordHashing.Decoy) || account is null)
        {
            throw new ApiException(FunctionErrorCode.Unauthenticated, "The e-mail address or the password is wrong.");
        }

        return await database.WriteAsync(connection => tokens.IssueAsync(connection, account.UserId));
    }

    /// <summary>
    /// Gives the signed-in user an account, keeping the user and all its progress. Linking the account the
    /// user already has (same password) succeeds silently; an address another user owns is ALREADY_EXISTS.
    /// </summary>
    public async Task LinkAsync(string userId, string email, string password)
    {
        var existing = await FindAccountAsync(email);
        if (existing is not null)
        {
            if (existing.UserId == userId && PasswordHashing.Verify(password, existing.PasswordHash))
            {
                return;
            }

            throw Claimed();
        }

        var hash = PasswordHashing.Hash(password);
        await database.WriteAsync(async connection =>
        {
            var current = await connection.QuerySingleOrDefaultAsync<string?>(
                "SELECT email FROM accounts WHERE user_id = @userId",
                new { userId });
            if (current is not null)
            {
                throw new ApiException(FunctionErrorCode.FailedPrecondition, "This user already has an account; unlink it first.");
            }

            return await TryAddAccountAsync(connection, email, userId, hash) ? 0 : throw Claimed();
        });
    }

    /// <summary>
    /// Removes the account from the user. A user that no device signs in as would be lost, so its only account
    /// cannot be unlinked.
    /// </summary>
    public Task UnlinkAsync(string userId) =>
        database.WriteAsync(async connection =>
        {
            var devices = await connection.QuerySingleAsync<long>(
                "SELECT COUNT(*) FROM devices WHERE user_id = @userId",
                new { userId });
            if (devices == 0)
            {
                throw new ApiException(FunctionErrorCode.FailedPrecondition, "The account is the only way to sign in as this user.");
            }

            var removed = await connection.ExecuteAsync("DELETE FROM accounts WHERE user_id = @userId", new { userId });
            return removed == 1 ? 0 : throw new ApiException(FunctionErrorCode.FailedPrecondition, "This user has no account to unlink.");
        });

    private async Task<string> CreateUserAsync(DbConnection connection)
    {
        var userId = Secrets.NewId();
        await connection.ExecuteAsync("INSERT INTO users (id, created_at) VALUES (@userId, @now)", new { userId, now = Now });
        return userId;
    }

    private async Task<bool> TryAddAccountAsync(DbConnection connection, string email, string userId, string hash) =>
        await connection.ExecuteAsync(
            "INSERT INTO accounts (email, user_id, password_hash, created_at) VALUES (@email, @userId, @hash, @now) ON CONFLICT DO NOTHING",
            new { email, userId, hash, now = Now }) == 1;

    private Task<AccountRow?> FindAccountAsync(string email) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<AccountRow?>(
            "SELECT user_id, password_hash FROM accounts WHERE email = @email",
            new { email }));

    private static ApiException Claimed() =>
        new(FunctionErrorCode.AlreadyExists, "This e-mail address belongs to another account.");

    private sealed class AccountRow
    {
        public string UserId { get; init; } = "";

        public string PasswordHash { get; init; } = "";
    }
}
