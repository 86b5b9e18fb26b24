/*
 * Carries a posted call from HTTP to the function of that name and wraps what it returns as the
 * answer. The handler settles the user, finds the function in FunctionRegistry, reads the body and
 * only then invokes, so a failure at one step keeps the later ones from running.
 */
using System.Text.Json;
using Pellam.Backend.Auth;
using Pellam.Backend.Protocol;
using Tallowick.Backend.Data;
using Tallowick.Backend.Json;

namespace Pellam.Backend.Functions;

/// <summary>
/// <c>POST /functions/{name}</c> with <c>{"data": {...}}</c> and a bearer token, answered with
/// <c>{"result": ...}</c> or the error envelope.
/// </summary>
public static class FunctionEndpoints
{
    public static IEndpointRouteBuilder MapFunctions(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost("/functions/{name}", async (HttpContext context, string name, FunctionRegistry registry) =>
        {
            var userId = CurrentUser.Require(context);
            var function = registry.Find(name)
                ?? throw new ApiException(FunctionErrorCode.NotFound, $"There is no function \"{name}\".");

            // The payload reads from this document, which is disposed when the handler ends; a
            // function must not keep its Data beyond its own task.
            using var body = await RequestBody.ReadObjectAsync(context);
            if (!body.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
            {
                throw ApiException.Invalid("The request body must be {\"data\": {...}}.");
            }

            var result = await function.InvokeAsync(new FunctionCall(userId, new Payload(data), context.RequestAborted));
            await WriteResultAsync(context, result);
        });
        return endpoints;
    }

    private static Task WriteResultAsync(HttpContext context, object? result) =>
        JsonAnswer.WriteAsync(context, StatusCodes.Status200OK, result, static (writer, result) =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("result");
            // The static type is only object, so the runtime type is named to choose the contract;
            // a null result is written as {"result":null}.
            JsonSerializer.Serialize(writer, result, result?.GetType() ?? typeof(object), RecordJson.Settings);
            writer.WriteEndObject();
        });
}
