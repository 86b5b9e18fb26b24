using System.Text.Json.Nodes;

namespace Tallowick.Backend;

/// <summary>What came back from one call to the service: an answer with its HTTP status, or a transport failure.</summary>
public sealed class BackendReply
{
    private BackendReply(int httpStatus, JsonNode? body, BackendFailure failure, string? failureMessage)
    {
        HttpStatus = httpStatus;
        Body = body;
        Failure = failure;
        FailureMessage = failureMessage;
    }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int HttpStatus { get; }

    /// <summary>The answer's JSON, or null when it had none or it was not JSON.</summary>
    public JsonNode? Body { get; }

    public BackendFailure Failure { get; }

    /// <summary>Why no answer arrived, for the error callback and the log.</summary>
    public string? FailureMessage { get; }

    public bool IsSuccess => Failure == BackendFailure.None && HttpStatus is >= 200 and < 300;

    public static BackendReply Answer(int httpStatus, JsonNode? body) => new(httpStatus, body, BackendFailure.None, null);

    public static BackendReply Failed(BackendFailure failure, string message) => new(0, null, failure, message);

    /// <summary>The "error" object of an error answer, if it has one.</summary>
    public JsonObject? ErrorObject => Body is JsonObject root && root["error"] is JsonObject error ? error : null;

    /// <summary>The status name of an error answer ("UNAUTHENTICATED", ...), or null.</summary>
    public string? ErrorStatus => ErrorObject?["status"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
