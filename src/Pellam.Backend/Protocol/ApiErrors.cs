using Tallowick.Backend.Data;

namespace Pellam.Backend.Protocol;

/// <summary>
/// Turns every failure into the error answer: refusals as they were thrown, a malformed request as
/// INVALID_ARGUMENT, and a fault of the service itself as INTERNAL (logged, never shown in detail).
/// </summary>
public sealed class ApiErrors(RequestDelegate next, ILogger<ApiErrors> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException error)
        {
            await ErrorEnvelope.WriteAsync(context, error);
        }
        catch (BadHttpRequestException error)
        {
            var tooLarge = error.StatusCode == StatusCodes.Status413PayloadTooLarge;
            await ErrorEnvelope.WriteAsync(
                context,
                tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest,
                FunctionErrorCode.InvalidArgument,
                tooLarge ? "The request body is too large." : "The request is malformed.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody reads an answer.
        }
        catch (Exception error)
        {
            log.LogError(error, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            await ErrorEnvelope.WriteAsync(context, StatusCodes.Status500InternalServerError, FunctionErrorCode.Internal, "The service failed to answer.");
        }
    }
}
