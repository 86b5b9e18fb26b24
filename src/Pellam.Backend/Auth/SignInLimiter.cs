/*
 * Holds two independent sets of one-minute fixed windows, one keyed by client address and one by
 * subject. The address windows run in the rate limiting middleware through AddPolicy, before the
 * endpoint's handler; the subject windows are spent when a handler calls Take. Both read the same
 * permit setting and build their refusals in Refusal, so a client sees the same answer whichever
 * limit it hits.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Auth;

/// <summary>
/// Limits sign-ins per client address (the "sign-in" policy on the endpoints) and per device id or e-mail
/// (checked by the endpoints once they have read the body). Over the limit: 429, Retry-After and
/// RESOURCE_EXHAUSTED. Counts are kept per instance.
/// </summary>
public sealed class SignInLimiter : IDisposable
{
    public const string POLICY = "sign-in";

    private readonly PartitionedRateLimiter<string> bySubject;

    public SignInLimiter(IOptions<BackendOptions> options)
    {
        var permits = options.Value.SignInPermitsPerMinute;
        bySubject = PartitionedRateLimiter.Create<string, string>(subject =>
            RateLimitPartition.GetFixedWindowLimiter(subject, _ => WindowOf(permits)));
    }

    /// <summary>Takes one sign-in of <paramref name="subject"/> (a device hash or an e-mail), or refuses.</summary>
    public void Take(HttpContext context, string subject)
    {
        // Disposing the lease does not give the permit back; in a fixed window it returns only
        // when the window renews, so failed sign-ins count too.
        using var lease = bySubject.AttemptAcquire(subject);
        if (!lease.IsAcquired)
        {
            throw Refusal(context, lease);
        }
    }

    public static void AddPolicy(IServiceCollection services)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(POLICY, context =>
            {
                var permits = context.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value.SignInPermitsPerMinute;
                // Connections without a remote address all share one window under this fixed key.
                var address = context.Connection.RemoteIpAddress?.ToString() ?? "in-process";
                return RateLimitPartition.GetFixedWindowLimiter(address, _ => WindowOf(permits));
            });
            // The middleware refuses before the handler runs, so the error is written to the
            // response here, whereas Take throws it.
            limiter.OnRejected = (rejected, _) =>
            {
                var error = Refusal(rejected.HttpContext, rejected.Lease);
                return new ValueTask(ErrorEnvelope.WriteAsync(rejected.HttpContext, error));
            };
        });
    }

    public void Dispose() => bySubject.Dispose();

    /// <summary>
    /// A setting of zero or less becomes one permit, since the limiter rejects a limit below one.
    /// With no queue, a request over the limit is refused at once instead of waiting.
    /// </summary>
    private static FixedWindowRateLimiterOptions WindowOf(int permits) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static ApiException Refusal(HttpContext context, RateLimitLease lease)
    {
        // Rounds up so that a client does not retry too early: 12.3 seconds left gives 13, and 0.2
        // gives 1. Without metadata it falls back to the full window of 60.
        var seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
            ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
            : 60;
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return new ApiException(
            FunctionErrorCode.ResourceExhausted,
            "Too many sign-ins; try again later.",
            new Dictionary<string, object?> { ["retry_after_seconds"] = seconds });
    }
}
