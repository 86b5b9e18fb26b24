using System.Collections;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Logging;

namespace Tallowick.Backend.Analytics;

/// <summary>
/// Sends the signed-in player's analytics events and screens to the service. Reports wait in a bounded
/// queue (the oldest give way when it is full) and go out in batches from a worker thread, so reporting
/// never holds up a frame; while the service cannot be reached they wait and are tried again with growing
/// pauses. Nothing is queued for a player who is not signed in, and reports of one user are never sent for
/// another.
/// </summary>
public static class AnalyticsReports
{
    public const string ANALYTICS_PATH = "analytics";
    public const int MAX_QUEUED = 500;
    public const int MAX_BATCH = 100;
    public const double RETRY_SECONDS = 5;
    public const double RETRY_MAX_SECONDS = 120;
    public const string EVENT_KIND = "event";
    public const string SCREEN_KIND = "screen";

    private static readonly Queue<Report> queue = new();
    private static bool sending;
    private static bool flushing;
    private static bool reportedOverflow;
    private static int failures;

    static AnalyticsReports()
    {
        SingletonStates.Register(static () =>
        {
            queue.Clear();
            sending = false;
            flushing = false;
            reportedOverflow = false;
            FirstRetrySeconds = RETRY_SECONDS;
            failures = 0;
            Sent = 0;
        });
    }

    /// <summary>The first pause after a failed send; it doubles after each further failure (tests shorten it).</summary>
    internal static double FirstRetrySeconds { get; set; } = RETRY_SECONDS;

    /// <summary>Reports waiting to be sent.</summary>
    public static int Queued => queue.Count;

    /// <summary>Reports the service accepted in this run.</summary>
    public static int Sent { get; private set; }

    /// <summary>Queues the event <paramref name="name"/>; false (nothing queued) when no one is signed in.</summary>
    public static bool LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null)
    {
        JsonObject? members = null;
        if (parameters is { Count: > 0 })
        {
            members = [];
            foreach (var parameter in parameters)
            {
                members[parameter.Name] = parameter.Value switch
                {
                    null => null,
                    string text => JsonValue.Create(text),
                    long number => JsonValue.Create(number),
                    double number => JsonValue.Create(number),
                    _ => JsonValue.Create(parameter.Value.ToString()),
                };
            }
        }

        return Enqueue(EVENT_KIND, name, members);
    }

    /// <summary>Queues the current screen; false when no one is signed in.</summary>
    public static bool SetCurrentScreen(string screenName, string? screenClass) =>
        Enqueue(SCREEN_KIND, screenName, string.IsNullOrEmpty(screenClass) ? null : new JsonObject { ["screen_class"] = screenClass });

    private static bool Enqueue(string kind, string name, JsonObject? parameters)
    {
        if (!AccountManager.IsLoggedIn || AccountManager.UserId is not { } userId || string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (queue.Count >= MAX_QUEUED)
        {
            queue.Dequeue();
            if (!reportedOverflow)
            {
                reportedOverflow = true;
                Log.Warning("Analytics: " + MAX_QUEUED + " reports wait for the service; the oldest are dropped.");
            }
        }

        queue.Enqueue(new Report(userId, kind, name, parameters, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        if (!flushing && ApplicationManager.Instance is { } host)
        {
            flushing = true;
            host.StartRoutine(Flush());
        }

        return true;
    }

    private static IEnumerator Flush()
    {
        while (queue.Count > 0)
        {
            if (!AccountManager.IsLoggedIn || AccountManager.Auth is not { } auth)
            {
                // Signed out meanwhile: what was queued belongs to that player and goes no further.
                queue.Clear();
                break;
            }

            var userId = AccountManager.UserId;
            var events = new JsonArray();
            var batch = 0;
            foreach (var report in queue)
            {
                if (batch == MAX_BATCH)
                {
                    break;
                }

                batch++;
                if (report.UserId == userId)
                {
                    events.Add(new JsonObject
                    {
                        ["kind"] = report.Kind,
                        ["name"] = report.Name,
                        ["parameters"] = report.Parameters?.DeepClone(),
                        ["time"] = report.Time,
                    });
                }
            }

            BackendReply? reply = null;
            if (events.Count > 0)
            {
                sending = true;
                var body = new JsonObject { ["events"] = events };
                MainThreadPost.Run(
                    () => auth.CallAsync(ANALYTICS_PATH, body, idempotent: false, BackendManager.Stopping),
                    done => reply = done,
                    static exception => BackendReply.Failed(BackendFailure.Unreachable, exception.Message));
                while (reply is null)
                {
                    yield return null;
                }

                sending = false;
            }

            if (reply is null || reply.IsSuccess || IsRefused(reply))
            {
                if (reply is { IsSuccess: false })
                {
                    Log.Error("Analytics: the service refused " + events.Count + " reports: " + BackendAsset<AccountManager>.Describe(reply));
                }
                else if (reply is not null)
                {
                    Sent += events.Count;
                }

                for (var i = 0; i < batch && queue.Count > 0; i++)
                {
                    queue.Dequeue();
                }

                failures = 0;
                continue;
            }

            if (reply.Failure == BackendFailure.Cancelled)
            {
                break;
            }

            var pause = Math.Min(FirstRetrySeconds * Math.Pow(2, Math.Min(failures, 16)), RETRY_MAX_SECONDS);
            failures++;
            yield return Engine.Routines.Wait.RealSeconds((float)pause);
        }

        flushing = false;
    }

    /// <summary>An answer that says the reports themselves are wrong: sending them again would not help.</summary>
    private static bool IsRefused(BackendReply reply) =>
        reply.Failure == BackendFailure.None && reply.HttpStatus is >= 400 and < 500 and not 401 and not 408 and not 429;

    /// <summary>True while a batch is on its way.</summary>
    public static bool IsSending => sending;

    private sealed record Report(string UserId, string Kind, string Name, JsonObject? Parameters, long Time);
}
