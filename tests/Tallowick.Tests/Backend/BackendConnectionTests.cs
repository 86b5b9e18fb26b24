/*
 * Checks how a BackendConnection retries, times out and reports failures. Two tests put a
 * ScriptedTransport in place of the network: Connect builds the connection around it, PostAsync
 * runs, and the requests the transport recorded are counted against the reply. The last test
 * leaves the transport out and goes through a real socket to a closed port.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tallowick.Backend;
using static Tallowick.Tests.Backend.ScriptedTransport;

namespace Tallowick.Tests.Backend;

/// <summary>The connection's time limits and its bounded retry of calls that are safe to repeat.</summary>
public sealed class BackendConnectionTests
{
    /// <summary>
    /// The scripted transport answers in place of the network, so nothing has to listen here.
    /// </summary>
    private static readonly Uri Address = new("http://127.0.0.1:9/");

    /// <summary>
    /// The columns are the idempotent flag, the scripted answers, the expected request count and
    /// the expected final status. The 502 row scripts one answer for three requests, so it relies
    /// on the transport repeating its last answer.
    /// </summary>
    public static TheoryData<bool, HttpStatusCode[], int, int> Retries => new()
    {
        // A safe call rides out two transient failures; the third attempt answers.
        { true, [HttpStatusCode.ServiceUnavailable, HttpStatusCode.InternalServerError, HttpStatusCode.OK], 3, 200 },
        // Retries are bounded: after the last one the failure is the answer.
        { true, [HttpStatusCode.BadGateway], 3, 502 },
        // An unsafe call is sent once, whatever comes back.
        { false, [HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], 1, 503 },
        // A refusal is not transient: never repeated.
        { true, [HttpStatusCode.BadRequest, HttpStatusCode.OK], 1, 400 },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public async Task Only_safe_calls_are_retried_and_only_after_transient_failures(bool idempotent, HttpStatusCode[] answers, int attempts, int finalStatus)
    {
        var transport = new ScriptedTransport([.. answers.Select(status => Json(status, "{}"))]);
        using var connection = Connect(transport);

        var reply = await connection.PostAsync("functions/x", new JsonObject(), "token", idempotent, TestContext.Current.CancellationToken);

        // Connect leaves RetryAttempts at its default, so three requests mean the first attempt
        // plus two retries.
        Assert.Equal(attempts, transport.Requests.Count);
        Assert.Equal(finalStatus, reply.HttpStatus);
        Assert.All(transport.Requests, request => Assert.Equal("token", request.Bearer));
    }

    [Fact]
    public async Task Lost_connections_and_silence_come_back_as_failures_not_exceptions()
    {
        var refused = new ScriptedTransport(Refused());
        var silent = new ScriptedTransport(Silent());
        using var refusing = Connect(refused);
        // Three silent attempts of 0.05 s take about 0.15 s, well within the 0.5 s total, so it is
        // the attempt limit that ends each one.
        using var silence = Connect(silent, attempt: 0.05, total: 0.5);

        var unreachable = await refusing.PostAsync("auth/anonymous", new JsonObject(), null, idempotent: true, TestContext.Current.CancellationToken);
        var timedOut = await silence.PostAsync("functions/x", new JsonObject(), null, idempotent: true, TestContext.Current.CancellationToken);
        var once = await silence.PostAsync("auth/refresh", new JsonObject(), null, idempotent: false, TestContext.Current.CancellationToken);

        Assert.Equal(BackendFailure.Unreachable, unreachable.Failure);
        Assert.Equal(3, refused.Requests.Count);
        Assert.Equal(BackendFailure.TimedOut, timedOut.Failure);
        Assert.Equal(BackendFailure.TimedOut, once.Failure);
        // Both calls share this transport: three requests from the repeatable call and one from
        // the other.
        Assert.Equal(4, silent.Requests.Count);
        // No HTTP answer ever arrived, so there is no status to report.
        Assert.Equal(0, unreachable.HttpStatus);
    }

    [Fact]
    public async Task A_port_nobody_listens_on_is_unreachable()
    {
        // FreePort has closed its listener by the time it returns, so the connect is refused; with
        // no retries the first refusal is the reply.
        using var connection = new BackendConnection(new BackendConnectionOptions { ServiceAddress = new Uri($"http://127.0.0.1:{LiveService.FreePort()}/"), RetryAttempts = 0 });

        var reply = await connection.PostAsync("health", new JsonObject(), null, idempotent: false, TestContext.Current.CancellationToken);

        Assert.Equal(BackendFailure.Unreachable, reply.Failure);
        Assert.False(reply.IsSuccess);
    }

    /// <summary>
    /// The 1 ms retry delay keeps the retrying tests quick.
    /// </summary>
    private static BackendConnection Connect(ScriptedTransport transport, double attempt = 1, double total = 5) => new(new BackendConnectionOptions
    {
        ServiceAddress = Address,
        Transport = transport,
        RetryDelay = TimeSpan.FromMilliseconds(1),
        AttemptTimeout = TimeSpan.FromSeconds(attempt),
        RequestTimeout = TimeSpan.FromSeconds(total),
    });
}
