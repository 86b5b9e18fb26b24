/*
 * Stands in for the network under an HttpClient, so that a test can script each answer and inspect
 * each request afterwards. The static factories build steps that answer, fail or hang; SendAsync
 * records the request, picks the next step and runs it. The request list doubles as the lock that
 * guards both itself and the step counter.
 */
using System.Net;
using System.Text;

namespace Tallowick.Tests.Backend;

/// <summary>Plays the service's side of the wire: answers each request with the next scripted step and records what was sent.</summary>
public sealed class ScriptedTransport(params Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>[] steps) : HttpMessageHandler
{
    private int next;

    public List<(string Path, string Body, string? Bearer)> Requests { get; } = [];

    public static Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Json(HttpStatusCode status, string json) =>
        (_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") });

    public static Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Text(HttpStatusCode status, string text) =>
        (_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(text) });

    public static Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Refused() =>
        (_, _) => throw new HttpRequestException("Connection refused");

    /// <summary>Never answers; only the caller's timeout ends it.</summary>
    public static Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Silent() =>
        async (_, cancellation) =>
        {
            await Task.Delay(Timeout.Infinite, cancellation);
            throw new InvalidOperationException("unreachable");
        };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Read before the lock is taken, because C# does not allow an await inside a lock.
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        Step step;
        lock (Requests)
        {
            Requests.Add((request.RequestUri!.AbsolutePath, body, request.Headers.Authorization?.Parameter));
            // The last step repeats once the script runs out: with two steps, three requests use
            // indexes 0, 1 and 1. At least one step is needed, since an empty script would give
            // index -1.
            step = steps[Math.Min(next++, steps.Length - 1)].Invoke;
        }

        // Run outside the lock, so a silent step does not hold up other requests.
        return await step(request, cancellationToken);
    }

    private delegate Task<HttpResponseMessage> Step(HttpRequestMessage request, CancellationToken cancellation);
}
