namespace Pellam.Backend.Hosting;

/// <summary>
/// The service's settings, read from the command line ("--data DIR", "--postgres ...") or the configuration
/// (the environment variable PELLAM_POSTGRES also names the database).
/// </summary>
public sealed class BackendOptions
{
    /// <summary>The biggest request body accepted; a bigger one is answered 413.</summary>
    public const int MAX_BODY_BYTES = 256 * 1024;

    /// <summary>The folder of the SQLite database, the secrets that go with it and the profanity list.</summary>
    public string? Data { get; set; }

    /// <summary>A PostgreSQL connection string; when set, PostgreSQL is used instead of SQLite.</summary>
    public string? Postgres { get; set; }

    /// <summary>Sign-ins allowed per client address, and per device id, each minute.</summary>
    public int SignInPermitsPerMinute { get; set; } = 30;

    /// <summary>How long an access token is valid, in seconds.</summary>
    public int AccessTokenSeconds { get; set; } = 15 * 60;

    /// <summary>How long an unused refresh token is valid, in days.</summary>
    public int RefreshTokenDays { get; set; } = 60;

    /// <summary>How long computed leaderboard rows are served again before they are read anew, in milliseconds.</summary>
    public int LeaderboardCacheMilliseconds { get; set; } = 1000;

    /// <summary>
    /// Whether the hot paths run once before the server listens, so the first players after a start do not
    /// queue behind compiling them; off for the service the desktop program runs for its one player.
    /// </summary>
    public bool WarmUp { get; set; } = true;

    /// <summary>The data folder to use when none is configured.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pellam", "backend");
}
