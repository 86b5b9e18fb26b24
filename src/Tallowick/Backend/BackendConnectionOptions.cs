namespace Tallowick.Backend;

/// <summary>How the game talks to its service: where it is, how long a call may take and how often a safe call is tried again.</summary>
public sealed record BackendConnectionOptions
{
    public const double REQUEST_TIMEOUT_SECONDS = 10;
    public const double ATTEMPT_TIMEOUT_SECONDS = 4;
    public const int RETRY_ATTEMPTS = 2;
    public const double RETRY_DELAY_SECONDS = 0.4;

    /// <summary>The service's base address (http or https).</summary>
    public required Uri ServiceAddress { get; init; }

    /// <summary>The whole call, retries included, is given up after this long.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS);

    /// <summary>One attempt is given up after this long (and retried when the call is safe to repeat).</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(ATTEMPT_TIMEOUT_SECONDS);

    /// <summary>Further attempts of a call that is safe to repeat, after a transient failure.</summary>
    public int RetryAttempts { get; init; } = RETRY_ATTEMPTS;

    /// <summary>The first pause before a retry; later pauses grow exponentially, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(RETRY_DELAY_SECONDS);

    /// <summary>The transport under the resilience layer; null for the standard sockets handler (tests pass their own).</summary>
    public HttpMessageHandler? Transport { get; init; }
}
