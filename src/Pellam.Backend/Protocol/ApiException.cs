using Tallowick.Backend.Data;

namespace Pellam.Backend.Protocol;

/// <summary>
/// A refusal with a status the client understands; answered as <c>{"error": {"status", "message", "details"}}</c>.
/// </summary>
public sealed class ApiException(FunctionErrorCode status, string message, IReadOnlyDictionary<string, object?>? details = null, int? httpStatus = null)
    : Exception(message)
{
    public FunctionErrorCode Status { get; } = status;

    public IReadOnlyDictionary<string, object?>? Details { get; } = details;

    /// <summary>The HTTP status; the status's own unless set (413 for a body that is too big).</summary>
    public int HttpStatus { get; } = httpStatus ?? status.ToHttpStatus();

    public static ApiException Invalid(string message) => new(FunctionErrorCode.InvalidArgument, message);
}
